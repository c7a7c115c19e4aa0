using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Scenes for looking at the art: "gallery" (every model in rows), "gallery-close" (the tigers and the family up
/// close), "gallery-effects" (the effects row), "gallery-strip" (one clip as a strip of stills, <see cref="PoseStrip"/>) and views of the whole world ("world", "world-den", "world-farm", "world-outpost", "world-ford"),
/// each with a camera and a warm sun.
/// </summary>
public static class ArtScenes
{
    public static readonly string[] WorldViews = ["world", "world-den", "world-farm", "world-outpost", "world-ford"];

    /// <summary>Every scene name registered here (the gallery itself is registered by the build list).</summary>
    public static readonly string[] Names = ["gallery-close", "gallery-effects", PoseStrip.SceneName, .. WorldViews];

    public static void Register(SceneManager scenes)
    {
        foreach (var view in WorldViews)
        {
            var name = view;
            scenes.RegisterExtra(name, s => BuildWorldView(s, name));
        }
        scenes.RegisterExtra("gallery-effects", BuildEffectsView);
        scenes.RegisterExtra(PoseStrip.SceneName, s => PoseStrip.Build(s, PoseStrip.Parse(Environment.GetEnvironmentVariable(PoseStrip.Variable))));
        scenes.RegisterExtra("gallery-close", s =>
        {
            GalleryScene.Build(s);
            AddSunAndCamera(s, new Vector3(-3.5f, 1.9f, 7.8f), new Vector3(-3.5f, 0.7f, 2.5f), 45f, 90f, 260f).AddComponent<FreeCamera>();
        });
    }

    /// <summary>The gallery seen from just behind the row of effects.</summary>
    static void BuildEffectsView(Scene scene)
    {
        GalleryScene.Build(scene);
        var row = GalleryScene.EffectsRow;
        AddSunAndCamera(scene, row + new Vector3(0, 2.4f, 8.8f), row + new Vector3(0, 0.9f, 0), 58f, 90f, 260f).AddComponent<FreeCamera>();
    }

    /// <summary>The gallery with its light and a free camera.</summary>
    public static void BuildGallery(Scene scene)
    {
        GalleryScene.Build(scene);
        AddSunAndCamera(scene, GalleryScene.ViewPoint, GalleryScene.LookAt, 55f, 90f, 260f).AddComponent<FreeCamera>();
    }

    public static void BuildWorldView(Scene scene, string view)
    {
        var world = ArtLibrary.Of(scene.Host).World();
        WorldBuilder.Build(scene, world);
        var l = world.Layout;
        var (eye, target) = view switch
        {
            "world-den" => (l.Den + new Vector3(22, 9, -20), l.Den + new Vector3(0, 2, 0)),
            "world-farm" => (l.CropPatches[0] + new Vector3(-34, 14, -30), l.CropPatches[0]),
            "world-outpost" => (l.Level(6).Center + new Vector3(45, 28, 45), l.Level(6).Center),
            "world-ford" => (l.RiverFord + new Vector3(-40, 14, 30), l.RiverFord),
            _ => (new Vector3(-20, 120, 260), new Vector3(0, 0, 20)),
        };
        AddSunAndCamera(scene, eye, target, 60f, view == "world" ? 250f : 90f, view == "world" ? 700f : 320f);
    }

    static SceneObject AddSunAndCamera(Scene scene, Vector3 eye, Vector3 target, float fov, float fogStart, float fogEnd)
    {
        var settings = RenderSettings.AddWithSun(scene, new Vector3(-40f, 35f, 0f), Color.FromHex(0xFFE4BC), 1.15f);
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        settings.ShadowDistance = 80f;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainTag;
        camObj.Transform.Position = eye;
        camObj.Transform.LookAt(target);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.FarClip = fogEnd + 50f;
        settings.ShadowFocus = null;
        return camObj;
    }
}
