using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Minimap;

/// <summary>
/// The minimap service of a host: the icons that exist and the map views that draw them. Icons and views
/// join it when enabled and leave when disabled or removed.
/// </summary>
public sealed class Minimap
{
    readonly List<MinimapIcon> icons = [];
    readonly List<MinimapView> views = [];

    /// <summary>The service of <paramref name="host"/>, added on first use.</summary>
    public static Minimap Of(GameHost host) => host.TryGet<Minimap>() ?? host.AddService(new Minimap());

    public IReadOnlyList<MinimapIcon> Icons => icons;
    public IReadOnlyList<MinimapView> Views => views;

    /// <summary>The view that draws now: the first active one.</summary>
    public MinimapView? ActiveView
    {
        get
        {
            foreach (var v in views)
                if (v.IsActiveAndEnabled) return v;
            return null;
        }
    }

    /// <summary>Icons that are drawn now, in drawing order (lower <see cref="MinimapIcon.Order"/> first).</summary>
    public void CollectVisible(List<MinimapIcon> into)
    {
        into.Clear();
        foreach (var i in icons)
            if (i.IsVisible) into.Add(i);
        into.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    internal void Add(MinimapIcon icon)
    {
        if (!icons.Contains(icon)) icons.Add(icon);
    }

    internal void Remove(MinimapIcon icon) => icons.Remove(icon);

    internal void Add(MinimapView view)
    {
        if (!views.Contains(view)) views.Add(view);
    }

    internal void Remove(MinimapView view) => views.Remove(view);
}

/// <summary>Shows, hides and removes an object's minimap icon (the icon on the object, else the first one below it).</summary>
public static class MinimapExtensions
{
    public static MinimapIcon? MinimapIcon(this SceneObject? obj)
    {
        if (!obj.Exists()) return null;
        return obj!.GetComponent<MinimapIcon>() ?? obj.GetComponentInChildren<MinimapIcon>(includeInactive: true);
    }

    public static void ShowMinimapIcon(this SceneObject? obj) => obj.MinimapIcon()?.Show();

    public static void HideMinimapIcon(this SceneObject? obj) => obj.MinimapIcon()?.Hide();

    /// <summary>Removes the icon at once, for good.</summary>
    public static void RemoveMinimapIcon(this SceneObject? obj) => obj.MinimapIcon()?.Remove();
}
