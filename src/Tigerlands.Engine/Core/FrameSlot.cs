namespace Tigerlands.Engine.Core;

/// <summary>
/// Where a system runs within each phase of the frame, in this order; systems of one slot run in the order
/// they joined. The phases themselves, in turn: frame start → physics steps → frame updates → routines and
/// timed calls → after-update → after-update calls → after-late-update → render → destroys and scene loads →
/// frame end (see <see cref="IEngineSystem"/>).
/// </summary>
public enum FrameSlot
{
    /// <summary>The devices are polled and the pointer pass of the interface runs.</summary>
    Input,
    /// <summary>Game systems that work on what the behaviours did (marker layout and the like).</summary>
    Behaviours,
    /// <summary>The solver, its triggers and contacts.</summary>
    Physics,
    /// <summary>Paths and agent moves, before the animators see the agents' speeds.</summary>
    Navigation,
    Animation,
    /// <summary>Tweens, after the animators, so a tween has the last word on a pose.</summary>
    Tween,
    /// <summary>Simulated online services (ad events) after the frame's motion.</summary>
    Services,
    /// <summary>Particles, once the late updates have placed their emitters.</summary>
    Effects,
    /// <summary>Listener and sources where the frame left them.</summary>
    Audio,
    Interface,
    /// <summary>The 3D pass and the screen-space painters on top of it.</summary>
    Render,
    /// <summary>After the frame is drawn (frame probes, captures).</summary>
    Overlays,
}
