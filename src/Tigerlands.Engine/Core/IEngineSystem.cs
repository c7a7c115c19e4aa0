namespace Tigerlands.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (input, physics, animation, audio, rendering...).
/// Every phase has an empty default; a system implements the ones it needs.
/// Frame order: frame start → physics steps → frame updates → routines and timed calls →
/// <see cref="AfterUpdate"/> → after-update calls → <see cref="AfterLateUpdate"/> → <see cref="Render"/> →
/// destroys and scene loads → <see cref="FrameEnd"/>; within each, the systems run by <see cref="Slot"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Where the system runs within each phase.</summary>
    FrameSlot Slot => FrameSlot.Behaviours;

    /// <summary>Before anything else in the frame (input is polled here).</summary>
    void FrameStart() { }

    /// <summary>After the behaviours' physics-step calls, once per step.</summary>
    void PhysicsStep(float stepSeconds) { }

    /// <summary>After frame updates and routines (animation, navigation, tweens).</summary>
    void AfterUpdate(float deltaTime) { }

    /// <summary>After the behaviours' after-update calls (audio listener, minimap).</summary>
    void AfterLateUpdate(float deltaTime) { }

    /// <summary>Draw the frame.</summary>
    void Render() { }

    /// <summary>After destroys and scene loads took effect.</summary>
    void FrameEnd() { }

    /// <summary>A scene and its objects are gone.</summary>
    void SceneUnloaded(Scene scene) { }

    /// <summary>The host is shutting down.</summary>
    void Shutdown() { }
}
