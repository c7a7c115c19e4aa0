using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The daily reward: opens at the first start and whenever a full day has passed since the last claim,
/// enables the day buttons up to the day offered and pays that day's coins when claimed. Claims 24 to 48
/// hours apart keep the streak; a longer pause starts it again.
/// </summary>
public sealed class DailyReward : Behaviour
{
    public SceneObject? DailyRewardDilog;
    public List<Button> DaysButton = [];
    public int dayCount;
    public List<int> DayReward = [];

    static readonly string[] DateKeys = ["olddateyear", "olddatemonth", "olddateday", "olddatehour", "olddateminit", "olddatesec"];

    protected override void OnStart()
    {
        if (StoredSettings.GetInt("isFirstTime", 0) != 1)
        {
            StoredSettings.SetInt("isFirstTime", 1);
            StoredSettings.Save();
            dayCount = 0;
            setReward();
            return;
        }
        var now = Now();
        if (LastClaim() is not { } last)
        {
            // Opened before but never claimed (or the date cannot be read): as on the first start.
            StoredSettings.SetInt("continuesDaysPlaying", 0);
            StoredSettings.Save();
            dayCount = 0;
            setReward();
            return;
        }
        // A clock set back counts like one set forward.
        int days = (now - last).Duration().Days;
        if (days == 0) return;
        if (days == 1)
        {
            int r = StoredSettings.GetInt("continuesDaysPlaying", 0);
            // The last day button is never offered: the cycle is one day shorter than the row.
            if (r == DaysButton.Count - 1 || r < 0 || r >= DaysButton.Count) StoredSettings.SetInt("continuesDaysPlaying", 0);
            StoredSettings.Save();
            dayCount = StoredSettings.GetInt("continuesDaysPlaying", 0);
        }
        else
        {
            StoredSettings.SetInt("continuesDaysPlaying", 0);
            StoredSettings.Save();
            dayCount = 0;
        }
        setReward();
    }

    DateTime Now()
    {
        var n = LocalClock.Of(Host).Now;
        return new DateTime(n.Year, n.Month, n.Day, n.Hour, n.Minute, n.Second, DateTimeKind.Local);
    }

    /// <summary>The stored time of the last claim, or null when the keys hold no valid date (0 when never claimed).</summary>
    static DateTime? LastClaim()
    {
        var v = DateKeys.Select(k => StoredSettings.GetInt(k, 0)).ToArray();
        if (v[0] < 1 || v[0] > 9999 || v[1] < 1 || v[1] > 12 || v[2] < 1 || v[2] > DateTime.DaysInMonth(v[0], v[1])
            || v[3] is < 0 or > 23 || v[4] is < 0 or > 59 || v[5] is < 0 or > 59)
            return null;
        return new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], DateTimeKind.Local);
    }

    public void setReward()
    {
        Log.Info(dayCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DailyRewardDilog?.SetActive(true);
        for (int i = 0; i <= dayCount && i < DaysButton.Count; i++) DaysButton[i].Interactable = true;
    }

    public void GetReward()
    {
        if (dayCount >= 0 && dayCount < DayReward.Count) Preferences.Instance.Coins += DayReward[dayCount];
        SetValues();
        DailyRewardDilog?.SetActive(false);
        Log.Info("Coins ----------->>>>>>>>>>>>>>>>>>>> " + Preferences.Instance.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetValues()
    {
        var now = Now();
        int[] parts = [now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second];
        for (int i = 0; i < DateKeys.Length; i++) StoredSettings.SetInt(DateKeys[i], parts[i]);
        StoredSettings.SetInt("continuesDaysPlaying", StoredSettings.GetInt("continuesDaysPlaying", 0) + 1);
        StoredSettings.Save();
    }
}
