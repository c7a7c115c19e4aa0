using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Minimap;

/// <summary>Which screen corner the map sits in.</summary>
public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// The round corner map: centred on <see cref="Player"/>, showing <see cref="Range"/> world units to its rim,
/// turned so that the player's heading points up (or north up with a turning arrow), over a top-down
/// picture of the ground when <see cref="Image"/> is set. Drawn while its object is active; hiding the
/// object hides the map.
/// </summary>
public sealed class MinimapView : Component
{
    Transform? player;
    Transform? tagged;
    double nextLookup;

    /// <summary>The map's centre and heading. When not set, the first active object tagged <see cref="PlayerTag"/>.</summary>
    public Transform? Player
    {
        get
        {
            if (player.Exists()) return player;
            if (tagged.Exists() && tagged!.Object.ActiveInHierarchy) return tagged;
            if (Object == null || string.IsNullOrEmpty(PlayerTag)) return null;
            // Looked up at most twice a second, so that a map without a player costs nothing per frame.
            double now = Time.RealSeconds;
            if (now < nextLookup) return null;
            nextLookup = now + 0.5;
            tagged = SceneObject.FindWithTag(Host, PlayerTag)?.Transform;
            return tagged;
        }
        set => player = value;
    }

    public string PlayerTag { get; set; } = "Player";
    /// <summary>World units from the centre to the rim.</summary>
    public float Range { get; set; } = 60f;
    /// <summary>Diameter on a 1080-pixel-high screen.</summary>
    public float Diameter { get; set; } = 300f;
    public ScreenCorner Corner { get; set; } = ScreenCorner.TopRight;
    /// <summary>Gap to the screen edges on a 1080-pixel-high screen.</summary>
    public float Margin { get; set; } = 28f;
    /// <summary>The map turns with the player (heading up); otherwise world -Z is up and the arrow turns.</summary>
    public bool RotateWithPlayer { get; set; } = true;
    public Color Background { get; set; } = new(0.10f, 0.16f, 0.12f, 0.78f);
    public Color Rim { get; set; } = new(1f, 1f, 1f, 0.9f);
    public Color ArrowColor { get; set; } = new(1f, 1f, 1f, 1f);
    /// <summary>Opacity of the whole map.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>When set, read every frame for the opacity (the map's interface group, say).</summary>
    public Func<float>? AlphaSource { get; set; }

    public float EffectiveAlpha => Math.Clamp(AlphaSource?.Invoke() ?? Alpha, 0f, 1f);

    /// <summary>
    /// A top-down picture of the ground drawn under the marks: column 0 at <see cref="ImageWorldMin"/>.X, row 0
    /// at its Z (north, the map's up when not turned). Where the rim reaches past it, <see cref="Background"/> shows.
    /// </summary>
    public Texture? Image { get; set; }

    /// <summary>The world X and Z of the picture's top-left corner.</summary>
    public Vector2 ImageWorldMin { get; set; }

    /// <summary>World units across and down the picture (X and Z).</summary>
    public Vector2 ImageWorldSize { get; set; } = new(1, 1);

    protected override void OnEnable() => Minimap.Of(Host).Add(this);

    protected override void OnDisable() => Host.TryGet<Minimap>()?.Remove(this);

    protected override void OnDestroy() => Host.TryGet<Minimap>()?.Remove(this);

    /// <summary>Heading of the player in radians about world up (0 along world -Z, positive toward +X).</summary>
    public float PlayerHeading
    {
        get
        {
            var p = Player;
            if (!p.Exists()) return 0f;
            var f = p!.Forward;
            return MathF.Atan2(f.X, -f.Z);
        }
    }

    /// <summary>
    /// Where a world point lies on the map, in rim units (the rim is at length 1; x right, y up on screen).
    /// False when it is outside the rim.
    /// </summary>
    public bool Project(Vector3 world, out Vector2 mapPoint)
    {
        var p = Player;
        var centre = p.Exists() ? p!.Position : Vector3.Zero;
        float dx = world.X - centre.X;
        float dz = world.Z - centre.Z;
        // North-up: right is +X, up is -Z.
        float x = dx, y = -dz;
        if (RotateWithPlayer)
        {
            float h = PlayerHeading;
            float c = MathF.Cos(h), s = MathF.Sin(h);
            // Turn by -heading so that the player's forward points up.
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        float range = Range > 0.01f ? Range : 0.01f;
        mapPoint = new Vector2(x / range, y / range);
        return mapPoint.LengthSquared() <= 1f;
    }

    /// <summary>The world X and Z under a point of the map in rim units (the inverse of <see cref="Project"/>).</summary>
    public Vector2 Unproject(Vector2 mapPoint)
    {
        var p = Player;
        var centre = p.Exists() ? p!.Position : Vector3.Zero;
        float range = Range > 0.01f ? Range : 0.01f;
        float x = mapPoint.X * range, y = mapPoint.Y * range;
        if (RotateWithPlayer)
        {
            float h = PlayerHeading;
            float c = MathF.Cos(h), s = MathF.Sin(h);
            (x, y) = (x * c + y * s, -x * s + y * c);
        }
        return new Vector2(centre.X + x, centre.Z - y);
    }

    /// <summary>Where a point of the map in rim units falls on <see cref="Image"/>, 0..1 across and down (outside: off it).</summary>
    public Vector2 ImageUv(Vector2 mapPoint)
    {
        var w = Unproject(mapPoint);
        var size = ImageWorldSize;
        return new Vector2((w.X - ImageWorldMin.X) / (size.X == 0 ? 1 : size.X), (w.Y - ImageWorldMin.Y) / (size.Y == 0 ? 1 : size.Y));
    }

    /// <summary>Screen angle of the heading arrow in radians, clockwise from up.</summary>
    public float ArrowAngle => RotateWithPlayer ? 0f : PlayerHeading;

    /// <summary>Screen angle of an icon's own heading in radians, clockwise from up.</summary>
    public float IconAngle(Transform icon)
    {
        var f = icon.Forward;
        float h = MathF.Atan2(f.X, -f.Z);
        return RotateWithPlayer ? h - PlayerHeading : h;
    }

    /// <summary>Centre and radius of the map on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public (Vector2 centre, float radius) Layout(int width, int height)
    {
        float scale = height / 1080f;
        float r = Diameter * 0.5f * scale;
        float m = Margin * scale;
        float x = Corner is ScreenCorner.TopLeft or ScreenCorner.BottomLeft ? m + r : width - m - r;
        float y = Corner is ScreenCorner.TopLeft or ScreenCorner.TopRight ? m + r : height - m - r;
        return (new Vector2(x, y), r);
    }
}
