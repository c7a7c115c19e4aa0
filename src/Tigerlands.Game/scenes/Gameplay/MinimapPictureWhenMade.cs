using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>Puts the world's picture under the corner map as soon as the worker making it is done.</summary>
public sealed class MinimapPictureWhenMade : Behaviour
{
    public WorldArt? World;

    protected override void OnUpdate()
    {
        if (World == null || !WorldMapImage.TryGet(World, out var picture)) return;
        var view = GetComponent<MinimapView>();
        if (view != null) view.Image = picture;
        Enabled = false;
    }
}
