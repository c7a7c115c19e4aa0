namespace Tigerlands.Engine.Core;

/// <summary>
/// The host's clock. Game time advances by the frame time times <see cref="Scale"/>; real time by the
/// raw frame time. A scale of 0 freezes game time, physics and game-time waits.
/// </summary>
public sealed class GameTime
{
    float scale = 1f;

    /// <summary>Game time of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game time follows; longer frames are slowed down to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many physics steps are caught up in one frame.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    /// <summary>How fast game time runs: 1 normal, 0 frozen.</summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    /// <summary>Scaled frame time (the physics step while inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled time of the current frame (capped like the game time).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the host started.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Seconds of game time as a float, for gameplay arithmetic.</summary>
    public float Now => (float)GameSeconds;

    /// <summary>Seconds of real time since the host started.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Game time at the latest physics step.</summary>
    public double PhysicsSeconds { get; private set; }

    /// <summary>Number of the current frame, from 1.</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    double physicsOwed;

    /// <summary>Begins a frame of <paramref name="realDelta"/> seconds; returns the physics steps to run.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        RealSeconds += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * scale;
        GameSeconds += FrameDeltaTime;
        physicsOwed += FrameDeltaTime;
        int steps = 0;
        while (physicsOwed >= FixedDeltaTime - 1e-9 && steps < MaximumStepsPerFrame)
        {
            physicsOwed -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaximumStepsPerFrame && physicsOwed > FixedDeltaTime) physicsOwed = 0; // drop what cannot be caught up
        return steps;
    }

    internal void AdvancePhysics() => PhysicsSeconds += FixedDeltaTime;
}
