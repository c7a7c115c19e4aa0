using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Shows which story level the Play button starts.</summary>
public sealed class UnlockedLevelLabel : Behaviour
{
    /// <summary>The story levels' titles in order, set by the scene.</summary>
    public string[] LevelTitles = [];

    protected override void OnStart()
    {
        var text = GetComponent<Text>();
        if (text == null || LevelTitles.Length == 0) return;
        int n = LevelRange.ForPlay(Preferences.Instance.Level, LevelTitles.Length);
        text.Value = $"Level {n}: {LevelTitles[n - 1]}";
    }
}
