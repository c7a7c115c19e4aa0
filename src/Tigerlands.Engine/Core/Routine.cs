namespace Tigerlands.Engine.Core;

/// <summary>A running resumable routine; stop it through its owner, or wait for it with <see cref="Wait.For"/>.</summary>
public sealed class Routine : IBackgroundOperation
{
    internal readonly IEnumerator<Wait> Body;
    internal readonly Component? Owner;
    internal Wait Current;
    internal double WakeAt;         // game or real time, by the kind of wait
    internal long YieldedFrame;     // a routine never resumes in the frame it yielded

    internal Routine(IEnumerator<Wait> body, Component? owner)
    {
        Body = body;
        Owner = owner;
    }

    /// <summary>Finished or stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stopped before it finished.</summary>
    public bool WasStopped { get; internal set; }
}
