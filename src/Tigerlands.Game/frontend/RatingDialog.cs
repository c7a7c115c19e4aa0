using System.Net;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Asks for a store rating after a number of menu visits within one run: the 8th for a player who never
/// answered or said later, the 10th after no, the 15th after yes.
/// </summary>
public sealed class RatingDialog : Behaviour
{
    public const string PREF_RATING_RESPONSE = "RATING_RESPONSE", PREF_NO_OF_TIMES_PLAYED = "NO_OF_TIMES_PLAYED";
    public const int RATING_RESPONSE_RATEUS = 1, RATING_RESPONSE_LATER = 2, RATING_RESPONSE_NO = 3;

    public SceneObject? RateUsDilog;

    protected override void OnStart()
    {
        HideDilaog();
        var game = GameManager.Instance;
        if (!game.IsGameStart)
        {
            game.IsGameStart = true;
            StoredSettings.SetInt(PREF_NO_OF_TIMES_PLAYED, 0);
        }
        int n = StoredSettings.GetInt(PREF_NO_OF_TIMES_PLAYED, 0) + 1;
        StoredSettings.SetInt(PREF_NO_OF_TIMES_PLAYED, n);
        int r = StoredSettings.GetInt(PREF_RATING_RESPONSE, RATING_RESPONSE_LATER);
        if ((n == 15 && r == RATING_RESPONSE_RATEUS) || (n == 8 && r == RATING_RESPONSE_LATER) || (n == 10 && r == RATING_RESPONSE_NO))
        {
            showDilaog();
            StoredSettings.SetInt(PREF_NO_OF_TIMES_PLAYED, 0);
        }
        StoredSettings.Save();
    }

    public void showDilaog() => RateUsDilog?.SetActive(true);

    public void HideDilaog() => RateUsDilog?.SetActive(false);

    public void eventHandler(string btnTag)
    {
        int answer = btnTag switch
        {
            "yes" => RATING_RESPONSE_RATEUS,
            "later" => RATING_RESPONSE_LATER,
            "no" => RATING_RESPONSE_NO,
            _ => 0,
        };
        if (answer == 0) return;
        StoredSettings.SetInt(PREF_RATING_RESPONSE, answer);
        StoredSettings.Save();
        HideDilaog();
    }

    /// <summary>The text escaped for an address, spaces as "%20" rather than "+".</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);
}
