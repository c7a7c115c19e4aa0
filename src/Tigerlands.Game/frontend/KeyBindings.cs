using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The keys a player may choose: the four ways of the movement axes and the action buttons, each kept in the
/// stored settings under "Key" and its name. Applying them rebinds the virtual axes and buttons and moves
/// the shortcut (and its label) of the on-screen buttons that stand for them.
/// </summary>
public static class KeyBindings
{
    /// <summary>An action: its name, what it drives (axis and side, or virtual buttons) and its default key.</summary>
    public sealed record Action(string Name, string Label, Key Default, string? Axis = null, bool Positive = false, string[]? Buttons = null);

    public static readonly Action[] All =
    [
        new("Forward", "FORWARD", Key.W, Axis: "Vertical", Positive: true),
        new("Back", "BACK", Key.S, Axis: "Vertical"),
        new("Left", "LEFT", Key.A, Axis: "Horizontal"),
        new("Right", "RIGHT", Key.D, Axis: "Horizontal", Positive: true),
        new("Bite", "BITE", Key.LeftControl, Buttons: ["Fire", "Fire1"]),
        new("Paw", "PAW", Key.Z, Buttons: ["Fire2"]),
        new("Jump", "JUMP", Key.Space, Buttons: ["Jump"]),
    ];

    public static string StoredKey(string action) => "Key" + action;

    public static Action? Find(string name) => All.FirstOrDefault(a => a.Name == name);

    /// <summary>The key chosen for an action, its default when none (or an unknown one) is stored.</summary>
    public static Key Get(string action)
    {
        var a = Find(action);
        if (a == null) return Key.None;
        int stored = StoredSettings.GetInt(StoredKey(action), 0);
        return stored > 0 && Enum.IsDefined(typeof(Key), stored) ? (Key)stored : a.Default;
    }

    /// <summary>
    /// Chooses <paramref name="key"/> for an action; an action that had it takes this action's old key, so no
    /// key ever does two things. Escape stays the back key and cannot be chosen.
    /// </summary>
    public static bool Set(GameHost host, string action, Key key)
    {
        if (Find(action) == null || key is Key.None or Key.Escape) return false;
        var old = Get(action);
        foreach (var other in All)
            if (other.Name != action && Get(other.Name) == key) Store(other.Name, old);
        Store(action, key);
        StoredSettings.Save();
        Apply(host);
        return true;
    }

    static void Store(string action, Key key) => StoredSettings.SetInt(StoredKey(action), (int)key);

    /// <summary>Hands the chosen keys to the input system and the on-screen buttons of the loaded scenes.</summary>
    public static void Apply(GameHost host)
    {
        if (host.TryGet<InputSystem>() is not { } input) return;
        foreach (var axis in All.Where(a => a.Axis != null).Select(a => a.Axis!).Distinct())
        {
            var neg = All.First(a => a.Axis == axis && !a.Positive);
            var pos = All.First(a => a.Axis == axis && a.Positive);
            input.RebindAxis(axis, Get(neg.Name), Get(pos.Name));
        }
        foreach (var a in All.Where(a => a.Buttons != null))
            foreach (var b in a.Buttons!) input.RebindButton(b, Get(a.Name));
        foreach (var s in SceneObject.FindAll<BoundShortcut>(host, includeInactive: true)) s.Refresh();
    }

    /// <summary>A key's name as the labels show it.</summary>
    public static string Label(Key key) => Button.KeyLabel(key).ToUpper(CultureInfo.InvariantCulture);
}
