using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Audio;

/// <summary>
/// Where spatial sound is heard from (usually on the camera). The latest enabled listener wins.
/// The static members are the game's handle on the global pause and the master volume.
/// </summary>
public sealed class AudioListener : Component
{
    [NonSerialized] AudioSystem? system;

    /// <summary>Global pause of the current host: while true every source and one-shot holds its place.</summary>
    public static bool Paused
    {
        get => AudioSystem.Of(GameHost.RequireCurrent()).Paused;
        set => AudioSystem.Of(GameHost.RequireCurrent()).Paused = value;
    }

    /// <summary>Master volume 0..1 of the current host.</summary>
    public static float MasterVolume
    {
        get => AudioSystem.Of(GameHost.RequireCurrent()).MasterVolume;
        set => AudioSystem.Of(GameHost.RequireCurrent()).MasterVolume = value;
    }

    protected override void OnEnable() => (system ??= AudioSystem.Of(Host)).AddListener(this);

    protected override void OnDisable() => system?.RemoveListener(this);

    protected override void OnDestroy() => system?.RemoveListener(this);
}
