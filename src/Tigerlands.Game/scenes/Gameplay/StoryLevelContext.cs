using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>What a story level's builder works with: its object tree, its content root, its marker, the world and the player.</summary>
public sealed record StoryLevelContext(Scene Scene, LevelManager Manager, int Level, SceneObject Tree, Transform Content, SceneObject Marker,
    WorldArt World, PlayerBody Player, GameplayPanels.Handles Ui)
{
    public ArtLibrary Art => World.Art;
    public WorldLayout Layout => World.Layout;

    public Vector3 Ground(Vector3 p) => World.Terrain.OnGround(new Vector2(p.X, p.Z));

    /// <summary>Ground point plus a height: where a camera stands.</summary>
    public Vector3 Above(Vector3 p, float height) => Ground(p) + new Vector3(0, height, 0);

    public Func<SceneObject> Tiger => () => AnimalArt.Tiger(Scene, Art, StoryScenes.ChosenSkin, "Tiger Actor");
    public Func<SceneObject> Tigress => () => AnimalArt.Tigress(Scene, Art);
    public Func<SceneObject> Cub => () => AnimalArt.Cub(Scene, Art);

    /// <summary>
    /// A cut scene of this level (see <see cref="StoryScenes.CutScene"/>) in which the tiger being played is not
    /// drawn, its actor copy acting instead; nor are <paramref name="alsoHidden"/> (animals whose copies act).
    /// </summary>
    public SceneObject CutScene(string name, float seconds, Vector3 cameraFrom, Vector3 cameraTo, Vector3 focus,
        IEnumerable<CutSceneRole> roles, bool closesItself = false, params SceneObject[] alsoHidden)
    {
        var root = StoryScenes.CutScene(Scene, Content, name, seconds, cameraFrom, cameraTo, focus, roles, closesItself);
        root.AddComponent<CutSceneStandIns>().Hidden = [Manager.PlayerMain ?? Player.Body, .. alsoHidden];
        return root;
    }

    /// <summary>The level's cut-scene player on its object tree (it starts with the level).</summary>
    public LevelObjectEnabler Enabler => Tree.GetComponent<LevelObjectEnabler>() ?? Tree.AddComponent<LevelObjectEnabler>();
}
