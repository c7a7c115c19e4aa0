using System.Numerics;
using System.Runtime.CompilerServices;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game;

/// <summary>
/// Builds the mechanical enemies ready to play: a patrol robot that walks its waypoints, chases and shoots the
/// player's current body, and a gun tower. Each is tagged "PatrolAi", carries its gun with a pooled bullet
/// template, muzzle flash, shot sound, explosion, minimap icon and aim registration (<see cref="SetAutoAim"/>).
/// <code>
/// var route = RobotFactory.Waypoints(scene, content, a, b, c);
/// var robot = RobotFactory.PatrolRobot(scene, content, a, route);   // robot.isObjective, robot.health ...
/// var tower = RobotFactory.Tower(scene, content, towerSpot);
/// </code>
/// Robots aim at <c>Character.Instance.currentController</c> and chase <c>LevelManager.PlayerMain</c>, so the
/// scene needs a <see cref="Character"/> whose current body carries a <see cref="PlayerHealth"/> to be hurt.
/// </summary>
public static class RobotFactory
{
    public const string RobotTag = "PatrolAi";

    /// <summary>Damage of one robot bullet, and of one tower shell.</summary>
    public const int RobotBulletDamage = 2, TowerShellDamage = 6, TowerMissileDamage = 25;

    sealed class Templates
    {
        public required SceneObject Holder;
        public readonly Dictionary<(string ignore, int damage, bool shell), SceneObject> Bullets = [];
        public SceneObject? Sparks, Blood, Blast;
        public readonly Dictionary<(string ignore, int damage), SceneObject> Missiles = [];
    }

    static readonly ConditionalWeakTable<Scene, Templates> templates = new();

    /// <summary>
    /// A patrol robot standing at <paramref name="position"/> on the loop <paramref name="waypoints"/> (none: it
    /// stands and still chases). It fires <paramref name="fireRate"/> bullets a second within its attack range.
    /// </summary>
    public static Patrol PatrolRobot(Scene scene, Transform? parent, Vector3 position, Transform[]? waypoints = null,
        Patrol.EnemyType type = Patrol.EnemyType.Range, float fireRate = 6)
    {
        var art = ArtLibrary.Of(scene.Host);
        var root = MachineArt.PatrolRobot(scene, art, "Patrol Robot");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Tag = RobotTag;

        // Moved by its agent: kinematic, so bullets and the player find it without pushing it.
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FreezeRotation = true;
        var hull = root.AddComponent<CapsuleCollider>();
        hull.Direction = CapsuleDirection.Y;
        hull.Radius = 0.5f;
        hull.Height = 2.4f;
        hull.Center = new Vector3(0, 1.2f, 0);

        var nav = root.AddComponent<NavigationAgent>();
        nav.Speed = 5;
        nav.Acceleration = 20;
        nav.Radius = 0.6f;
        nav.AngularSpeed = 360;
        HumanoidAnimations.Attach(root);

        var rig = root.GetComponent<Rig>()!;
        var muzzle = rig.Bone(HumanoidBones.Muzzle) ?? root.Transform;
        AddGun(root, muzzle, Bullet(scene, RobotTag, RobotBulletDamage, shell: false), fireRate, 1500);

        var robot = root.AddComponent<Patrol>();
        robot.points = waypoints ?? [];
        robot.enemytype = type;
        robot.StartChaseDistance = 22;
        robot.LoseDistance = 36;
        robot.AttackRange = 12;
        robot.bips = rig.Bone(HumanoidBones.Head)?.FindDeep("Visor")?.Object;
        robot.deathEffectt = DeathBlast(root, new Vector3(0, 1.3f, 0));
        robot.deathSound = GameSounds.RobotDeath;
        robot.stepSound = GameSounds.RobotStep;
        AddIcon(root, new Color(0.95f, 0.25f, 0.2f));
        AddBar(root, "Patrol Robot", 2.6f);
        root.AddComponent<SetAutoAim>();
        EnsureDeathSound(scene);
        return robot;
    }

    /// <summary>A gun tower at <paramref name="position"/>: its turret turns on the player's body within 35 and fires shells.</summary>
    public static Tower Tower(Scene scene, Transform? parent, Vector3 position, float fireRate = 3)
    {
        var art = ArtLibrary.Of(scene.Host);
        var root = scene.CreateObject("Gun Tower", parent);
        root.Transform.Position = position;
        root.Tag = RobotTag;
        var model = MachineArt.Tower(scene, art);
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        var animator = MachineAnimations.Attach(model);
        var mast = root.AddComponent<BoxCollider>();
        mast.Size = new Vector3(2.4f, 8.2f, 2.4f);
        mast.Center = new Vector3(0, 4.1f, 0);

        var rig = model.GetComponent<Rig>()!;
        var muzzle = rig.Bone(MachineBones.Muzzle) ?? root.Transform;
        AddGun(root, muzzle, Bullet(scene, RobotTag, TowerShellDamage, shell: true), fireRate, 2200);
        var launcher = AddGun(root, muzzle, Missile(scene, RobotTag, TowerMissileDamage), 0.3f, 1000);
        launcher.FireSound = GameSounds.MissileLaunch;
        launcher.shotLife = 3f;

        var tower = root.AddComponent<Tower>();
        tower.toweModel = model;
        tower.turret = rig.Bone(MachineBones.Turret);
        tower.scanner = animator;
        tower.deathEffectt = DeathBlast(root, new Vector3(0, 7.5f, 0), scale: 2.2f);
        tower.deathSound = GameSounds.Explosion;
        AddIcon(root, new Color(1f, 0.55f, 0.15f));
        AddBar(root, "Gun Tower", 9.6f);
        root.AddComponent<SetAutoAim>();
        return tower;
    }

    /// <summary>
    /// The player's robot form, hidden, under <paramref name="parent"/> (the player root): it walks with the stick
    /// (<see cref="RobotBodyMotor"/>), fires its hitscan gun while "Fire" is held (<see cref="WeaponScript"/>,
    /// <see cref="RobotGunner"/>, <see cref="Weapons"/> at the gun arm's muzzle, aimed by <see cref="AutoAim"/>) and
    /// loses the level when its <see cref="PlayerHealth"/> runs out. Add it to <see cref="Character.controllers"/>.
    /// </summary>
    public static SceneObject PlayerRobotBody(Scene scene, Transform? parent, float health = 300)
    {
        var art = ArtLibrary.Of(scene.Host);
        var root = MachineArt.PatrolRobot(scene, art, "Robot Form", accentHex: 0x2E8CE0, lightHex: 0x40E8FF, chestHex: 0x40E8FF);
        root.Transform.SetParent(parent, false);
        root.Tag = "Player";
        Layers.Define(GameLayers.Player, "Player");
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.Object.Layer = GameLayers.Player;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 200;
        body.FreezeRotation = true;
        var hull = root.AddComponent<CapsuleCollider>();
        hull.Direction = CapsuleDirection.Y;
        hull.Radius = 0.5f;
        hull.Height = 2.4f;
        hull.Center = new Vector3(0, 1.2f, 0);
        var animator = HumanoidAnimations.Attach(root);
        var target = scene.CreateObject("Main Target", root.Transform);
        target.Transform.LocalPosition = new Vector3(0, 1.4f, 0);

        var life = root.AddComponent<PlayerHealth>();
        life.startingHealth = life.currentHealth = health;
        life.useHitDelay = true;
        life.hitDelaySeconds = 0.05f;
        life.playeranimator = animator;

        var rig = root.GetComponent<Rig>()!;
        var muzzle = rig.Bone(HumanoidBones.Muzzle) ?? root.Transform;
        var gun = muzzle.Object.AddComponent<Weapons>();
        gun.power = 25;
        gun.shootEffect = WeaponEffects.ShotTracer(muzzle.Object);
        gun.hitEffect = TemplatesOf(scene).Sparks ??= SparksTemplate(scene, TemplatesOf(scene).Holder);
        var trigger = root.AddComponent<WeaponScript>();
        trigger.FireRate = 6;
        trigger.FireSound = GameSounds.GunShot;
        root.AddComponent<AudioSource>().SpatialBlend = 0;
        root.AddComponent<RobotGunner>().gun = gun;
        root.AddComponent<RobotBodyMotor>().stepSound = GameSounds.RobotStep;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The aim's interface on <paramref name="hud"/>: a crosshair ring that <see cref="AutoAim"/> puts on the nearest
    /// enemy on screen, coloured by <see cref="SetCrossHair"/> along <paramref name="view"/>'s forward; with
    /// <paramref name="character"/>, the bar at the top of the screen that shows the enemy last hit.
    /// </summary>
    public static AutoAim AimInterface(Transform hud, Transform view, Character? character = null)
    {
        var scene = hud.Object.Scene;
        var art = ArtLibrary.Of(scene.Host);
        var o = scene.CreateObject("Cross Hair", hud);
        var image = o.AddComponent<UiImage>();
        image.Sprite = art.Icons[Icons.Aim];
        image.RaycastTarget = false;
        image.Layout.Place(Vector2.Zero, Vector2.Zero, new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        image.Enabled = false;
        var colour = view.Object.AddComponent<SetCrossHair>();
        colour.Crosshair = image;
        var aim = hud.Object.AddComponent<AutoAim>();
        aim.crossHair = o;
        aim.sch = colour;
        if (character != null)
        {
            var bar = Ui.Bar(hud, "Enemy Health", Ui.Top, new Vector2(0, 96), new Vector2(420, 26), new Color(0.85f, 0.15f, 0.1f));
            bar.Object.SetActive(false);
            character.enemyHealthSlider = bar;
        }
        return aim;
    }

    /// <summary>
    /// Readies the level's player for robots: a <see cref="Character"/> on <c>PlayerMain</c> whose current body is
    /// the playing tiger (<c>LevelManager.Player</c>) and whose health is the tiger's, with the robot form as the
    /// second body and a <see cref="BodySwitch"/> when one is given, and the scene's <see cref="SoundManager"/>.
    /// </summary>
    public static Character PlayerForRobots(LevelManager level, SceneObject? robotForm = null)
    {
        var root = level.PlayerMain ?? throw new InvalidOperationException("the level has no PlayerMain");
        var body = level.Player ?? root;
        var character = root.GetComponent<Character>() ?? root.AddComponent<Character>();
        character.myHealth ??= body.GetComponent<Health>();
        character.controllers = robotForm != null ? [body, robotForm] : [body];
        character.currentController = body;
        var scene = root.Scene;
        EnsureSoundManager(scene);
        if (robotForm != null && SceneObject.FindFirst<BodySwitch>(scene.Host) == null)
            scene.CreateObject("Body Switch").AddComponent<BodySwitch>().character = character;
        return character;
    }

    /// <summary>The scene's combat sounds (shots of the ray gun, a robot down, blasts, a change of body), made once.</summary>
    public static SoundManager EnsureSoundManager(Scene scene)
    {
        var found = SceneObject.FindFirst<SoundManager>(scene.Host);
        if (found != null) return found;
        var o = scene.CreateObject("Sound Manager");
        var sounds = o.AddComponent<SoundManager>();
        AudioSource Voice(AudioClip clip, float volume)
        {
            var v = o.AddComponent<AudioSource>();
            v.Clip = clip;
            v.Volume = volume;
            return v;
        }
        sounds.fireSound = Voice(GameSounds.GunShot, 0.6f);
        sounds.targetNutralized = Voice(GameSounds.RobotDeath, 0.9f);
        sounds.Blast = Voice(GameSounds.Explosion, 0.9f);
        sounds.transformingSound = Voice(GameSounds.Transform, 0.9f);
        return sounds;
    }

    /// <summary>Empty markers at <paramref name="points"/> under a "Patrol Route" object: a robot's loop.</summary>
    public static Transform[] Waypoints(Scene scene, Transform? parent, params Vector3[] points)
    {
        var route = scene.CreateObject("Patrol Route", parent);
        var result = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var w = scene.CreateObject($"Waypoint {i + 1}", route.Transform);
            w.Transform.Position = points[i];
            result[i] = w.Transform;
        }
        return result;
    }

    static GunScript AddGun(SceneObject root, Transform muzzle, SceneObject bullet, float fireRate, float speed)
    {
        var gun = root.AddComponent<GunScript>();
        gun.FireRate = fireRate;
        gun.spawnPosition = muzzle;
        gun.BulletParticlesystem = bullet;
        gun.bulletspeed = speed;
        var flash = EffectPresets.MuzzleFlash(muzzle.Object);
        flash.Stop(true);
        foreach (var part in flash.GetComponentsInChildren<ParticleSystem>()) part.Stop(true);
        gun.muzzleFlash = flash;
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1;
        voice.MinDistance = 4;
        voice.MaxDistance = 60;
        voice.Volume = 0.55f;
        gun.GunPlay = voice;
        gun.FireSound = GameSounds.GunShot;
        return gun;
    }

    static ParticleSystem DeathBlast(SceneObject root, Vector3 at, float scale = 1f)
    {
        var holder = root.Scene.CreateObject("Death Blast", root.Transform);
        holder.Transform.LocalPosition = at;
        holder.Transform.LocalScale = new Vector3(scale);
        var blast = EffectPresets.Explosion(holder);
        foreach (var part in blast.GetComponentsInChildren<ParticleSystem>()) part.Stop(true);
        return blast;
    }

    // The bar over the head, placed on screen with the other overhead markers.
    static void AddBar(SceneObject root, string name, float height)
    {
        var anchor = root.Scene.CreateObject("OverHead", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, height, 0);
        var (holder, bar, badge, _) = EnemyAnimals.Marker(root.Scene, name);
        badge.SetActive(false);
        var marker = root.AddComponent<OverheadMarker>();
        marker.holder = holder;
        marker.anchor = anchor.Transform;
        var shown = root.AddComponent<RobotHealthBar>();
        shown.bar = bar;
    }

    static void AddIcon(SceneObject root, Color color)
    {
        var icon = root.AddComponent<MinimapIcon>();
        icon.Color = color;
        icon.Shape = MinimapIconShape.Square;
    }

    /// <summary>The scene object whose sound a robot's or car's death plays.</summary>
    public static AudioSource EnsureDeathSound(Scene scene)
    {
        var found = SceneObject.Find(scene.Host, "DeathSound")?.GetComponent<AudioSource>();
        if (found != null) return found;
        var o = scene.CreateObject("DeathSound");
        var source = o.AddComponent<AudioSource>();
        source.Clip = GameSounds.RobotDeath;
        source.Volume = 0.8f;
        return source;
    }

    /// <summary>
    /// The bullet template of a gun (kept inactive under the scene's template holder): a tracer, or a heavier
    /// shell, on a rigid body that passes through other shots and ends with sparks on its first contact.
    /// </summary>
    public static SceneObject Bullet(Scene scene, string ignoreTag, int damage, bool shell)
    {
        var t = TemplatesOf(scene);
        if (t.Bullets.TryGetValue((ignoreTag, damage, shell), out var made) && made.Exists()) return made;
        var art = ArtLibrary.Of(scene.Host);
        var bullet = ProjectileArt.Bullet(scene, art, shell ? "Shell" : "Bullet");
        bullet.Transform.SetParent(t.Holder.Transform, false);
        if (shell) bullet.Transform.LocalScale = new Vector3(1.8f);
        Layers.Define(GameLayers.Projectiles, "Projectiles");
        Physics.IgnoreLayerCollision(GameLayers.Projectiles, GameLayers.Projectiles);
        bullet.Layer = GameLayers.Projectiles;
        var body = bullet.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1;
        body.FreezeRotation = true;
        var ball = bullet.AddComponent<SphereCollider>();
        ball.Radius = shell ? 0.1f : 0.15f;
        var shot = bullet.AddComponent<OnParticleBulletCollision>();
        shot.damage = damage;
        shot.ignoreTag = ignoreTag;
        shot.hitEffect = t.Sparks ??= SparksTemplate(scene, t.Holder);
        shot.bloodEffect = t.Blood ??= BloodTemplate(scene, t.Holder);
        t.Bullets[(ignoreTag, damage, shell)] = bullet;
        return bullet;
    }

    /// <summary>
    /// The missile template: a finned missile trailing smoke on a rigid body that blows up on its first contact
    /// (a blast, a shake of the camera, the explosion heard there).
    /// </summary>
    public static SceneObject Missile(Scene scene, string ignoreTag, int damage)
    {
        var t = TemplatesOf(scene);
        if (t.Missiles.TryGetValue((ignoreTag, damage), out var made) && made.Exists()) return made;
        var art = ArtLibrary.Of(scene.Host);
        var missile = ProjectileArt.Missile(scene, art);
        missile.Transform.SetParent(t.Holder.Transform, false);
        Layers.Define(GameLayers.Projectiles, "Projectiles");
        Physics.IgnoreLayerCollision(GameLayers.Projectiles, GameLayers.Projectiles);
        missile.Layer = GameLayers.Projectiles;
        var tail = scene.CreateObject("Tail", missile.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0, 0.65f);
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        WeaponEffects.MissileTrail(tail);
        var body = missile.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        missile.AddComponent<SphereCollider>().Radius = 0.2f;
        var shot = missile.AddComponent<OnParticleBulletCollision>();
        shot.damage = damage;
        shot.ignoreTag = ignoreTag;
        shot.ismissileimpact = true;
        shot.impactSound = GameSounds.Explosion;
        shot.hitEffect = t.Blast ??= BlastTemplate(scene, t.Holder);
        shot.bloodEffect = t.Blood ??= BloodTemplate(scene, t.Holder);
        t.Missiles[(ignoreTag, damage)] = missile;
        return missile;
    }

    static SceneObject BlastTemplate(Scene scene, SceneObject holder)
    {
        var o = scene.CreateObject("Missile Blast", holder.Transform);
        EffectPresets.Explosion(o);
        return o;
    }

    static SceneObject SparksTemplate(Scene scene, SceneObject holder)
    {
        var o = scene.CreateObject("Hit Sparks", holder.Transform);
        EffectPresets.HitSparks(o);
        return o;
    }

    static SceneObject BloodTemplate(Scene scene, SceneObject holder)
    {
        var o = scene.CreateObject("Hit Blood", holder.Transform);
        EffectPresets.Blood(o);
        return o;
    }

    static Templates TemplatesOf(Scene scene)
    {
        if (templates.TryGetValue(scene, out var t) && t.Holder.Exists()) return t;
        var holder = scene.CreateObject("Shot Templates");
        holder.SetActive(false);
        t = new Templates { Holder = holder };
        templates.AddOrUpdate(scene, t);
        return t;
    }
}
