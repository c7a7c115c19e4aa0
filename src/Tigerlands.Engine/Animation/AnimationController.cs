using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum ParameterKind { Float, Int, Bool, Trigger }

/// <summary>A declared parameter with its starting value.</summary>
public sealed record ParameterDefinition(string Name, ParameterKind Kind, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>Int equal to the threshold.</summary>
    Equals,
    /// <summary>Int not equal to the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A condition with its parameter's slot in the controller's declared parameters (-1: not declared).</summary>
internal readonly record struct CompiledCondition(TransitionCondition Condition, int Slot);

/// <summary>
/// A change of state. It may fire when all its conditions hold (none means always), and, with
/// <see cref="HasExitTime"/>, only once the source state's normalized time reached <see cref="ExitTime"/>.
/// The cross-fade lasts <see cref="Duration"/> seconds; the destination starts at <see cref="Offset"/> (normalized).
/// Triggers the transition tests are consumed when it fires.
/// </summary>
public sealed class StateTransition
{
    public StateTransition(string destination) { Destination = destination; }

    public string Destination { get; }
    public List<TransitionCondition> Conditions { get; } = [];
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source at which the transition may fire (below 1 in a looping state: every pass).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.25f;
    public float Offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    // The conditions resolved against a controller's parameters once, so that testing them every frame looks up
    // no names; made again when the conditions or the controller's parameters change.
    CompiledCondition[] compiled = [];
    AnimationController? compiledFor;
    int compiledVersion = -1;

    internal CompiledCondition[] CompiledFor(AnimationController controller)
    {
        var list = Conditions;
        var c = compiled;
        bool same = compiledFor == controller && compiledVersion == controller.Version && c.Length == list.Count;
        for (int i = 0; same && i < c.Length; i++) same = ReferenceEquals(c[i].Condition, list[i]);
        if (same) return c;
        c = new CompiledCondition[list.Count];
        for (int i = 0; i < c.Length; i++) c[i] = new CompiledCondition(list[i], controller.SlotOf(list[i].Parameter));
        compiled = c;
        compiledFor = controller;
        compiledVersion = controller.Version;
        return c;
    }

    public StateTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires on a set trigger or a true bool.</summary>
    public StateTransition When(string parameter) => When(parameter, ConditionMode.If);

    public StateTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public StateTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public StateTransition Over(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>A named state of a layer: a clip (or none: an empty state that holds the pose), speed, looping, transitions and behaviours.</summary>
public sealed class AnimationStateDefinition
{
    internal AnimationStateDefinition(AnimationLayerDefinition layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
    }

    public AnimationLayerDefinition Layer { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Null follows the clip; true or false overrides it.</summary>
    public bool? LoopOverride { get; set; }
    public bool Loop => LoopOverride ?? Clip?.Loop ?? false;
    /// <summary>Seconds of one pass (1 for an empty state).</summary>
    public float Length => Clip?.Length ?? 1f;
    public List<StateTransition> Transitions { get; } = [];

    /// <summary>Behaviour templates; every animator that uses the controller gets its own copies.</summary>
    public List<StateBehaviour> Behaviours { get; } = [];

    public StateTransition AddTransition(string destination)
    {
        var t = new StateTransition(destination);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour template (set its fields on the returned instance).</summary>
    public T AddBehaviour<T>() where T : StateBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }

    public AnimationStateDefinition AddBehaviour(StateBehaviour template)
    {
        Behaviours.Add(template);
        return this;
    }

    public override string ToString() => $"state '{Name}'";
}

/// <summary>How a layer above the base combines with the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>The layer's pose replaces the pose below by its weight.</summary>
    Override,
    /// <summary>The layer's rotations are added on top of the pose below, scaled by its weight.</summary>
    Additive,
}

/// <summary>A layer: its own state machine, a weight and, optionally, the bones it is limited to.</summary>
public sealed class AnimationLayerDefinition
{
    internal AnimationLayerDefinition(string name) { Name = name; }

    public string Name { get; }
    public List<AnimationStateDefinition> States { get; } = [];
    /// <summary>The state entered at start; the first added state unless set.</summary>
    public string? DefaultState { get; set; }
    public List<StateTransition> AnyStateTransitions { get; } = [];
    /// <summary>Weight at start (the base layer always counts fully).</summary>
    public float DefaultWeight { get; set; } = 1f;
    public LayerBlending Blending { get; set; } = LayerBlending.Override;
    /// <summary>Bone names (or paths) the layer may move; empty means every bone.</summary>
    public HashSet<string> BoneMask { get; } = [];
    /// <summary>Whether the layer gets an IK pass (behaviours' OnAnimationIK with this layer's index).</summary>
    public bool IKPass { get; set; }

    public AnimationStateDefinition AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (FindState(name) != null) throw new InvalidOperationException($"layer '{Name}' already has a state '{name}'");
        var s = new AnimationStateDefinition(this, name, clip) { Speed = speed };
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimationStateDefinition? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public StateTransition AddAnyStateTransition(string destination)
    {
        var t = new StateTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// The animation state machine asset shared by animators: declared parameters and layers of states.
/// Layer 0 is the base layer.
/// </summary>
public sealed class AnimationController : Asset
{
    public AnimationController(string name = "controller")
    {
        Name = name;
    }

    public List<ParameterDefinition> Parameters { get; } = [];
    public List<AnimationLayerDefinition> Layers { get; } = [];

    public AnimationLayerDefinition AddLayer(string name, float weight = 1f)
    {
        var l = new AnimationLayerDefinition(name) { DefaultWeight = weight, IKPass = Layers.Count == 0 };
        Layers.Add(l);
        return l;
    }

    /// <summary>The base layer, created on first use.</summary>
    public AnimationLayerDefinition BaseLayer => Layers.Count > 0 ? Layers[0] : AddLayer("Base Layer");

    public AnimationController AddFloat(string name, float value = 0f) => Declare(new ParameterDefinition(name, ParameterKind.Float, DefaultFloat: value));
    public AnimationController AddInt(string name, int value = 0) => Declare(new ParameterDefinition(name, ParameterKind.Int, DefaultInt: value));
    public AnimationController AddBool(string name, bool value = false) => Declare(new ParameterDefinition(name, ParameterKind.Bool, DefaultBool: value));
    public AnimationController AddTrigger(string name) => Declare(new ParameterDefinition(name, ParameterKind.Trigger));

    /// <summary>Where the parameter stands in <see cref="Parameters"/>, or -1.</summary>
    internal int SlotOf(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    AnimationController Declare(ParameterDefinition p)
    {
        Parameters.RemoveAll(x => x.Name == p.Name);
        Parameters.Add(p);
        MarkChanged();
        return this;
    }
}
