using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;
using Canvas = Tigerlands.Engine.Interface.Canvas;

namespace Tigerlands.Game;

/// <summary>What an enemy animal does in its level.</summary>
public enum EnemyRole
{
    /// <summary>The rival horse of level 1: its death is recorded for the level.</summary>
    Horse,
    /// <summary>The racing stag of level 2: runs to its goal once the race starts.</summary>
    RaceStag,
    /// <summary>A wolf of level 4: engages within 30 and bites.</summary>
    Wolf,
    /// <summary>The shy deer of level 5: flees when hit.</summary>
    ShyDeer,
    /// <summary>The wild boar raiding the farmland in level 3: engages within 30 and bites.</summary>
    Boar,
}

/// <summary>
/// Builds enemy animals: the model, its navigation agent, body collider, head and neck hit area, bite with <see cref="EnemyHitBox"/>,
/// animation controller, health bar and distance badge over the head, blood and death effects, minimap icon
/// and the <see cref="EnemyAIAgent"/> with the flags of its role. The agent chases the level's player root
/// unless a target is given (the racer's goal).
/// </summary>
public static class EnemyAnimals
{
    public const string MarkerCanvasName = "Enemy Markers";

    /// <summary>The layer of the enemy animals' bodies: the player's ground ray passes through it.</summary>
    public const int AnimalLayer = GameLayers.Animals;

    public static EnemyAIAgent Horse(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.Horse);

    /// <summary>The race opponent; <paramref name="goal"/> is where it runs (the level manager starts it).</summary>
    public static EnemyAIAgent RaceStag(Scene scene, Transform? parent, Vector3 position, Transform? goal = null) =>
        Animal(scene, parent, position, EnemyRole.RaceStag, target: goal);

    public static EnemyAIAgent Wolf(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.Wolf);

    public static EnemyAIAgent Boar(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.Boar);

    public static EnemyAIAgent ShyDeer(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.ShyDeer);

    /// <summary>
    /// Any role. <paramref name="model"/> is re-parented under the animal; the bite sits at its bone "Mouth" or
    /// "Head" (without either, in front of the body). Without a model the art's animal of the role is built and
    /// is the root itself, with its species' enemy animation controller.
    /// </summary>
    public static EnemyAIAgent Animal(Scene scene, Transform? parent, Vector3 position, EnemyRole role,
        SceneObject? model = null, Transform? target = null)
    {
        var look = Looks(role);
        SceneObject root;
        if (model == null)
        {
            // The art's animal is itself the root: its rig, clips and bones sit where the animator looks.
            root = ArtModel(scene, role);
            root.Name = look.Name;
            root.Transform.SetParent(parent, false);
        }
        else
        {
            root = scene.CreateObject(look.Name, parent);
            model.Transform.SetParent(root.Transform, false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
        }
        root.Tag = "Enemy";
        Layers.Define(AnimalLayer, "Animals");
        // Animals never touch one another through physics (they are kinematic and keep apart by their agents):
        // a pack crowding the tiger would otherwise make every pair of their bite and head volumes a trigger pair.
        Physics.IgnoreLayerCollision(AnimalLayer, AnimalLayer);
        root.Layer = AnimalLayer;
        root.Transform.Position = position;

        // Moved by its agent: a kinematic body so that triggers see it and it pushes without being pushed.
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = true;
        body.FreezeRotation = true;
        var hull = root.AddComponent<CapsuleCollider>();
        hull.Direction = CapsuleDirection.Z;
        hull.Radius = look.Size.X * 0.5f;
        hull.Height = look.Size.Z;
        hull.Center = new Vector3(0, look.Size.Y * 0.5f, 0);

        var nav = root.AddComponent<NavigationAgent>();
        nav.Speed = look.Speed;
        nav.Acceleration = 20;
        // Stopping short of the tiger's centre by its own half-length plus the tiger's chest, so a biting animal
        // stands at the tiger's side instead of pushing in under it where no jaw reaches.
        nav.StoppingDistance = look.Size.Z * 0.8f + 0.5f;
        nav.Radius = look.Size.X * 0.5f;
        nav.UpdateRotation = false;

        // Animals of the art get their species' enemy moves, whose bite calls ColliderEnable; any other model
        // gets a bare animator that still carries the agent's flags.
        if (root.GetComponent<Rig>() != null) AnimalAnimations.Attach(root, AnimalRole.Enemy);
        else root.AddComponent<Animator>();
        // A pack poses its far and unseen members less often; their moves and bites still run every frame.
        root.GetComponent<Animator>()!.PoseLevelOfDetail = true;

        var rig = root.GetComponent<Rig>();
        var mouth = rig?.Bone(QuadrupedBones.Mouth) ?? root.Transform.FindDeep("Mouth");
        var biteObj = scene.CreateObject("Bite", mouth ?? root.Transform.FindDeep("Head") ?? root.Transform);
        if (mouth != null) biteObj.Transform.LocalPosition = Vector3.Zero;
        else biteObj.Transform.Position = root.Transform.Position + new Vector3(0, look.Size.Y * 0.7f, -look.Size.Z * 0.6f);
        var bite = biteObj.AddComponent<CapsuleCollider>();
        bite.IsTrigger = true;
        bite.Direction = CapsuleDirection.Z;
        // A horse's head stays high even as it strikes: its bite reaches farther down to meet a tiger's back.
        bite.Radius = look.Size.X * (role == EnemyRole.Horse ? 0.9f : 0.45f);
        bite.Height = look.Size.Z * 0.6f;
        bite.Enabled = false;
        var hitBox = biteObj.AddComponent<EnemyHitBox>();
        hitBox.ParticlePoint = biteObj.Transform;
        hitBox.BloodParticles = BloodTemplate(scene, root.Transform);
        var headArea = HeadArea(scene, rig, root.Transform, look);

        var blood = Blood(scene, root.Transform, "Blood", new Vector3(0, look.Size.Y * 0.8f, 0), looping: true);
        blood.SetActive(false);
        var death = Blood(scene, root.Transform, "Death", new Vector3(0, look.Size.Y * 0.5f, 0), looping: false).GetComponent<ParticleSystem>()!;
        death.PlayOnEnable = false;
        death.Bursts.Add(new ParticleBurst(0, 40));
        death.RateOverTime = 0;

        var icon = root.AddComponent<MinimapIcon>();
        icon.Color = role == EnemyRole.ShyDeer ? new Color(0.95f, 0.8f, 0.3f) : new Color(0.9f, 0.2f, 0.15f);
        icon.Shape = MinimapIconShape.Triangle;
        icon.RotateWithObject = true;

        var overHead = scene.CreateObject("OverHead", root.Transform);
        overHead.Transform.LocalPosition = new Vector3(0, look.Size.Y + 0.6f, 0);
        var (holder, bar, badge, distance) = Marker(scene, look.Name);
        var marker = root.AddComponent<OverheadMarker>();
        marker.holder = holder;
        marker.anchor = overHead.Transform;

        SetLayer(root.Transform, AnimalLayer);

        var agent = root.AddComponent<EnemyAIAgent>();
        agent.targret = target;
        agent.healthSlider = bar;
        agent.bloodPartical = blood;
        agent.headCollider = biteObj;
        if (headArea != null) agent.bodyColliders = [headArea];
        agent.death = death;
        agent.distText = distance;
        agent.distImg = badge;
        agent.walkRadius = 40;
        switch (role)
        {
            case EnemyRole.Horse: agent.EnemyHorse = true; break;
            case EnemyRole.RaceStag: agent.IsRace = true; agent.EnemyStag = true; break;
            case EnemyRole.Wolf or EnemyRole.Boar: agent.EnemyAttack = true; break;
            case EnemyRole.ShyDeer: agent.Beware = true; break;
        }
        return agent;
    }

    /// <summary>
    /// The first-meeting hint: a sphere of <paramref name="radius"/> that follows <paramref name="player"/> and
    /// wakes the attack button's animation at the first enemy, quiets the run button's at the second. It rides
    /// on a body of its own so that the player's own volumes do not hear what it touches.
    /// </summary>
    public static checkEnemy EnemyHint(Transform player, Animator? attackButton, Animator? runButton, float radius = 14)
    {
        var o = player.Object.Scene.CreateObject("Enemy Hint", player);
        o.Transform.LocalPosition = Vector3.Zero;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var zone = o.AddComponent<SphereCollider>();
        zone.Radius = radius;
        zone.IsTrigger = true;
        var hint = o.AddComponent<checkEnemy>();
        hint.atackBtn = attackButton;
        hint.runbtn = runButton;
        return hint;
    }

    /// <summary>A box at <paramref name="position"/> that shows <paramref name="camera"/> for 2 s the first time the player walks in.</summary>
    public static EnemyCamera CutInCamera(Scene scene, Transform? parent, Vector3 position, Vector3 size, SceneObject camera)
    {
        var o = scene.CreateObject("Enemy Camera Zone", parent);
        o.Transform.Position = position;
        var zone = o.AddComponent<BoxCollider>();
        zone.Size = size;
        zone.IsTrigger = true;
        camera.SetActive(false);
        var cut = o.AddComponent<EnemyCamera>();
        cut.camera1 = camera;
        return cut;
    }

    /// <summary>
    /// The head and neck as a place to be hit: a capsule from the neck's root to the mouth, riding on the head
    /// bone. The body collider only covers the trunk; the head stands above and ahead of it. A trigger, so it
    /// pushes nothing and stops no ray: the player's hit boxes find the animal through it.
    /// </summary>
    static CapsuleCollider? HeadArea(Scene scene, Rig? rig, Transform root, Look look)
    {
        var neck = rig?.Bone(QuadrupedBones.Neck) ?? root.FindDeep("Neck");
        var head = rig?.Bone(QuadrupedBones.Head) ?? root.FindDeep("Head");
        if (neck == null || head == null) return null;
        var mouth = rig?.Bone(QuadrupedBones.Mouth) ?? root.FindDeep("Mouth") ?? head;
        var from = neck.Position;
        var to = mouth.Position;
        var along = to - from;
        if (along.LengthSquared() < 1e-6f) return null;
        float radius = look.Size.X * 0.28f;
        var o = scene.CreateObject("Head Hit Area", head);
        o.Transform.Position = (from + to) * 0.5f;
        o.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        var c = o.AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.Z;
        c.Radius = radius;
        c.Height = along.Length() + 2 * radius;
        c.IsTrigger = true;
        return c;
    }

    readonly record struct Look(string Name, Vector3 Size, float Speed);

    static Look Looks(EnemyRole role) => role switch
    {
        EnemyRole.Horse => new("Enemy Horse", new Vector3(0.8f, 1.6f, 2.2f), 7f),
        EnemyRole.RaceStag => new("Race Stag", new Vector3(0.6f, 1.25f, 1.7f), 9f),
        EnemyRole.ShyDeer => new("Shy Deer", new Vector3(0.55f, 1.1f, 1.4f), 6f),
        EnemyRole.Boar => new("Wild Boar", new Vector3(0.6f, 0.9f, 1.4f), 6f),
        _ => new("Wolf", new Vector3(0.55f, 0.85f, 1.5f), 6.5f),
    };

    static SceneObject ArtModel(Scene scene, EnemyRole role)
    {
        var art = ArtLibrary.Of(scene.Host);
        return role switch
        {
            EnemyRole.Horse => AnimalArt.Horse(scene, art),
            EnemyRole.RaceStag => AnimalArt.Stag(scene, art),
            EnemyRole.ShyDeer => AnimalArt.Deer(scene, art),
            EnemyRole.Boar => AnimalArt.Boar(scene, art),
            _ => AnimalArt.Wolf(scene, art),
        };
    }

    static SceneObject Blood(Scene scene, Transform parent, string name, Vector3 at, bool looping)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = looping;
        p.Duration = looping ? 1f : 0.6f;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.StartSize = new FloatRange(0.08f, 0.18f);
        p.StartColor = new Color(0.55f, 0.03f, 0.03f);
        p.GravityModifier = 1;
        p.RateOverTime = 30;
        p.Shape = EmitterShape.Sphere;
        p.ShapeRadius = 0.2f;
        return o;
    }

    // The bite's blood is copied at the bite for every bite; each copy removes itself once it has burst.
    // The template waits under a hidden holder, so that it is itself shown and its copies play at once.
    internal static SceneObject BloodTemplate(Scene scene, Transform parent)
    {
        var shelf = scene.CreateObject("Templates", parent);
        shelf.SetActive(false);
        var o = Blood(scene, shelf.Transform, "Bite Blood", Vector3.Zero, looping: false);
        var p = o.GetComponent<ParticleSystem>()!;
        p.RateOverTime = 0;
        p.Bursts.Add(new ParticleBurst(0, 16));
        // A copy is made for every bite; its pool needs room for its one burst, not the default thousand.
        p.MaxParticles = 16;
        o.AddComponent<RemoveAfter>().seconds = 1.5f;
        return o;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.Object.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    internal static (RectLayout holder, Slider bar, SceneObject badge, Text distance) Marker(Scene scene, string name)
    {
        var canvas = MarkerCanvas(scene);
        // Sized to what it shows: the crowd's layout keeps these boxes apart.
        var holder = Ui.Element(canvas.Transform, name + " Marker", Ui.TopLeft, Vector2.Zero, new Vector2(124, 50));
        holder.Pivot = new Vector2(0.5f, 1f);
        var bar = Ui.Bar(holder.Transform, "Health", Ui.Top, Vector2.Zero, new Vector2(120, 14), new Color(0.85f, 0.15f, 0.1f));
        var badge = Ui.Panel(holder.Transform, "Distance", Ui.Top, new Vector2(0, 20), new Vector2(64, 28), new Color(0, 0, 0, 0.55f));
        var text = Ui.Text(badge.Transform, "Value", "", Ui.Center, Vector2.Zero, new Vector2(64, 28), fontSize: 20, bold: true);
        holder.Object.SetActive(false);
        return (holder, bar, badge.Object, text);
    }

    static Canvas MarkerCanvas(Scene scene)
    {
        foreach (var r in scene.Roots)
            if (r.Name == MarkerCanvasName && r.GetComponent<Canvas>() is { } existing) return existing;
        // Under the game's own panels and controls.
        return Ui.Canvas(scene, MarkerCanvasName, sortingOrder: -10);
    }
}
