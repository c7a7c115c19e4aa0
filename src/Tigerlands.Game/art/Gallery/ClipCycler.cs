using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Shows a model's clips one after another: cross-fades its animator through every state of the first
/// layer in the controller's order, a few seconds each (a one-shot clip stays until it has played), then
/// starts over. The layer's transitions are cleared so a state holds while it is on show; other layers
/// (the dragon's wings) keep theirs.
/// </summary>
public sealed class ClipCycler : Behaviour
{
    Animator? animator;
    readonly List<AnimationStateDefinition> states = [];
    float shown;

    /// <summary>Seconds each looping state is on show.</summary>
    public float Dwell { get; set; } = 3f;
    /// <summary>Seconds of each cross-fade.</summary>
    public float Fade { get; set; } = 0.3f;

    /// <summary>Index of the state on show (in the controller's order), -1 before the first frame.</summary>
    public int Index { get; private set; } = -1;
    /// <summary>The state on show, or an empty string.</summary>
    public string Current => Index >= 0 && Index < states.Count ? states[Index].Name : "";
    public int StateCount => states.Count;
    /// <summary>The state to begin with (wrapped to the count); -1 begins with the layer's default state.</summary>
    public int StartIndex { get; set; } = -1;
    /// <summary>A new state went on show (its name).</summary>
    public event Action<string>? Changed;

    /// <summary>The latest animation event the clips sent (with its argument), and when, in game seconds.</summary>
    public string LastEvent { get; private set; } = "";
    public float LastEventTime { get; private set; } = float.NegativeInfinity;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        if (animator?.Controller is not { Layers.Count: > 0 } controller) return;
        var layer = controller.Layers[0];
        foreach (var s in layer.States)
        {
            s.Transitions.Clear();
            if (s.Clip != null) states.Add(s);
        }
        layer.AnyStateTransitions.Clear();
        if (states.Count == 0) return;
        // by default start from the layer's own default, the clip the model rests in
        int first = StartIndex >= 0 ? StartIndex % states.Count : Math.Max(0, states.FindIndex(s => s.Name == layer.DefaultState));
        Show(first, fade: 0f);
    }

    protected override void OnUpdate()
    {
        if (states.Count < 2 || Index < 0) return;
        shown += Time.DeltaTime;
        if (shown >= HoldOf(states[Index])) Show((Index + 1) % states.Count, Fade);
    }

    /// <summary>
    /// How long a state stays: the dwell, or for a one-shot clip just long enough to play through and rest a
    /// moment (a lie-down that has stood up again should not go on showing its name over a standing body).
    /// </summary>
    float HoldOf(AnimationStateDefinition s)
    {
        if (s.Loop) return Dwell;
        float speed = MathF.Abs(s.Speed) > 1e-3f ? MathF.Abs(s.Speed) : 1f;
        return MathF.Max(Dwell * 0.5f, s.Length / speed + 0.15f);
    }

    void Show(int index, float fade)
    {
        Index = index;
        shown = 0f;
        var name = states[index].Name;
        if (fade <= 0f) animator!.Play(name, 0);
        else animator!.CrossFade(name, fade, 0);
        Changed?.Invoke(name);
    }

    // The clips' events: the gallery is their receiver, so they show on the model's tag instead of going unheard.
    void Note(string e)
    {
        LastEvent = e;
        LastEventTime = Time.Now;
    }

    void FootStep(string foot) => Note($"FootStep({foot})");
    void ColliderEnable(string part) => Note($"ColliderEnable({part})");
    void FrontAttack(float on) => Note($"FrontAttack({on:0})");
    void BackAttack(float on) => Note($"BackAttack({on:0})");
    void Mom_tex1() => Note("Mom_tex1");
    void Mom_tex2() => Note("Mom_tex2");
    void Mom_tex3() => Note("Mom_tex3");
    void ActiveJumpEffect() => Note("ActiveJumpEffect");
    void ActiveStandAttackEffect() => Note("ActiveStandAttackEffect");
    void ActiveRotateKickEffect() => Note("ActiveRotateKickEffect");
    void EndAnimation() => Note("EndAnimation");
}
