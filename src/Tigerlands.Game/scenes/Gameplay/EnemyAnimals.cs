using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Scenes;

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
}

/// <summary>
/// Builds enemy animals: the model, its navigation agent, body collider, bite with <see cref="EnemyHitBox"/>,
/// animation controller, health bar and distance badge over the head, blood and death effects, minimap icon
/// and the <see cref="EnemyAIAgent"/> with the flags of its role. The agent chases the level's player root
/// unless a target is given (the racer's goal).
/// </summary>
public static class EnemyAnimals
{
    public const string MarkerCanvasName = "Enemy Markers";

    public static EnemyAIAgent Horse(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.Horse);

    /// <summary>The race opponent; <paramref name="goal"/> is where it runs (the level manager starts it).</summary>
    public static EnemyAIAgent RaceStag(Scene scene, Transform? parent, Vector3 position, Transform? goal = null) =>
        Animal(scene, parent, position, EnemyRole.RaceStag, target: goal);

    public static EnemyAIAgent Wolf(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.Wolf);

    public static EnemyAIAgent ShyDeer(Scene scene, Transform? parent, Vector3 position) => Animal(scene, parent, position, EnemyRole.ShyDeer);

    /// <summary>
    /// Any role. <paramref name="model"/> is re-parented under the animal; it should hold a child "Head" (the bite
    /// sits there; without one the bite is put in front of the body). Without a model a plain one is made.
    /// </summary>
    public static EnemyAIAgent Animal(Scene scene, Transform? parent, Vector3 position, EnemyRole role,
        SceneObject? model = null, Transform? target = null)
    {
        var look = Looks(role);
        var root = scene.CreateObject(look.Name, parent);
        root.Tag = "Enemy";
        root.Transform.Position = position;

        model ??= PlainModel(scene, look);
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;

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
        nav.StoppingDistance = look.Size.Z * 0.8f;
        nav.Radius = look.Size.X * 0.5f;
        nav.UpdateRotation = false;

        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller(look);

        var head = model.Transform.FindDeep("Head") ?? root.Transform;
        var biteObj = scene.CreateObject("Bite", head);
        biteObj.Transform.Position = root.Transform.Position + new Vector3(0, look.Size.Y * 0.7f, -look.Size.Z * 0.6f);
        var bite = biteObj.AddComponent<CapsuleCollider>();
        bite.IsTrigger = true;
        bite.Direction = CapsuleDirection.Z;
        bite.Radius = look.Size.X * 0.45f;
        bite.Height = look.Size.Z * 0.6f;
        bite.Enabled = false;
        var hitBox = biteObj.AddComponent<EnemyHitBox>();
        hitBox.ParticlePoint = biteObj.Transform;
        hitBox.BloodParticles = BloodTemplate(scene, root.Transform);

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

        var agent = root.AddComponent<EnemyAIAgent>();
        agent.targret = target;
        agent.healthSlider = bar;
        agent.bloodPartical = blood;
        agent.headCollider = biteObj;
        agent.death = death;
        agent.distText = distance;
        agent.distImg = badge;
        agent.walkRadius = 40;
        switch (role)
        {
            case EnemyRole.Horse: agent.EnemyHorse = true; break;
            case EnemyRole.RaceStag: agent.IsRace = true; agent.EnemyStag = true; break;
            case EnemyRole.Wolf: agent.EnemyAttack = true; break;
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

    readonly record struct Look(string Name, Vector3 Size, Color Coat, float Speed);

    static Look Looks(EnemyRole role) => role switch
    {
        EnemyRole.Horse => new("Enemy Horse", new Vector3(0.9f, 1.6f, 2.2f), new Color(0.45f, 0.3f, 0.2f), 7f),
        EnemyRole.RaceStag => new("Race Stag", new Vector3(0.8f, 1.5f, 1.9f), new Color(0.6f, 0.42f, 0.25f), 9f),
        EnemyRole.ShyDeer => new("Shy Deer", new Vector3(0.6f, 1.2f, 1.4f), new Color(0.75f, 0.55f, 0.35f), 6f),
        _ => new("Wolf", new Vector3(0.6f, 0.9f, 1.5f), new Color(0.45f, 0.45f, 0.48f), 6.5f),
    };

    /// <summary>A stand-in model: body, head and four legs as separate bones, so clips and the bite have joints.</summary>
    static SceneObject PlainModel(Scene scene, Look look)
    {
        var s = look.Size;
        var model = scene.CreateObject("Model");
        var material = new Material(look.Name) { Color = Color.White };
        SceneObject Part(string name, Transform parent, Vector3 at, Vector3 size, Color color)
        {
            var o = scene.CreateObject(name, parent);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Shapes.Box(size, color);
            r.Material = material;
            return o;
        }
        float legH = s.Y * 0.45f;
        var torso = Part("Body", model.Transform, new Vector3(0, legH + s.Y * 0.2f, 0), new Vector3(s.X, s.Y * 0.4f, s.Z * 0.75f), look.Coat);
        Part("Head", torso.Transform, new Vector3(0, s.Y * 0.3f, -s.Z * 0.45f), new Vector3(s.X * 0.6f, s.Y * 0.35f, s.Z * 0.3f), look.Coat);
        var legColor = Color.Lerp(look.Coat, Color.Black, 0.3f);
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * s.X * 0.3f, z = (i < 2 ? -1 : 1) * s.Z * 0.3f;
            var hip = scene.CreateObject(i < 2 ? (i == 0 ? "LegFL" : "LegFR") : (i == 2 ? "LegBL" : "LegBR"), model.Transform);
            hip.Transform.LocalPosition = new Vector3(x, legH, z);
            Part("Shin", hip.Transform, new Vector3(0, -legH * 0.5f, 0), new Vector3(s.X * 0.2f, legH, s.X * 0.2f), legColor);
        }
        return model;
    }

    /// <summary>Idle, move, bite, hit and death, driven by the agent's IsMove, IsAttack, IsHit and IsDie.</summary>
    static AnimationController Controller(Look look)
    {
        var c = new AnimationController(look.Name + " moves")
            .AddBool("IsMove").AddBool("IsAttack").AddBool("IsHit").AddTrigger("IsDie");
        var idle = new ClipBuilder("Idle", 2f).Looping()
            .Rotate("Model/Body/Head", t => new Vector3(4 * MathF.Sin(t * MathF.Tau), 0, 0)).Build();
        var move = new ClipBuilder("Move", 0.6f).Looping()
            .Rotate("Model/LegFL", t => new Vector3(30 * MathF.Sin(t * MathF.Tau), 0, 0))
            .Rotate("Model/LegBR", t => new Vector3(30 * MathF.Sin(t * MathF.Tau), 0, 0))
            .Rotate("Model/LegFR", t => new Vector3(-30 * MathF.Sin(t * MathF.Tau), 0, 0))
            .Rotate("Model/LegBL", t => new Vector3(-30 * MathF.Sin(t * MathF.Tau), 0, 0))
            .Build();
        // The lunge opens the bite; the agent closes it again 2 s later.
        var attack = new ClipBuilder("Attack", 1.2f).Looping()
            .Rotate("Model/Body", t => new Vector3(-12 * MathF.Sin(t * MathF.PI), 0, 0))
            .Event(0.35f, "ColliderEnable").Build();
        var hit = new ClipBuilder("Hit", 0.5f)
            .Rotate("Model/Body", t => new Vector3(0, 0, 10 * MathF.Sin(t * MathF.PI))).Build();
        var die = new ClipBuilder("Die", 1f)
            .Rotate("Model", t => new Vector3(0, 0, 85 * MathF.Min(1, t * 1.5f))).Build();

        var layer = c.BaseLayer;
        layer.AddState("Idle", idle);
        layer.AddState("Move", move);
        layer.AddState("Attack", attack);
        layer.AddState("Hit", hit);
        layer.AddState("Die", die);
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Die").When("IsDie").Over(0.15f);
        foreach (var from in new[] { "Idle", "Move", "Attack" })
        {
            var state = layer.FindState(from)!;
            if (from != "Attack") state.AddTransition("Attack").When("IsAttack").WhenNot("IsHit").Over(0.15f);
            if (from != "Move") state.AddTransition("Move").When("IsMove").WhenNot("IsAttack").WhenNot("IsHit").Over(0.2f);
            if (from != "Idle") state.AddTransition("Idle").WhenNot("IsMove").WhenNot("IsAttack").WhenNot("IsHit").Over(0.25f);
            state.AddTransition("Hit").When("IsHit").Over(0.1f);
        }
        layer.FindState("Hit")!.AddTransition("Idle").WhenNot("IsHit").Over(0.2f);
        return c;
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
    static SceneObject BloodTemplate(Scene scene, Transform parent)
    {
        var shelf = scene.CreateObject("Templates", parent);
        shelf.SetActive(false);
        var o = Blood(scene, shelf.Transform, "Bite Blood", Vector3.Zero, looping: false);
        var p = o.GetComponent<ParticleSystem>()!;
        p.RateOverTime = 0;
        p.Bursts.Add(new ParticleBurst(0, 16));
        o.AddComponent<RemoveAfter>().seconds = 1.5f;
        return o;
    }

    static (RectLayout holder, Slider bar, SceneObject badge, Text distance) Marker(Scene scene, string name)
    {
        var canvas = MarkerCanvas(scene);
        var holder = Ui.Element(canvas.Transform, name + " Marker", Ui.TopLeft, Vector2.Zero, new Vector2(140, 56));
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

/// <summary>Removes its object a while after it was shown (effect copies).</summary>
public sealed class RemoveAfter : Behaviour
{
    public float seconds = 2;

    protected override void OnEnable() => SceneObject.Destroy(Object, seconds);
}
