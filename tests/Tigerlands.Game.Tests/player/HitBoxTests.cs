/*
 * Checks the trigger volumes of combat: the player's hit boxes and power volume, the enemies'
 * bites, the enemy hint and the cut-in camera. Tests build a volume with Volume, then move it onto
 * a target with Touch and away with Leave, each of which runs three frames so that the contact is
 * noticed. Results are read from a wolf's health, which starts at 1 and loses 0.3 a hit, or from
 * the player's, which loses 3 a bite. NewAttack and NewBite start a fresh count of victims, so
 * they are called before the contacts they cover.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class HitBoxTests
{
    /// <summary>A trigger ball carried by a kinematic body, parked far away until moved onto something.</summary>
    static T Volume<T>(CombatScene s, string name, string tag = "Untagged") where T : Behaviour, new()
    {
        var o = s.Scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0, 1, 50);
        var body = o.AddComponent<RigidBody>();
        // A kinematic body is not moved by gravity or pushes, so the volume stays exactly where
        // Touch and Leave put it.
        body.IsKinematic = true;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.6f;
        c.IsTrigger = true;
        // The behaviour is added last, when the body and trigger collider are already on the
        // object.
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Moves the volume by setting its position and gives the physics three frames to report the
    /// overlap. A volume that already lies on its target makes no new entry, so tests call Leave
    /// between touches that should count separately.
    /// </summary>
    static void Touch(CombatScene s, Component volume, Vector3 at)
    {
        volume.Transform.Position = at;
        s.Frames(3);
    }

    static void Leave(CombatScene s, Component volume)
    {
        volume.Transform.Position = new Vector3(0, 1, 50);
        s.Frames(3);
    }

    static EnemyAIAgent StillWolf(CombatScene s, Vector3 at)
    {
        var wolf = EnemyAnimals.Wolf(s.Scene, null, at);
        // Attacking is switched off before the wolf's first frame, so it never runs a frame with
        // it on and the tests control who hits whom.
        wolf.EnemyAttack = false;
        s.Frames(1);
        return wolf;
    }

    [Fact]
    public void A_hit_box_hurts_an_enemy_it_touches_and_leaves_blood_there()
    {
        using var s = new CombatScene();
        var wolf = StillWolf(s, new Vector3(10, 0, 0));
        var hit = Volume<HitBox>(s, "Head");
        var template = s.Scene.CreateObject("Blood Template");
        hit.BloodParticles = template;
        hit.ParticlePoint = hit.Transform;

        Touch(s, hit, new Vector3(10, 0.5f, 0));
        Assert.Equal(0.7f, wolf.HealthLeft, 4);
        Assert.True(wolf.healthSlider!.Value < 0.71f);
        // The copy of the blood is looked for by the start of its name, and the template itself is
        // excluded because it carries that name too.
        Assert.Contains(s.Scene.Roots, r => r.Name.StartsWith("Blood Template") && r != template);
    }

    [Fact]
    public void A_hit_box_ignores_enemy_tags_without_an_agent_and_enemies_no_longer_tagged()
    {
        using var s = new CombatScene();
        var fake = s.Scene.CreateObject("Rock");
        fake.Tag = "Enemy";
        fake.Transform.Position = new Vector3(-10, 0.5f, 0);
        fake.AddComponent<BoxCollider>();
        var wolf = StillWolf(s, new Vector3(10, 0, 0));
        // Four hits of 0.3 are more than the full health of 1, so this wolf is dead before the box
        // reaches it.
        for (int i = 0; i < 4; i++) wolf.TakeDamage();
        var hit = Volume<HitBox>(s, "Head");
        hit.BloodParticles = s.Scene.CreateObject("Blood Template");
        hit.ParticlePoint = hit.Transform;
        // The objects are counted after all of them have been created, so blood left by either of
        // the touches below would raise the number.
        int roots = s.Scene.Roots.Count;

        Touch(s, hit, new Vector3(-10, 0.5f, 0));
        Touch(s, hit, new Vector3(10, 0.5f, 0));
        Assert.Equal(roots, s.Scene.Roots.Count);
    }

    // Opened by an attack, a box hits an animal once however it jostles in and out, its head and body alike;
    // the next attack may hit it again.
    [Fact]
    public void An_attack_hits_each_animal_once_through_its_body_or_its_head()
    {
        using var s = new CombatScene();
        var wolf = StillWolf(s, new Vector3(10, 0, 0));
        // The first body collider is the head. The box is shrunk to a radius of 0.15 below so that
        // it can be placed on the head or on the trunk.
        var head = wolf.bodyColliders[0];
        var hit = Volume<HitBox>(s, "Jaws");
        ((SphereCollider)hit.GetComponent<Collider>()!).Radius = 0.15f;

        // The list passed in collects the animals this attack has already hit; an empty one lets
        // every animal be hit again.
        hit.NewAttack([]);
        // Six separate entries, three at the head and three at the body, must cost the wolf only
        // one hit of 0.3.
        for (int i = 0; i < 3; i++)
        {
            Touch(s, hit, head.WorldBounds.Center);
            Leave(s, hit);
            Touch(s, hit, wolf.Transform.Position + new Vector3(0, 0.4f, 0));
            Leave(s, hit);
        }
        Assert.Equal(0.7f, wolf.HealthLeft, 4);
        Assert.Equal(1, hit.Hits);

        // A second attack with a new list may hit the same wolf again, taking it from 0.7 to 0.4.
        hit.NewAttack([]);
        Touch(s, hit, head.WorldBounds.Center);
        Assert.Equal(0.4f, wolf.HealthLeft, 4);
    }

    [Fact]
    public void The_head_alone_is_hit_like_the_body_and_the_bite_is_not_the_body()
    {
        using var s = new CombatScene();
        var wolf = StillWolf(s, new Vector3(10, 0, 0));
        var head = wolf.bodyColliders[0];
        var bite = wolf.headCollider!.GetComponent<CapsuleCollider>()!;
        Assert.True(head.IsTrigger, "the head pushes nothing");
        Assert.Same(wolf, EnemyAIAgent.OwnerOf(head));
        Assert.Same(wolf, EnemyAIAgent.OwnerOf(wolf.GetComponent<CapsuleCollider>()!));
        // The bite collider has no owner in this lookup, which is what keeps it from counting as a
        // place where the animal can be hit.
        Assert.Null(EnemyAIAgent.OwnerOf(bite));

        // A small box on the tip of the head, clear of the trunk.
        var hit = Volume<HitBox>(s, "Jaws");
        ((SphereCollider)hit.GetComponent<Collider>()!).Radius = 0.1f;
        // The point lies beyond the head's centre, away from the trunk, by 0.3 of the distance
        // between the two centres. The check that follows makes sure it is outside the trunk's
        // bounds, so a hit there has to come through the head.
        var tip = head.WorldBounds.Center + (head.WorldBounds.Center - wolf.GetComponent<CapsuleCollider>()!.WorldBounds.Center) * 0.3f;
        Assert.False(wolf.GetComponent<CapsuleCollider>()!.WorldBounds.Contains(tip), "the tip lies inside the trunk's box");
        Touch(s, hit, tip);
        Assert.Equal(0.7f, wolf.HealthLeft, 4);

        // The power volume takes the head for the animal too.
        HandlePowerEffects.EnableAttack = true;
        var power = Volume<PlayerTrigger>(s, "Power");
        ((SphereCollider)power.GetComponent<Collider>()!).Radius = 0.1f;
        s.Frames(1);
        // The first box still rests on the same tip, but it has made its hit already, so the drop
        // from 0.7 to 0.4 belongs to the power volume alone.
        Touch(s, power, tip);
        Assert.Equal(0.4f, wolf.HealthLeft, 4);

        // Its own bite, open, is not a place to be hit: the front end of it, clear of the head.
        Leave(s, hit);
        bite.Enabled = true;
        // A fresh victim list rules out that the wolf is spared merely because this box has hit it
        // before.
        hit.NewAttack([]);
        // The count is taken after the new attack has begun, so the comparison holds whether or
        // not starting an attack resets it.
        int hits = hit.Hits;
        Touch(s, hit, bite.Transform.Position + bite.Transform.Forward * 0.35f);
        Assert.Equal(hits, hit.Hits);
        Assert.Equal(0.4f, wolf.HealthLeft, 4);
    }

    // The boxes one attack opens together (a pounce: jaws and paw) share their victims; a limited box takes
    // the nearest of the animals it meets at once.
    [Fact]
    public void Boxes_of_one_attack_share_their_victims_and_a_limited_box_takes_the_nearest()
    {
        using var s = new CombatScene();
        var a = StillWolf(s, new Vector3(10, 0, 0));
        var b = StillWolf(s, new Vector3(10, 0, 3));
        var c = StillWolf(s, new Vector3(10, 0, -3.4f));
        var jaws = Volume<HitBox>(s, "Jaws");
        var paw = Volume<HitBox>(s, "Paw");

        // Both boxes receive the same list object. Once the jaws have hit the wolf it is on the
        // paw's list too, so the paw's contact with it counts for nothing.
        List<EnemyAIAgent> pounce = [];
        jaws.NewAttack(pounce);
        paw.NewAttack(pounce);
        Touch(s, jaws, new Vector3(10, 0.5f, 0));
        Touch(s, paw, new Vector3(10, 0.5f, 0.3f));
        Assert.Equal(0.7f, a.HealthLeft, 4);
        Assert.Equal(0, paw.Hits);
        Leave(s, jaws);
        Leave(s, paw);

        // Three animals at once under a box that may take two: the two nearest its centre.
        ((SphereCollider)jaws.GetComponent<Collider>()!).Radius = 3.5f;
        jaws.maxVictims = 2;
        jaws.NewAttack([]);
        // Along z the wolves are 0.9, 2.1 and 4.3 from the box's centre, so the first two are
        // taken. The first had been hit by the pounce, but this attack has its own list and takes
        // it from 0.7 to 0.4.
        Touch(s, jaws, new Vector3(10, 0.5f, 0.9f));
        Assert.Equal(0.4f, a.HealthLeft, 4);
        Assert.Equal(0.7f, b.HealthLeft, 4);
        Assert.Equal(1f, c.HealthLeft);
    }

    /// <summary>
    /// All three animals inside one box that may take two, whichever order they were met in: the two whose
    /// bodies are nearest the box's centre are hit, the farthest is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, -3f, 0.3f)]
    [InlineData(-3f, 2f, 0f, -0.3f)]
    [InlineData(2f, -3f, 0f, 0.6f)]
    public void A_limited_box_meeting_more_animals_than_it_may_take_hits_the_nearest(float za, float zb, float zc, float at)
    {
        using var s = new CombatScene();
        var wolves = new[] { StillWolf(s, new Vector3(10, 0, za)), StillWolf(s, new Vector3(10, 0, zb)), StillWolf(s, new Vector3(10, 0, zc)) };
        var jaws = Volume<HitBox>(s, "Jaws");
        ((SphereCollider)jaws.GetComponent<Collider>()!).Radius = 4.5f;
        jaws.maxVictims = 2;
        jaws.NewAttack([]);
        Touch(s, jaws, new Vector3(10, 0.5f, at));
        // The wolves differ only in z, so this distance is enough to rank them. The one at -3 is
        // farthest in each row, for example 3.3 against 1.7 and 0.3 in the first, and it is
        // created third, first and second in turn.
        var farthest = wolves.OrderBy(w => MathF.Abs(w.Transform.Position.Z - at)).Last();
        foreach (var w in wolves)
            Assert.True(w == farthest ? w.HealthLeft == 1f : w.HealthLeft < 1f, $"wolf at z {w.Transform.Position.Z}: health {w.HealthLeft}");
    }

    [Fact]
    public void Water_is_noted_on_entry_and_forgotten_on_any_exit()
    {
        using var s = new CombatScene();
        var water = s.Scene.CreateObject("Pond");
        water.Tag = "Water";
        water.Transform.Position = new Vector3(20, 0, 0);
        water.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var hit = Volume<HitBox>(s, "Leg");

        Touch(s, hit, new Vector3(20, 0.5f, 0));
        // The flag is kept on the shared game manager and not on the box, so it is read there
        // after entering and again after leaving.
        Assert.True(GameManager.Instance.water);
        Assert.Contains(Log.Recent, l => l.Message == "player enter in water.False");
        Leave(s, hit);
        Assert.False(GameManager.Instance.water);
    }

    [Fact]
    public void An_enemy_bite_hurts_only_what_is_tagged_player_and_one_hit_box_per_collider_survives()
    {
        using var s = new CombatScene();
        var health = s.PlayerMain.AddComponent<Health>();
        // The leg is a child of the player's main object, where the health sits, so a bite on the
        // leg must lower the health of its parent. The deer below has a collider but no player
        // tag.
        var leg = s.Scene.CreateObject("Leg", s.PlayerMain.Transform);
        leg.Tag = "Player";
        leg.Transform.Position = new Vector3(-10, 0.5f, 0);
        leg.AddComponent<BoxCollider>();
        var deer = s.Scene.CreateObject("Deer");
        deer.Transform.Position = new Vector3(10, 0.5f, 0);
        deer.AddComponent<BoxCollider>();
        var bite = Volume<EnemyHitBox>(s, "Bite");
        // A second copy of the behaviour is put on the same object on purpose. After two frames
        // one must be left, or a single contact could bite twice.
        bite.Object.AddComponent<EnemyHitBox>();
        s.Frames(2);
        Assert.Single(bite.Object.GetComponents<EnemyHitBox>());

        Touch(s, bite, new Vector3(10, 0.5f, 0));
        Assert.Equal(400f, health.CurrentHealth);
        Touch(s, bite, new Vector3(-10, 0.5f, 0));
        Assert.Equal(397f, health.CurrentHealth);
        Assert.Contains(Log.Recent, l => l.Message == "Enemy TriggerLeg");
    }

    [Fact]
    public void A_bite_that_meets_two_player_colliders_at_once_is_one_bite()
    {
        using var s = new CombatScene();
        var health = s.PlayerMain.AddComponent<Health>();
        // The two balls meet at x = -10, where the bite is placed with its radius of 0.6, so it
        // overlaps both in the same step. Two separate bites would leave 394 instead of 397.
        foreach (var (name, x) in new[] { ("Head", -10.3f), ("Paw", -9.7f) })
        {
            var part = s.Scene.CreateObject(name, s.PlayerMain.Transform);
            part.Tag = "Player";
            part.Transform.Position = new Vector3(x, 0.5f, 0);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        var bite = Volume<EnemyHitBox>(s, "Bite");
        s.Frames(1);

        Touch(s, bite, new Vector3(-10, 0.5f, 0));
        Assert.Equal(397f, health.CurrentHealth);
        Leave(s, bite);
        // Here no new bite is announced: leaving and entering again is enough for a second one.
        Touch(s, bite, new Vector3(-10, 0.5f, 0));
        Assert.Equal(394f, health.CurrentHealth);
    }

    [Fact]
    public void A_jaw_opened_by_the_bite_animation_bites_a_body_that_jostles_in_and_out_once_per_bite()
    {
        using var s = new CombatScene();
        var health = s.PlayerMain.AddComponent<Health>();
        var part = s.Scene.CreateObject("Body", s.PlayerMain.Transform);
        part.Tag = "Player";
        part.Transform.Position = new Vector3(-10, 0.5f, 0);
        part.AddComponent<SphereCollider>().Radius = 0.3f;
        var bite = Volume<EnemyHitBox>(s, "Bite");
        s.Frames(1);

        // Once a bite has been announced, coming back in no longer counts by itself: three entries
        // cost 3 points, and only the next announcement allows another 3.
        bite.NewBite();
        for (int i = 0; i < 3; i++)
        {
            Touch(s, bite, new Vector3(-10, 0.5f, 0));
            Leave(s, bite);
        }
        Assert.Equal(397f, health.CurrentHealth);
        bite.NewBite();
        Touch(s, bite, new Vector3(-10, 0.5f, 0));
        Assert.Equal(394f, health.CurrentHealth);
    }

    [Fact]
    public void The_power_volume_hits_one_enemy_per_armed_attack_and_at_most_one_every_half_second()
    {
        using var s = new CombatScene();
        var a = StillWolf(s, new Vector3(10, 0, 0));
        var b = StillWolf(s, new Vector3(-10, 0, 0));
        var power = Volume<PlayerTrigger>(s, "Power");
        s.Frames(1);

        // The volume is not armed yet, so this contact must do nothing.
        Touch(s, power, new Vector3(10, 0.5f, 0));
        Assert.Equal(1f, a.HealthLeft);

        HandlePowerEffects.EnableAttack = true;
        // The volume is moved off and 0.6 s pass, so the next touch is a new entry outside the
        // half-second wait.
        Leave(s, power);
        s.Seconds(0.6f);
        Touch(s, power, new Vector3(10, 0.5f, 0));
        Assert.Equal(0.7f, a.HealthLeft, 4);
        // The hit uses up the arming, so one attack cannot go on to hurt a second enemy.
        Assert.False(HandlePowerEffects.EnableAttack);

        // Armed again at once: the volume itself waits 0.5 s before it may hit again.
        HandlePowerEffects.EnableAttack = true;
        Touch(s, power, new Vector3(-10, 0.5f, 0));
        // The refused contact does not use up the arming: after leaving and waiting 0.6 s, the
        // same wolf is hit without being armed again.
        Assert.Equal(1f, b.HealthLeft);
        Leave(s, power);
        s.Seconds(0.6f);
        Touch(s, power, new Vector3(-10, 0.5f, 0));
        Assert.Equal(0.7f, b.HealthLeft, 4);
    }

    [Fact]
    public void The_enemy_hint_wakes_the_attack_button_first_and_quiets_the_run_button_second()
    {
        using var s = new CombatScene();
        var attackButton = s.Scene.CreateObject("Attack").AddComponent<Animator>();
        // The attack button's animator starts switched off so that waking it can be seen. The run
        // button's stays on, because the first contact must not touch it.
        attackButton.Enabled = false;
        var runButton = s.Scene.CreateObject("Run").AddComponent<Animator>();
        var hint = Volume<checkEnemy>(s, "Hint");
        hint.atackBtn = attackButton;
        hint.runbtn = runButton;
        StillWolf(s, new Vector3(10, 0, 0));

        Touch(s, hint, new Vector3(10, 0.5f, 0));
        Assert.True(attackButton.Enabled);
        Assert.True(runButton.Enabled);
        Leave(s, hint);
        // Switched off by hand, so that the second contact would show if it woke the button again;
        // it must only stop the run button.
        attackButton.Enabled = false;
        Touch(s, hint, new Vector3(10, 0.5f, 0));
        Assert.False(attackButton.Enabled);
        Assert.False(runButton.Enabled);
        Leave(s, hint);
        // Switched on by hand for the same reason: the third contact must leave it running, since
        // the hint has done both of its steps.
        runButton.Enabled = true;
        Touch(s, hint, new Vector3(10, 0.5f, 0));
        Assert.True(runButton.Enabled);
    }

    [Fact]
    public void The_cut_in_camera_shows_once_for_2_s()
    {
        using var s = new CombatScene();
        var cam = s.Scene.CreateObject("Cut-in");
        cam.SetActive(false);
        var zone = Volume<EnemyCamera>(s, "Zone");
        zone.camera1 = cam;
        var walker = s.Scene.CreateObject("Walker");
        walker.Tag = "Player";
        walker.Transform.Position = new Vector3(10, 0.5f, 0);
        walker.AddComponent<BoxCollider>();

        Touch(s, zone, new Vector3(10, 0.5f, 0));
        Assert.True(cam.ActiveSelf);
        // 2.1 s is just past the 2 s of showing, and by then the camera object is destroyed, not
        // merely hidden.
        s.Seconds(2.1f);
        Assert.True(cam.IsDestroyed);
        Leave(s, zone);
        // The player enters the zone again when its camera no longer exists. No value is checked
        // here; only an exception reaching the test would fail it.
        Touch(s, zone, new Vector3(10, 0.5f, 0));
    }
}
