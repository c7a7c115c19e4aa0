using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The scene build list: 0 boot, 1 "MainMenu", 2 level select, 3 character selection, 4 "GamePlayS 4",
/// and the art's extra scenes (the gallery and the world views) that load by name only.
/// </summary>
public static class BuildList
{
    public const string Boot = "Boot", MainMenu = "MainMenu", LevelSelect = "LevelSelect",
        CharacterSelection = "CharacterSelection", Gameplay = "GamePlayS 4", Gallery = "gallery";

    /// <summary>The ad test screen, loaded by name only.</summary>
    public const string AdsDemo = "ads-demo";

    /// <summary>
    /// Loads the first scene by build index. Opening the gameplay scene directly (from the command line)
    /// plays the story, as if story mode had been chosen, so the scene starts its level instead of standing idle.
    /// </summary>
    public static void Start(GameHost host, int buildIndex)
    {
        if (buildIndex == host.Scenes.IndexOf(Gameplay)) ChooseStoryWhenUnset();
        host.Scenes.Load(buildIndex);
    }

    /// <summary>Loads the first scene by name (a build-list scene or an extra one).</summary>
    public static void Start(GameHost host, string name)
    {
        if (name == Gameplay) ChooseStoryWhenUnset();
        host.Scenes.Load(name);
    }

    static void ChooseStoryWhenUnset()
    {
        if (GameManager.Instance.Mode == 0) GameManager.Instance.Mode = 1;
    }

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Boot, BootScene.Build);
        scenes.Register(MainMenu, MainMenuScene.Build);
        scenes.Register(LevelSelect, LevelSelectScene.Build);
        scenes.Register(CharacterSelection, CharacterSelectionScene.Build);
        scenes.Register(Gameplay, s => GameplayScene.Build(s));
        scenes.RegisterExtra(Gallery, Art.ArtScenes.BuildGallery);
        scenes.RegisterExtra(AdsDemo, AdsDemoScene.Build);
        Art.ArtScenes.Register(scenes);
        RobotsOutpostScene.Register(scenes);
    }
}
