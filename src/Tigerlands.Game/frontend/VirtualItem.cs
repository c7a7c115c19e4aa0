using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>One item of the coin store, described in the scene.</summary>
[Serializable]
public sealed class VirtualItem
{
    public string Name = "";
    /// <summary>Its position in the store's list plus 1.</summary>
    public int ItemID;
    public string ItemKey = "";
    public int Price;
    public int AmountToGive;
    public Sprite? Icon;
    /// <summary>Its button in the store, with the children "Name", "Price" and "Icon".</summary>
    public Button? ItemButton;
}
