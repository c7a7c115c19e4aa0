using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationController"/> on the bones under its object: parameters drive transitions
/// between states, layers blend by weight, clips send events to the object's behaviours, state behaviours
/// run on enter/update/exit, and behaviours of the object get the root-motion and IK passes.
/// The <see cref="AnimationSystem"/> advances it once per frame in game time.
/// </summary>
public sealed partial class Animator : Component
{
    sealed class Parameter(string name, ParameterKind kind)
    {
        public readonly string Name = name;
        public ParameterKind Kind = kind;
        public float Float;
        public int Int;
        public bool Bool;
        /// <summary>Rate of change of a damped float.</summary>
        public float Velocity;
    }

    readonly Dictionary<string, Parameter> parameters = [];
    readonly Dictionary<int, Parameter> parametersById = [];
    readonly HashSet<string> warned = [];
    AnimationController? controller;
    int boundControllerVersion = -1;

    /// <summary>The state machine; assigning one restarts every layer at its default state.</summary>
    public AnimationController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            boundControllerVersion = -1;
            Unbind();
        }
    }

    /// <summary>Which bones play the humanoid roles (for IK, look-at and <see cref="GetBoneTransform"/>).</summary>
    public Skeleton Skeleton { get; set; } = Skeleton.Humanoid;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Move the object by the clips' root motion when no behaviour of the object answers the root-motion
    /// callback (a behaviour that answers it moves the body itself).
    /// </summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Advance on real time (interface animations that run while the game is frozen).</summary>
    public bool UseRealTime { get; set; }

    /// <summary>
    /// Pose the bones less often far from the viewer or out of sight (<see cref="PoseDetail"/>): for crowds, whose
    /// members' states, events and root motion still run every frame.
    /// </summary>
    public bool PoseLevelOfDetail { get; set; }

    // Spreads a crowd's poses over the frames of its interval.
    static int nextPhase;
    internal readonly int posePhase = Interlocked.Increment(ref nextPhase) & 0xFFFF;

    /// <summary>The stable numeric id of a parameter name, for code that keeps ids instead of names.</summary>
    public static int ParameterId(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    protected override void OnEnable() => AnimationSystem.Of(Host).Register(this);

    protected override void OnDisable() => AnimationSystem.Of(Host).Unregister(this);

    protected override void OnDestroy() => Host.TryGet<AnimationSystem>()?.Unregister(this);

    // ---- parameters ----

    public float GetFloat(string name) => Find(name)?.Float ?? 0f;
    public int GetInteger(string name) => Find(name)?.Int ?? 0;
    public bool GetBool(string name) => Find(name)?.Bool ?? false;
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Find(name) is { Kind: ParameterKind.Trigger, Bool: true };
    public bool HasParameter(string name) => Find(name) != null;

    public float GetFloat(int id) => parametersById.TryGetValue(id, out var p) ? p.Float : 0f;
    public int GetInteger(int id) => parametersById.TryGetValue(id, out var p) ? p.Int : 0;
    public bool GetBool(int id) => parametersById.TryGetValue(id, out var p) && p.Bool;

    public void SetFloat(string name, float value)
    {
        var p = Use(name, ParameterKind.Float);
        Write(p, Sanitize(value));
        p.Velocity = 0f;
    }

    /// <summary>
    /// Moves the float toward <paramref name="value"/> by <paramref name="deltaTime"/> seconds of critically
    /// damped smoothing with smoothing time <paramref name="dampTime"/>: from rest, after t seconds the
    /// remaining gap is (1 + 2t/d)·e^(−2t/d) of the starting gap (about 41% after one damp time, 9% after two).
    /// The step is exact, so the result does not depend on how the time is cut into frames.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var p = Use(name, ParameterKind.Float);
        value = Sanitize(value);
        if (!(dampTime > 0f))
        {
            Write(p, value);
            p.Velocity = 0f;
            return;
        }
        if (!(deltaTime > 0f) || float.IsInfinity(deltaTime)) return;
        float omega = 2f / dampTime;
        float gap = p.Float - value;
        float e = MathF.Exp(-omega * deltaTime);
        float temp = (p.Velocity + omega * gap) * deltaTime;
        p.Velocity = (p.Velocity - omega * temp) * e;
        Write(p, value + (gap + temp) * e);
    }

    public void SetInteger(string name, int value)
    {
        var p = Use(name, ParameterKind.Int);
        if (p.Int == value) return;
        p.Int = value;
        parameterChanges++;
    }

    public void SetBool(string name, bool value) => Write(Use(name, ParameterKind.Bool), value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => Write(Use(name, ParameterKind.Trigger), true);

    public void ResetTrigger(string name)
    {
        if (Find(name) is { Kind: ParameterKind.Trigger } p) Write(p, false);
    }

    /// <summary>
    /// Counts the changes of value of the parameters (and of the set of them): while it stands still, a state
    /// whose transitions wait on conditions only need not test them again (see <see cref="Animator.UpdateLayer"/>).
    /// </summary>
    int parameterChanges;

    void Write(Parameter p, float value)
    {
        if (p.Float == value) return;
        p.Float = value;
        parameterChanges++;
    }

    void Write(Parameter p, bool value)
    {
        if (p.Bool == value) return;
        p.Bool = value;
        parameterChanges++;
    }

    public void SetFloat(int id, float value) => WithId(id, n => SetFloat(n, value));
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => WithId(id, n => SetFloat(n, value, dampTime, deltaTime));
    public void SetInteger(int id, int value) => WithId(id, n => SetInteger(n, value));
    public void SetBool(int id, bool value) => WithId(id, n => SetBool(n, value));
    public void SetTrigger(int id) => WithId(id, SetTrigger);

    Parameter? Find(string name)
    {
        EnsureParameters();
        return Declared(name) ?? parameters.GetValueOrDefault(name);
    }

    /// <summary>
    /// A declared parameter by the very string the controller declared it with (code sets parameters by the same
    /// constants): a look through a handful of references, where the table hashes the name at every call.
    /// </summary>
    Parameter? Declared(string name)
    {
        var names = slotNames;
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return parameterSlots[i];
        return null;
    }

    Parameter Use(string name, ParameterKind kind)
    {
        EnsureParameters();
        var p = Declared(name);
        if (p == null && !parameters.TryGetValue(name, out p))
        {
            // Setting a name the controller does not declare keeps the value (code may set it before the
            // controller is assigned) but tells the developer once.
            if (controller != null) WarnOnce($"param:{name}", $"Animator on '{Object.Name}': parameter '{name}' is not declared by '{controller.Name}'");
            p = new Parameter(name, kind);
            parameters[name] = p;
            parametersById[ParameterId(name)] = p;
            parameterChanges++;
        }
        else if (p.Kind != kind && !(p.Kind == ParameterKind.Bool && kind == ParameterKind.Trigger) && !(p.Kind == ParameterKind.Trigger && kind == ParameterKind.Bool))
        {
            WarnOnce($"kind:{name}", $"Animator on '{Object.Name}': parameter '{name}' is a {p.Kind}, set as {kind}");
        }
        return p;
    }

    void WithId(int id, Action<string> set)
    {
        EnsureParameters();
        if (parametersById.TryGetValue(id, out var p)) set(p.Name);
        else WarnOnce($"id:{id}", $"Animator on '{Object.Name}': no parameter with id {id}");
    }

    void EnsureParameters()
    {
        if (controller != null && boundControllerVersion != controller.Version) BindParameters();
    }

    void BindParameters()
    {
        var controller = this.controller!;
        boundControllerVersion = controller.Version;
        parameterChanges++;
        foreach (var d in controller.Parameters)
        {
            if (parameters.ContainsKey(d.Name)) continue;
            var p = new Parameter(d.Name, d.Kind) { Float = d.DefaultFloat, Int = d.DefaultInt, Bool = d.DefaultBool && d.Kind == ParameterKind.Bool };
            parameters[d.Name] = p;
            parametersById[ParameterId(d.Name)] = p;
        }
        var declared = controller.Parameters;
        if (parameterSlots.Length != declared.Count)
        {
            parameterSlots = new Parameter[declared.Count];
            slotNames = new string[declared.Count];
        }
        for (int i = 0; i < parameterSlots.Length; i++)
        {
            parameterSlots[i] = parameters[declared[i].Name];
            slotNames[i] = declared[i].Name;
        }
    }

    /// <summary>The controller's declared parameters by their slots (<see cref="AnimationController.SlotOf"/>), as of <see cref="boundControllerVersion"/>.</summary>
    Parameter[] parameterSlots = [];
    string[] slotNames = [];

    /// <summary>Whether all the transition's conditions hold, by slot: no parameter name is looked up.</summary>
    internal bool ConditionsHold(StateTransition t)
    {
        if (controller == null) return AllHold(t);
        if (boundControllerVersion != controller.Version) EnsureParameters();
        var conditions = t.CompiledFor(controller);
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            // A name the controller does not declare may still have been set by code.
            var p = c.Slot >= 0 ? parameterSlots[c.Slot] : parameters.GetValueOrDefault(c.Condition.Parameter);
            if (!Holds(c.Condition, p)) return false;
        }
        return true;
    }

    bool AllHold(StateTransition t)
    {
        foreach (var c in t.Conditions)
            if (!ConditionHolds(c)) return false;
        return true;
    }

    internal bool ConditionHolds(TransitionCondition c) => Holds(c, Find(c.Parameter));

    static bool Holds(TransitionCondition c, Parameter? p)
    {
        if (p == null) return false;
        return c.Mode switch
        {
            ConditionMode.If => p.Bool,
            ConditionMode.IfNot => !p.Bool,
            ConditionMode.Greater => (p.Kind == ParameterKind.Int ? p.Int : p.Float) > c.Threshold,
            ConditionMode.Less => (p.Kind == ParameterKind.Int ? p.Int : p.Float) < c.Threshold,
            ConditionMode.Equals => p.Kind == ParameterKind.Int ? p.Int == (int)MathF.Round(c.Threshold) : p.Float == c.Threshold,
            ConditionMode.NotEqual => p.Kind == ParameterKind.Int ? p.Int != (int)MathF.Round(c.Threshold) : p.Float != c.Threshold,
            _ => false,
        };
    }

    internal void ConsumeTriggers(StateTransition t)
    {
        foreach (var c in t.Conditions)
            if (Find(c.Parameter) is { Kind: ParameterKind.Trigger } p) Write(p, false);
    }

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }

    static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;
}
