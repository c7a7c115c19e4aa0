using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// "Harvest": two crop patches to eat (each a short scene and one objective) and the wild boar raiding them to
/// kill (one objective); the tigress and the cub then
/// join the tiger, and at the family spot they take the tiger's coat in the family scene (one objective, from
/// its animation's events); the end cut scene closes the level.
/// </summary>
public static class Level3Story
{
    public const float StartSeconds = 4, CropSeconds = CropEating.SceneSeconds, FamilySeconds = 6.5f, EndSeconds = 5;

    public static void Build(StoryLevelContext c)
    {
        var L = c.Layout;
        SceneObject.DestroyImmediate(c.Marker);
        var spawn = GameplayScene.SpawnFor(L, 3);
        var controls = c.Ui.ControlsOther.Object;
        if (controls.GetComponent<CanvasGroup>() == null) controls.AddComponent<CanvasGroup>();

        // A wild boar raids the farmland beyond the second patch: it goes for the tiger that comes to eat there.
        var boarAt = c.Ground(L.CropPatches[1] + new Vector3(10, 0, 14));
        var boar = StoryScenes.Guard(EnemyAnimals.Boar(c.Scene, c.Content, boarAt));

        for (int i = 0; i < 2; i++)
        {
            var patch = c.Ground(L.CropPatches[i]);
            var crops = c.Scene.Roots.Select(r => r.Transform.FindDeep(c.World.Terrain.Plan.CropPatches[i].Name)).FirstOrDefault(t => t != null);
            var volume = StoryScenes.Trigger(c.Scene, c.Content, $"Crop Patch {i + 1}", patch, 9);
            var marker = StoryScenes.Marker(c.Scene, c.Art, volume.Transform, "Crop Marker", patch);
            var towards = Vector3.Normalize((patch - spawn) with { Y = 0 });
            var scene = c.CutScene($"Crop Cut Scene {i + 1}", CropSeconds,
                c.Above(patch - towards * 10 + new Vector3(4, 0, 0), 2.5f), c.Above(patch - towards * 6 - new Vector3(4, 0, 0), 1.6f), c.Above(patch, 0.6f),
                // The boar fighting the tiger hidden behind its copy would bite at nothing: it keeps out of the picture.
                [new(c.Tiger, c.Ground(patch - towards * 5), patch, Gait: 1)], closesItself: true, alsoHidden: boar.Object);
            var eat = volume.AddComponent<CropEating>();
            eat.cutscene2 = scene;
            eat.playerControlsUI = controls;
            eat.rest1 = crops?.Object;
            eat.rest2 = marker;
        }

        var familyAt = c.Ground(spawn + new Vector3(-10, 0, -6));
        var family = c.Scene.CreateObject("Family", c.Content);
        var tigress = StoryScenes.Companion(AnimalArt.Tigress(c.Scene, c.Art), family.Transform, familyAt, c.Player.Body.Transform, follow: true, winOnMeet: false);
        var cub = StoryScenes.Companion(AnimalArt.Cub(c.Scene, c.Art), family.Transform, familyAt + new Vector3(2, 0, 2), c.Player.Body.Transform, follow: true, winOnMeet: false);

        // The family scene: the tigress nuzzles the tiger (her clip's event closes the scene's objective), the cub plays.
        var spotAt = c.Ground(spawn + new Vector3(-6, 0, 8));
        var spot = StoryScenes.Trigger(c.Scene, c.Content, "Family Spot", spotAt, 3.5f);
        var flag = spot.AddComponent<MeshRenderer>();
        flag.Mesh = PropArt.DestinationFlag();
        flag.Material = c.Art.Painted;
        // Its own mark on the map, told apart from the crop patches' flags.
        var spotIcon = spot.AddComponent<MinimapIcon>();
        spotIcon.Sprite = c.Art.Icons[Icons.MapMission];
        spotIcon.ClampToEdge = true;
        var familyScene = c.CutScene("Family Cut Scene", FamilySeconds,
            c.Above(spotAt + new Vector3(7, 0, 5), 2.5f), c.Above(spotAt + new Vector3(-6, 0, 6), 2f), c.Above(spotAt, 0.8f),
            [
                new(c.Tiger, spotAt, spotAt + new Vector3(0, 0, 0.01f)),
                new(c.Tigress, c.Ground(spotAt + new Vector3(1.8f, 0, 0.6f)), c.Ground(spotAt + new Vector3(1.8f, 0, 0.6f)), State: AnimalStates.Family1),
                new(c.Cub, c.Ground(spotAt + new Vector3(-1.2f, 0, 1.6f)), c.Ground(spotAt + new Vector3(-1.2f, 0, 1.6f)), State: AnimalStates.Family2),
            ], closesItself: true);
        var mom = familyScene.GetComponentsInChildren<CutSceneActor>(true).First(a => a.State == AnimalStates.Family1).Object;
        var coat = mom.AddComponent<ChangeMaterial>();
        coat.Horse_tex = [c.Art.TigerSkinTexture(TigerSkin.Snow), c.Art.TigerSkinTexture(TigerSkin.Shadow)];
        var point = spot.AddComponent<activeCutscene>();
        point.cutscene2 = familyScene;
        point.spotpoint = spot;

        var home = c.Ground(L.Den);
        var toHome = Vector3.Normalize((home - spotAt) with { Y = 0 });
        var closing = c.CutScene("End Cut Scene", EndSeconds,
            c.Above(spotAt + toHome * 16 + new Vector3(5, 0, 0), 3), c.Above(spotAt + toHome * 20 - new Vector3(4, 0, 0), 4), c.Above(spotAt + toHome * 8, 0.8f),
            [
                new(c.Tiger, spotAt, spotAt + toHome * 12),
                new(c.Tigress, spotAt + new Vector3(2, 0, 0), spotAt + toHome * 12 + new Vector3(2, 0, 0)),
                new(c.Cub, spotAt + new Vector3(-1.5f, 0, 1), spotAt + toHome * 12 + new Vector3(-1.5f, 0, 1)),
            ]);

        // The opening: the farmland and its first patch, the tiger walking out to it.
        var firstPatch = c.Ground(L.CropPatches[0]);
        var toPatch = Vector3.Normalize((firstPatch - spawn) with { Y = 0 });
        var opening = c.CutScene("Start Cut Scene", StartSeconds,
            c.Above(spawn - toPatch * 6 + new Vector3(0, 0, 6), 5), c.Above(spawn + toPatch * 6 + new Vector3(5, 0, 0), 3), c.Above(spawn + toPatch * 10, 0.8f),
            [new(c.Tiger, c.Ground(spawn + toPatch * 2), c.Ground(spawn + toPatch * 12))]);

        var enabler = c.Enabler;
        enabler.CutSceneOnStart = true;
        enabler.OnStartCutScene = opening;
        enabler.StartSceneTime = StartSeconds;
        enabler.CompanionsEnabled = true;
        enabler.Companions = [tigress.Object, cub.Object];
        enabler.CutSceneOnEnd = true;
        enabler.OnEndCutScene = closing;
        enabler.EndSceneTime = EndSeconds;
    }
}
