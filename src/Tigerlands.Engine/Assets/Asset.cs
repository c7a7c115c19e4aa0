namespace Tigerlands.Engine.Assets;

/// <summary>
/// Shared engine data (meshes, textures, clips, materials). Assets are referenced, never copied,
/// when an object tree is copied; scene documents refer to them by <see cref="Name"/>.
/// </summary>
public abstract class Asset
{
    /// <summary>Name under which scene documents and content packages find the asset.</summary>
    public string Name { get; set; } = "";

    /// <summary>Bumped on every change so that a backend knows to re-upload GPU copies.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the asset changed.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
