namespace Tigerlands.Engine.Core;

/// <summary>Work that finishes some time later (a scene load, a web request, a routine).</summary>
public interface IBackgroundOperation
{
    bool IsDone { get; }
}

/// <summary>What a routine waits for before it goes on. <c>yield return default</c> waits one frame.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { NextFrame, GameSeconds, RealSeconds, Until, While, Operation }

    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly IBackgroundOperation? Operation;

    Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, IBackgroundOperation? operation = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Operation = operation;
    }

    /// <summary>Until the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>For seconds of game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>For seconds of real time: goes on while the game is frozen.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Until the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>As long as the condition holds (checked once a frame).</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Until a background operation (a load, a request, another routine) is done.</summary>
    public static Wait For(IBackgroundOperation operation) => new(WaitKind.Operation, operation: operation);
}
