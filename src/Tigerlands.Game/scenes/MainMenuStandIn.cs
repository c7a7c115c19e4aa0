using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The main menu until the front end exists: the outdoor stand-in with a Play button that starts the
/// highest unlocked story level.
/// </summary>
public static class MainMenuStandIn
{
    public static void Build(Scene scene)
    {
        Placeholder.Build(scene, "Tigerlands", "", 1);
        var canvas = Ui.Canvas(scene, "Menu Canvas");
        var play = Ui.Button(canvas.Transform, "Play", "PLAY", Ui.Bottom, new Vector2(0, -160), new Vector2(520, 150), PlayStory, Key.Enter, UiTheme.Default.Accent);
        var level = Ui.Text(canvas.Transform, "Level", "", Ui.Bottom, new Vector2(0, -330), new Vector2(800, 70), 40, bold: true);
        level.Object.AddComponent<UnlockedLevelLabel>();
        _ = play;
    }

    /// <summary>Starts story level <see cref="Preferences.Level"/> as if it had been chosen in the level select.</summary>
    public static void PlayStory()
    {
        var game = GameManager.Instance;
        game.Mode = 1;
        game.CurrentLevel = Preferences.Instance.Level;
        game.SessionStatus = 1;
        GameHost.RequireCurrent().Scenes.Load(BuildList.Gameplay);
    }
}

/// <summary>Shows which story level the Play button starts.</summary>
public sealed class UnlockedLevelLabel : Behaviour
{
    protected override void OnStart()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        int n = Preferences.Instance.Level;
        var title = n >= 1 && n <= StoryLevels.All.Count ? StoryLevels.All[n - 1].Title : "";
        text.Value = $"Level {n}: {title}";
    }
}
