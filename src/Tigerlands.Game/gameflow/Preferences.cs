using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The saved progress: the highest unlocked story level and the coin balance (and three further numbers),
/// cached in memory and written to the stored settings on every assignment.
/// </summary>
public sealed class Preferences
{
    static Preferences? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<Preferences?> instanceSlot = new();

    int _level = 1;
    int _coins;
    int _rateUs = 1;
    int _isRate;
    int _score;

    Preferences() => Load();

    /// <summary>The one instance of the running game (each host has its own), created and loaded at first use.</summary>
    public static Preferences Instance => instance ??= new Preferences();

    /// <summary>Highest unlocked story level, 1-based.</summary>
    public int Level
    {
        get => _level;
        set { _level = value; Save(); }
    }

    public int Coins
    {
        get => _coins;
        set { _coins = value; Save(); }
    }

    public int RateUs
    {
        get => _rateUs;
        set { _rateUs = value; Save(); }
    }

    public int isRate
    {
        get => _isRate;
        set { _isRate = value; Save(); }
    }

    public int Score
    {
        get => _score;
        set { _score = value; Save(); }
    }

    public void Load()
    {
        _isRate = StoredSettings.GetInt("israte", 0);
        _level = StoredSettings.GetInt("level", 1);
        _coins = StoredSettings.GetInt("coins", 0);
        _rateUs = StoredSettings.GetInt("rateUs", 1);
        _score = StoredSettings.GetInt("score", 0);
    }

    public void Save()
    {
        StoredSettings.SetInt("israte", _isRate);
        StoredSettings.SetInt("level", _level);
        StoredSettings.SetInt("coins", _coins);
        StoredSettings.SetInt("rateUs", _rateUs);
        StoredSettings.SetInt("score", _score);
        StoredSettings.Save();
    }

    /// <summary>Deletes the whole store (every part's keys), then returns the cache to the defaults.</summary>
    public void Reset()
    {
        StoredSettings.DeleteAll();
        StoredSettings.Save();
        Load();
    }
}
