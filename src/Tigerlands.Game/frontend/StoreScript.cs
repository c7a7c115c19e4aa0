using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A coin label for any screen: shows the balance every frame.</summary>
public sealed class StoreScript : Behaviour
{
    public Text? coinsText;

    protected override void OnUpdate()
    {
        if (coinsText != null) coinsText.Value = Money.Format(Preferences.Instance.Coins);
    }
}
