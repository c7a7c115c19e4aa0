using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game;

/// <summary>Shows which story level the Play button starts.</summary>
public sealed class UnlockedLevelLabel : Behaviour
{
    protected override void OnStart()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        int n = LevelRange.ForPlay(Preferences.Instance.Level, StoryLevels.All.Count);
        text.Value = $"Level {n}: {StoryLevels.All[n - 1].Title}";
    }
}
