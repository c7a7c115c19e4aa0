namespace Tigerlands.Engine.Core;

/// <summary>A set of the 32 layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}

/// <summary>Names of the 32 layers. The game defines its own; unnamed layers have an empty name.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    static readonly string[] names = new string[32];

    static Layers()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
    }

    /// <summary>Gives layer <paramref name="index"/> a name.</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(index), "layers are 0 to 31");
        names[index] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int index) => index is >= 0 and < 32 ? names[index] : "";

    /// <summary>The mask of the named layers (unknown names are ignored).</summary>
    public static LayerMask Mask(params string[] layerNames)
    {
        int v = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) v |= 1 << i;
        }
        return new LayerMask(v);
    }
}
