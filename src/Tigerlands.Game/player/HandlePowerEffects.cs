using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

/// <summary>
/// The animal's power attacks, armed for a moment from the buttons, the leap onto the nearest enemy, and the
/// effect switches of the robot attack set.
/// </summary>
public class HandlePowerEffects : Behaviour
{
    public SceneObject? JumpEffect, RotateKickEffect, StandAttackEffect, _jumpeffect, HighJumpEffect;
    public Transform? rockeffectpos;
    public Animator? playerAnimator;
    public SceneObject? Joysticcontrol, ToRobotBtn, ToCarBtn;

    /// <summary>The power-attack volume is armed; its first hit clears it.</summary>
    public static bool EnableAttack { get => enableAttackSlot.Value; set => enableAttackSlot.Value = value; }
    static readonly HostLocal<bool> enableAttackSlot = new();

    float testdistance;
    int smallestnum;
    int targetindex;
    int[] distances = [];

    /// <summary>Truncated distances of the registered enemies at the last leap.</summary>
    public IReadOnlyList<int> Distances => distances;

    public void LeopardPower1() => Arm("attack1");

    public void LeopardPower2() => Arm("attack2");

    public void LeopardPower4() => Arm("attack3");

    void Arm(string trigger)
    {
        // The power attacks strike in front of the chest: the body first turns onto the enemy there.
        LevelManager.Instance?.Player?.GetComponent<DeerControllers>()?.FacePrey();
        EnableAttack = true;
        playerAnimator?.SetTrigger(trigger);
        StartRoutine(Disarm());
    }

    // Real time: a power attack pressed just before a pause must not stay armed through it.
    static IEnumerator<Wait> Disarm()
    {
        yield return Wait.RealSeconds(1.3f);
        EnableAttack = false;
    }

    /// <summary>Leaps onto the nearest enemy that is still alive.</summary>
    public void LeopardPower3()
    {
        var level = LevelManager.Instance;
        if (level == null) return;
        level.HorseControlls?.SetActive(false);

        var enemies = level.enemyslit;
        var playerPos = level.PlayerMain != null ? level.PlayerMain.Transform.Position : Transform.Position;
        distances = new int[enemies.Count];
        targetindex = -1;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Exists()) continue;
            testdistance = Vector3.Distance(enemy.Transform.Position, playerPos);
            distances[i] = (int)testdistance;
            // Only the living are worth a leap; ties keep the one registered first.
            if (enemy.Dead) continue;
            if (targetindex < 0 || distances[i] < smallestnum)
            {
                smallestnum = distances[i];
                targetindex = i;
            }
        }
        if (targetindex < 0)
        {
            level.HorseControlls?.SetActive(true);
            return;
        }

        var chosen = enemies[targetindex];
        var agent = GetComponent<NavigationAgent>();
        if (agent != null) agent.Enabled = true;
        var run = GetComponent<AnimalAIControl>();
        if (run != null) run.Enabled = true;
        var mainRun = level.PlayerMain?.GetComponent<AnimalAIControl>();
        if (mainRun != null) mainRun.target = chosen.Transform;
        EnableAttack = true;
        enemies.RemoveAt(targetindex);
        run?.AutoAttack();
    }

    public void ContrlosOn()
    {
        var level = LevelManager.Instance;
        if (level == null) return;
        level.HorseControlls?.SetActive(true);
        foreach (var enemy in level.enemyslit)
            if (enemy.Exists()) enemy.distImg?.SetActive(false);
    }

    public void Power1() => RobotAttack("JumpAttack");

    public void Power2() => RobotAttack("StandAttack");

    public void Power3() => RobotAttack("RotateKick");

    public void Power4() => RobotAttack("RotateKick");

    void RobotAttack(string trigger)
    {
        Joysticcontrol?.SetActive(false);
        ToRobotBtn?.SetActive(false);
        ToCarBtn?.SetActive(false);
        playerAnimator?.SetTrigger(trigger);
    }

    public void EndAnimation()
    {
        Joysticcontrol?.SetActive(true);
        ToRobotBtn?.SetActive(true);
        ToCarBtn?.SetActive(true);
        StandAttackEffect?.SetActive(false);
        JumpEffect?.SetActive(false);
    }

    public void ActiveJumpEffect() => JumpEffect?.SetActive(true);

    public void ActiveRotateKickEffect()
    {
        if (RotateKickEffect == null) return;
        if (rockeffectpos != null)
        {
            var copy = SceneObject.Instantiate(RotateKickEffect, null, rockeffectpos.Position, rockeffectpos.Rotation);
            SceneObject.Destroy(copy, 3);
        }
        Restart(RotateKickEffect);
    }

    public void ActiveStandAttackEffect() => Restart(StandAttackEffect);

    public void highJumpEff() => Restart(HighJumpEffect);

    public void jumpEffect() => Restart(_jumpeffect);

    static void Restart(SceneObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
