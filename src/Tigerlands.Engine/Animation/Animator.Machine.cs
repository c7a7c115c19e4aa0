using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

public sealed partial class Animator
{
    sealed class StateRun
    {
        public StateRun(AnimationStateDefinition def)
        {
            Def = def;
            Behaviours = new StateBehaviour[def.Behaviours.Count];
            for (int i = 0; i < Behaviours.Length; i++) Behaviours[i] = def.Behaviours[i].CopyForAnimator();
        }

        public readonly AnimationStateDefinition Def;
        public readonly StateBehaviour[] Behaviours;
        public AnimationEvent[] Events = [];
        public int EventsVersion = -1;
        public AnimationClip? EventsClip;
        /// <summary>Seconds played since entry (scaled by speed), not wrapped.</summary>
        public float Time;
        /// <summary>The first advance after entry also fires events that sit exactly at the entry time.</summary>
        public bool FreshEntry;
        public int[] CurveSlots = [];
        /// <summary>Curves the layer's bone mask leaves out.</summary>
        public bool[] CurveMasked = [];
        public AnimationClip? BoundClip;
        public int BoundVersion = -1;
        public float Normalized => Time / Def.Length;

        public AnimationStateInfo Info(float speed) => new(Def.Name, Normalized, Def.Length, Def.Speed * speed, Def.Loop);
    }

    sealed class LayerRun(AnimationLayerDefinition def)
    {
        public readonly AnimationLayerDefinition Def = def;
        public readonly Dictionary<string, StateRun> States = [];
        public StateRun? Current;
        public StateRun? Next;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight = def.DefaultWeight;
        public bool Started;
        /// <summary>
        /// The state found with no transition due, with the parameter changes and transitions counted then: while
        /// all three stand, none is due (its transitions wait on conditions only, none on the time). A controller's
        /// transitions are made while loading; changing one in place in play is not looked for.
        /// </summary>
        public StateRun? Quiet;
        public int QuietChanges, QuietTransitions;
        /// <summary>Bumped on every switch, so that event and behaviour loops notice a switch made inside a callback.</summary>
        public int Epoch;
    }

    LayerRun[] layers = [];
    bool bound;

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Def.Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return layer >= 0 && layer < layers.Length ? (layer == 0 ? 1f : layers[layer].Weight) : 0f;
    }

    /// <summary>Weight of a layer above the base (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if (layer <= 0 || layer >= layers.Length) return;
        layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    /// <summary>The state a layer plays (during a cross-fade: the one being left).</summary>
    public AnimationStateInfo GetCurrentState(int layer = 0)
    {
        EnsureBound();
        if (layer < 0 || layer >= layers.Length) return AnimationStateInfo.None;
        var l = layers[layer];
        if (!l.Started) StartLayer(l, layer);
        return l.Current?.Info(Speed) ?? AnimationStateInfo.None;
    }

    /// <summary>The state a layer is cross-fading to, or <see cref="AnimationStateInfo.None"/>.</summary>
    public AnimationStateInfo GetNextState(int layer = 0)
    {
        EnsureBound();
        if (layer < 0 || layer >= layers.Length) return AnimationStateInfo.None;
        return layers[layer].Next?.Info(Speed) ?? AnimationStateInfo.None;
    }

    public bool IsInTransition(int layer = 0)
    {
        EnsureBound();
        return layer >= 0 && layer < layers.Length && layers[layer].Next != null;
    }

    /// <summary>Progress of the cross-fade of a layer, 0 to 1 (0 when none).</summary>
    public float GetTransitionProgress(int layer = 0)
    {
        EnsureBound();
        if (layer < 0 || layer >= layers.Length || layers[layer].Next == null) return 0f;
        var l = layers[layer];
        return l.FadeDuration <= 0 ? 1f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
    }

    public bool HasState(int layer, string stateName)
    {
        EnsureBound();
        return layer >= 0 && layer < layers.Length && layers[layer].Def.FindState(stateName) != null;
    }

    /// <summary>
    /// Switches to a state at once. <paramref name="layer"/> -1 uses the first layer that has the state;
    /// the state starts at <paramref name="normalizedTime"/>.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!Resolve(stateName, ref layer, out var l, out var def)) return;
        var target = RunOf(l, def);
        SwitchTo(l, layer, target, normalizedTime, fade: 0f);
    }

    /// <summary>
    /// Cross-fades to a state over <paramref name="duration"/> seconds. A state already playing (and not being
    /// left) is not restarted. <paramref name="layer"/> -1 uses the first layer that has the state.
    /// </summary>
    public void CrossFade(string stateName, float duration = 0.25f, int layer = -1, float normalizedTime = 0f)
    {
        if (!Resolve(stateName, ref layer, out var l, out var def)) return;
        if (!l.Started) StartLayer(l, layer);
        if (l.Next != null) FinishFade(l);
        var target = RunOf(l, def);
        if (l.Current == target) return;
        SwitchTo(l, layer, target, normalizedTime, MathF.Max(0f, float.IsFinite(duration) ? duration : 0f));
    }

    bool Resolve(string stateName, ref int layer, out LayerRun l, out AnimationStateDefinition def)
    {
        EnsureBound();
        l = null!;
        def = null!;
        string name = stateName ?? "";
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < layers.Length; i++)
            {
                if (layer >= 0 && i != layer) continue;
                var d = layers[i].Def.FindState(name);
                if (d == null) continue;
                layer = i;
                l = layers[i];
                def = d;
                return true;
            }
            // "Base Layer.Death" style names: try the part after the last dot.
            int dot = name.LastIndexOf('.');
            if (dot < 0) break;
            name = name[(dot + 1)..];
        }
        WarnOnce($"state:{stateName}:{layer}", $"Animator on '{Object.Name}' has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}" : ""));
        return false;
    }

    static StateRun RunOf(LayerRun l, AnimationStateDefinition def)
    {
        if (!l.States.TryGetValue(def.Name, out var run) || run.Def != def)
        {
            run = new StateRun(def);
            l.States[def.Name] = run;
        }
        return run;
    }

    void EnsureBound()
    {
        if (bound) return;
        bound = true;
        if (controller == null)
        {
            layers = [];
            return;
        }
        layers = new LayerRun[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRun(controller.Layers[i]);
        EnsureParameters();
    }

    void Unbind()
    {
        bound = false;
        layers = [];
        ResetPoseBinding();
    }

    void StartLayer(LayerRun l, int index)
    {
        l.Started = true;
        var def = l.Def.DefaultState != null ? l.Def.FindState(l.Def.DefaultState) : null;
        def ??= l.Def.States.Count > 0 ? l.Def.States[0] : null;
        if (def == null) return;
        var run = RunOf(l, def);
        l.Current = run;
        run.Time = 0f;
        run.FreshEntry = true;
        l.Epoch++;
        Enter(run, index);
    }

    void SwitchTo(LayerRun l, int index, StateRun target, float normalizedTime, float fade)
    {
        if (!l.Started)
        {
            // Nothing played yet: the default state is never entered.
            l.Started = true;
            l.Current = null;
        }
        var leaving = l.Next ?? l.Current;
        if (l.Next != null && fade <= 0f) l.Next = null;
        l.Epoch++;
        if (leaving != null) Exit(leaving, index);
        float start = (float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f) * target.Def.Length;
        if (fade > 0f && l.Current != null && l.Current != target)
        {
            l.Next = target;
            l.FadeElapsed = 0f;
            l.FadeDuration = fade;
        }
        else
        {
            l.Current = target;
            l.Next = null;
        }
        target.Time = start;
        target.FreshEntry = true;
        Enter(target, index);
    }

    static void FinishFade(LayerRun l)
    {
        if (l.Next == null) return;
        l.Current = l.Next;
        l.Next = null;
        l.FadeElapsed = l.FadeDuration = 0f;
    }

    void Enter(StateRun s, int layer)
    {
        var info = s.Info(Speed);
        foreach (var b in s.Behaviours)
        {
            try
            {
                b.OnStateEnter(this, info, layer);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} enter on '{Object.Name}' failed: {e}");
            }
        }
    }

    void Exit(StateRun s, int layer)
    {
        var info = s.Info(Speed);
        foreach (var b in s.Behaviours)
        {
            try
            {
                b.OnStateExit(this, info, layer);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} exit on '{Object.Name}' failed: {e}");
            }
        }
    }

    // One animation frame runs in three parts, called by the animation system for all animators at once:
    // AdvanceStates, then PoseBones (on workers for a crowd), then FinishTick.

    /// <summary>
    /// The frame's first part: states advance, events fire and transitions run (game code is called). False when
    /// there is nothing to play, and then nothing else of the frame runs.
    /// </summary>
    internal bool AdvanceStates(float dt)
    {
        EnsureBound();
        if (layers.Length == 0) return false;
        // Parameters the controller declared since bring their changes in before any state is found quiet.
        EnsureParameters();
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float step = dt * (float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f);
        BeginRootMotion();
        for (int i = 0; i < layers.Length; i++) UpdateLayer(layers[i], i, step);
        return true;
    }

    /// <summary>
    /// The pose of the states where they are now, written to the bones under this object. It reads and writes
    /// nothing else and calls no game code, so a crowd's members can pose on workers side by side; a failure is
    /// kept for <see cref="FinishTick"/> to report.
    /// </summary>
    internal void PoseBones()
    {
        try
        {
            ApplyPose();
        }
        catch (Exception e)
        {
            poseFailure = e;
        }
    }

    Exception? poseFailure;

    /// <summary>The frame's last part: root motion and, after a pose, the IK pass (game code is called).</summary>
    internal void FinishTick(bool posed)
    {
        if (poseFailure is { } failure)
        {
            poseFailure = null;
            throw new InvalidOperationException($"posing failed: {failure.Message}", failure);
        }
        FinishRootMotion();
        if (posed) RunIK();
    }

    void UpdateLayer(LayerRun l, int index, float step)
    {
        if (!l.Started) StartLayer(l, index);
        var cur = l.Current;
        if (cur == null) return;
        int epoch = l.Epoch;

        float prev = cur.Normalized;
        Advance(l, cur, step, index, trackRoot: index == 0, rootWeight: l.Next == null ? 1f : 1f - FadeFraction(l));
        if (l.Epoch != epoch) return;
        if (l.Next is { } next)
        {
            Advance(l, next, step, index, trackRoot: index == 0, rootWeight: FadeFraction(l));
            if (l.Epoch != epoch) return;
            l.FadeElapsed += step;
            if (l.FadeElapsed >= l.FadeDuration) FinishFade(l);
        }
        else if (cur != l.Quiet || l.QuietChanges != parameterChanges || l.QuietTransitions != TransitionCount(l, cur))
        {
            var t = FindTransition(l, cur, prev);
            if (t == null && !WaitsOnTime(l, cur))
            {
                l.Quiet = cur;
                l.QuietChanges = parameterChanges;
                l.QuietTransitions = TransitionCount(l, cur);
            }
            if (t != null)
            {
                var def = l.Def.FindState(t.Destination);
                if (def != null)
                {
                    ConsumeTriggers(t);
                    SwitchTo(l, index, RunOf(l, def), t.Offset, t.Duration);
                    return;
                }
                WarnOnce($"dest:{t.Destination}", $"Animator on '{Object.Name}': transition to missing state '{t.Destination}'");
            }
        }

        var playing = l.Next ?? l.Current;
        if (playing == null || playing.Behaviours.Length == 0) return;
        var info = playing.Info(Speed);
        foreach (var b in playing.Behaviours)
        {
            if (l.Epoch != epoch) break;
            try
            {
                b.OnStateUpdate(this, info, index);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} update on '{Object.Name}' failed: {e}");
            }
        }
    }

    static float FadeFraction(LayerRun l) => l.FadeDuration <= 0f ? 1f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);

    void Advance(LayerRun l, StateRun s, float step, int layer, bool trackRoot, float rootWeight)
    {
        float before = s.Time;
        s.Time += step * MathF.Max(0f, s.Def.Speed);
        bool fresh = s.FreshEntry;
        s.FreshEntry = false;
        if (trackRoot) AccumulateRootMotion(s, before, s.Time, rootWeight);
        // A state being left fires no more events.
        if (s == l.Next || (s == l.Current && l.Next == null)) FireEvents(l, s, before / s.Def.Length, s.Normalized, fresh, layer);
    }

    static int TransitionCount(LayerRun l, StateRun s) => l.Def.AnyStateTransitions.Count + s.Def.Transitions.Count;

    /// <summary>Whether a transition from the state may come due with the time alone.</summary>
    static bool WaitsOnTime(LayerRun l, StateRun s)
    {
        foreach (var t in l.Def.AnyStateTransitions)
            if (t.HasExitTime) return true;
        foreach (var t in s.Def.Transitions)
            if (t.HasExitTime) return true;
        return false;
    }

    StateTransition? FindTransition(LayerRun l, StateRun cur, float prev)
    {
        foreach (var t in l.Def.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && t.Destination == cur.Def.Name) continue;
            if (Allowed(t, cur, prev)) return t;
        }
        foreach (var t in cur.Def.Transitions)
            if (Allowed(t, cur, prev)) return t;
        return null;
    }

    bool Allowed(StateTransition t, StateRun from, float prev)
    {
        if (t.HasExitTime && !ExitTimeReached(from.Def.Loop, prev, from.Normalized, t.ExitTime)) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        return t.Conditions.Count == 0 || ConditionsHold(t);
    }

    /// <summary>
    /// Below 1 in a looping state the exit time recurs every pass and must be crossed in this frame;
    /// otherwise it is reached once the normalized time is at or past it.
    /// </summary>
    internal static bool ExitTimeReached(bool loop, float prev, float now, float exitTime)
    {
        if (loop && exitTime < 1f)
            return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime);
        return now >= exitTime;
    }

    /// <summary>The state's own copy of its clip's events in time order, made again when the clip changes.</summary>
    static void SortEvents(StateRun s, AnimationClip clip)
    {
        if (s.EventsClip == clip && s.EventsVersion == clip.Version && s.Events.Length == clip.Events.Count) return;
        s.Events = [.. clip.Events];
        Array.Sort(s.Events, static (a, b) => a.Time.CompareTo(b.Time));
        s.EventsClip = clip;
        s.EventsVersion = clip.Version;
    }

    void FireEvents(LayerRun l, StateRun s, float from, float to, bool includeStart, int layer)
    {
        var clip = s.Def.Clip;
        if (clip == null || clip.Events.Count == 0) return;
        SortEvents(s, clip);
        if (to < from || (to == from && !includeStart)) return;
        int epoch = l.Epoch;
        float len = clip.Length;
        if (!s.Def.Loop)
        {
            if (from > 1f) return;
            foreach (var e in s.Events)
            {
                float x = Math.Clamp(e.Time / len, 0f, 1f);
                if ((x > from || (includeStart && x == from)) && x <= to)
                {
                    Dispatch(e);
                    if (l.Epoch != epoch) return;
                }
            }
            return;
        }
        // A frame that jumps over several passes fires each event at most a few times, not without bound.
        int first = (int)MathF.Floor(from);
        int last = Math.Min((int)MathF.Floor(to), first + 3);
        for (int k = first; k <= last; k++)
        {
            foreach (var e in s.Events)
            {
                float x = k + Math.Clamp(e.Time / len, 0f, 1f);
                if ((x > from || (includeStart && x == from)) && x <= to)
                {
                    Dispatch(e);
                    if (l.Epoch != epoch) return;
                }
            }
        }
    }

    /// <summary>
    /// Looks up the receivers of every event of the controller's clips on this object ahead (see
    /// <see cref="AnimationEventDelivery.Prepare(SceneObject, AnimationEvent)"/>), so that the first event of a kind in play costs no look-up.
    /// </summary>
    public void PrepareEvents()
    {
        if (Controller == null) return;
        foreach (var layer in Controller.Layers)
            foreach (var state in layer.States)
                if (state.Clip != null)
                    foreach (var e in state.Clip.Events) AnimationEventDelivery.Prepare(Object, e);
    }

    /// <summary>
    /// Looks up ahead, on any thread and before any such behaviour exists, the receivers behaviours of
    /// <paramref name="behaviour"/>'s type would have for the events of <paramref name="clip"/>: what
    /// <see cref="PrepareEvents()"/> on an object holding one would look up, done while nothing waits for it.
    /// </summary>
    public static void PrepareEvents(Type behaviour, AnimationClip clip)
    {
        if (!typeof(Behaviour).IsAssignableFrom(behaviour) || behaviour.IsAbstract || behaviour.ContainsGenericParameters)
            throw new ArgumentException($"{behaviour} is not a behaviour an object can hold", nameof(behaviour));
        foreach (var e in clip.Events) AnimationEventDelivery.Prepare(behaviour, e);
    }

    /// <summary>
    /// Makes the run of every state, binds its clip to the bones and orders its events, as a first play of each
    /// state would: done while loading, a first bite or leap in play makes nothing.
    /// </summary>
    public void PrepareStates()
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
            foreach (var state in layers[i].Def.States)
            {
                var run = RunOf(layers[i], state);
                BindState(run);
                if (state.Clip is { Events.Count: > 0 } clip) SortEvents(run, clip);
            }
    }

    void Dispatch(AnimationEvent e)
    {
        int received = AnimationEventDelivery.Send(Object, e);
        // The warning's texts are made once per event name, not at every event nobody hears.
        if (received == 0 && unheardEvents.Add(e.Function))
            WarnOnce($"event:{e.Function}", $"Animation event '{e.Function}' on '{Object.Name}' has no receiver");
    }

    readonly HashSet<string> unheardEvents = [];
}
