using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Core;

/// <summary>
/// Assets by name, for scene documents (which refer to meshes, materials, textures and clips by name)
/// and content packages. Names are unique per asset type.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<string, List<Asset>> byName = new(StringComparer.Ordinal);

    /// <summary>The host's registry (created on first use).</summary>
    public static AssetRegistry Of(GameHost host) => host.TryGet<AssetRegistry>() ?? host.AddService(new AssetRegistry());

    /// <summary>Adds or replaces the asset of this name and type.</summary>
    public T Add<T>(T asset) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(asset.Name)) throw new ArgumentException("an asset needs a name to be registered", nameof(asset));
        if (!byName.TryGetValue(asset.Name, out var list)) byName[asset.Name] = list = [];
        list.RemoveAll(a => a.GetType() == asset.GetType());
        list.Add(asset);
        return asset;
    }

    public bool Remove(Asset asset) => byName.TryGetValue(asset.Name, out var list) && list.Remove(asset);

    /// <summary>The asset of this name that fits <paramref name="type"/>, or null.</summary>
    public Asset? Find(string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var a in list)
            if (type.IsInstanceOfType(a)) return a;
        return null;
    }

    public T? Find<T>(string name) where T : Asset => (T?)Find(name, typeof(T));

    public bool Contains(Asset asset) => byName.TryGetValue(asset.Name, out var list) && list.Contains(asset);
}
