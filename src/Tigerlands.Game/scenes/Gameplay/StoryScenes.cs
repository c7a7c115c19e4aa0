using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>One animal acting in a cut scene: what it is, where it goes and how.</summary>
public sealed record CutSceneRole(Func<SceneObject> Model, Vector3 From, Vector3 To, float Gait = 1, string? State = null);

/// <summary>The pieces the story levels are made of: trigger points, markers, cut scenes, family members, meat.</summary>
public static class StoryScenes
{
    /// <summary>Cut-scene cameras draw over the follow camera and the side camera.</summary>
    public const float CutSceneCameraDepth = 8;

    /// <summary>A trigger volume of <paramref name="radius"/> on the ground at <paramref name="at"/>.</summary>
    public static SceneObject Trigger(Scene scene, Transform parent, string name, Vector3 at, float radius)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = at;
        var volume = o.AddComponent<SphereCollider>();
        volume.Radius = radius;
        volume.IsTrigger = true;
        return o;
    }

    /// <summary>A flag on the ground with a minimap icon.</summary>
    public static SceneObject Marker(Scene scene, ArtLibrary art, Transform parent, string name, Vector3 at, string icon = Icons.MapDestination)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = at;
        var flag = o.AddComponent<MeshRenderer>();
        flag.Mesh = PropArt.DestinationFlag();
        flag.Material = art.Painted;
        var mapIcon = o.AddComponent<MinimapIcon>();
        mapIcon.Sprite = art.Icons[icon];
        mapIcon.ClampToEdge = true;
        // Where to go next: larger than the animals' marks, so it is found at the map's edge.
        mapIcon.Size = 32f;
        mapIcon.Color = Color.White;
        return o;
    }

    /// <summary>
    /// A cut scene, hidden until something shows it: its own camera gliding from <paramref name="cameraFrom"/> to
    /// <paramref name="cameraTo"/> while watching <paramref name="focus"/>, and the animals acting. With
    /// <paramref name="closesItself"/> it switches off after <paramref name="seconds"/>.
    /// </summary>
    public static SceneObject CutScene(Scene scene, Transform parent, string name, float seconds, Vector3 cameraFrom, Vector3 cameraTo,
        Vector3 focus, IEnumerable<CutSceneRole> roles, bool closesItself = false)
    {
        var root = scene.CreateObject(name, parent);
        var look = scene.CreateObject("Focus", root.Transform);
        look.Transform.Position = focus;
        var camObj = scene.CreateObject("Cut Scene Camera", root.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = CutSceneCameraDepth;
        cam.FieldOfView = 50;
        var glide = camObj.AddComponent<CutSceneCamera>();
        glide.From = cameraFrom;
        glide.To = cameraTo;
        glide.Focus = look.Transform;
        glide.FocusOffset = Vector3.Zero;
        glide.Duration = seconds;
        if (closesItself) glide.AutoHide = root;
        foreach (var role in roles) Actor(root.Transform, role, seconds);
        root.SetActive(false);
        return root;
    }

    static void Actor(Transform parent, CutSceneRole role, float seconds)
    {
        var model = role.Model();
        model.Transform.SetParent(parent, keepWorldPose: false);
        var actor = model.AddComponent<CutSceneActor>();
        actor.From = role.From;
        actor.To = role.To;
        actor.Duration = seconds;
        actor.Gait = role.Gait;
        actor.State = role.State;
        actor.Animator = AnimalAnimations.Attach(model);
    }

    /// <summary>A family member standing at <paramref name="at"/>, asleep until the level wakes it: agent and follower start off.</summary>
    public static CompanionAI Companion(SceneObject model, Transform parent, Vector3 at, Transform target, bool follow, bool winOnMeet)
    {
        model.Transform.SetParent(parent, keepWorldPose: false);
        model.Transform.Position = at;
        var animator = AnimalAnimations.Attach(model);
        model.AddComponent<CompanionGait>().Animator = animator;
        var agent = model.AddComponent<NavigationAgent>();
        agent.Speed = 7.5f;
        agent.Acceleration = 20;
        agent.StoppingDistance = 4;
        agent.Enabled = false;
        var ai = model.AddComponent<CompanionAI>();
        ai.anim = animator;
        ai.target = target;
        ai.IsFollow = follow;
        ai.IsWinOnMeet = winOnMeet;
        ai.Enabled = false;
        return ai;
    }

    /// <summary>Meat on the ground: a trigger with the eating sound, its visible piece (child 0) with a minimap icon.</summary>
    public static Meat Meat(Scene scene, ArtLibrary art, Transform parent, Vector3 at)
    {
        var o = Trigger(scene, parent, "Meat", at, 1.6f);
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = GameSounds.Bite;
        sound.SpatialBlend = 1;
        var piece = scene.CreateObject("Meat Piece", o.Transform);
        piece.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var r = piece.AddComponent<MeshRenderer>();
        r.Mesh = PropArt.Meat();
        r.Material = art.Painted;
        var icon = piece.AddComponent<MinimapIcon>();
        icon.Sprite = art.Icons[Icons.MapMeat];
        return o.AddComponent<Meat>();
    }

    /// <summary>Within this distance a guarding animal goes for the tiger.</summary>
    public const float GuardReach = 30;

    /// <summary>
    /// Makes <paramref name="animal"/> fight: it goes for the tiger once the tiger comes within
    /// <see cref="GuardReach"/>, and bites. Its distance starts out far, since one not yet measured reads as 0
    /// and would start the fight on the first frame wherever the tiger is.
    /// </summary>
    public static EnemyAIAgent Guard(EnemyAIAgent animal)
    {
        animal.EnemyAttack = true;
        animal.distancce = float.MaxValue;
        return animal;
    }

    /// <summary>The skin of the character being played.</summary>
    public static TigerSkin ChosenSkin => (TigerSkin)(Math.Clamp(BusSelection.vehcileNumber, 1, 4) - 1);
}
