using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The intro camera of the story levels: while the level waits frozen behind its instruction panel, a camera
/// of its own circles down over the level's starting place (the state "IntroScene", in real time), then the
/// view fades. Closing the panel switches the rig off and the level's own opening takes over.
/// </summary>
public static class IntroRig
{
    public const float FlightSeconds = 7;
    /// <summary>Over the follow camera, under the cut scenes' cameras.</summary>
    public const float CameraDepth = 7;

    public static SceneObject Build(Scene scene, LevelManager lm, WorldLayout layout, int levels)
    {
        var places = scene.CreateObject("Intro Places");
        var points = new Transform[levels];
        for (int i = 0; i < levels; i++)
        {
            var p = scene.CreateObject($"Intro Place {i + 1}", places.Transform);
            p.Transform.Position = GameplayScene.SpawnFor(layout, i + 1);
            points[i] = p.Transform;
        }

        var rig = scene.CreateObject("Intro Camera Rig");
        var camObj = scene.CreateObject("Intro Camera", rig.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = CameraDepth;
        cam.FieldOfView = 55;
        var flight = camObj.AddComponent<Animator>();
        flight.UseRealTime = true;
        var controller = new AnimationController("Intro");
        controller.BaseLayer.AddState(Cinematic.IntroState, Flight());
        flight.Controller = controller;

        var canvas = Ui.Canvas(scene, "Intro Fade Canvas", sortingOrder: -20);
        canvas.Transform.SetParent(rig.Transform, keepWorldPose: false);
        var dark = Ui.Backdrop(canvas.Transform, "Fade", dim: 0);
        var fadeAnimator = dark.Object.AddComponent<Animator>();
        fadeAnimator.UseRealTime = true;
        var fadeController = new AnimationController("Intro Fade");
        fadeController.AddBool(Cinematic.FadeParameter);
        fadeAnimator.Controller = fadeController;
        var fader = dark.Object.AddComponent<IntroFader>();
        fader.Animator = fadeAnimator;
        fader.Image = dark;

        var intro = rig.AddComponent<Cinematic>();
        intro.camCivilianPoints = points;
        intro.points = rig.Transform;
        intro.cameraFader = fadeAnimator;
        intro.cinamaticCameraAnimator = flight;
        if (lm.Intruction != null) lm.Intruction.AddComponent<IntroEndsWithInstruction>().Rig = rig;
        // Only a story level waits behind its instruction; anywhere else the rig's request would freeze the game.
        rig.SetActive(GameManager.Instance.Mode == 1);
        return rig;
    }

    /// <summary>A descending arc round the starting place, always looking at the ground just above it.</summary>
    static AnimationClip Flight()
    {
        static Vector3 At(float t)
        {
            // It ends on the south-east of the place: the den, the first level's place, stands to the north-west of it.
            float angle = MathF.PI * (-0.85f + 0.6f * t);
            float radius = 38 - 16 * t, height = 26 - 14 * t;
            return new Vector3(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle));
        }
        var look = new Vector3(0, 1.5f, 0);
        return new ClipBuilder(Cinematic.IntroState, FlightSeconds).WithSamples(48)
            .Move(".", At)
            .Rotate(".", t => MathUtil.LookRotation(Vector3.Normalize(look - At(t)), Vector3.UnitY))
            .Build();
    }
}
