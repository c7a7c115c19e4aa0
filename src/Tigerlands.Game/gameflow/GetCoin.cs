using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A label with the coin balance as it stood when the label first ran.</summary>
public sealed class GetCoin : Behaviour
{
    public Text? coin;

    protected override void OnStart()
    {
        int balance = Preferences.Instance.Coins;
        if (coin != null) coin.Value = Money.Format(balance);
        Log.Info("Coins " + balance.ToString(CultureInfo.InvariantCulture));
    }
}
