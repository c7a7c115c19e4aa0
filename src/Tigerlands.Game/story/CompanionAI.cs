/*
 * Steers a family member by its distance to the target, checked each frame: it stands when too
 * far, not following, or close enough, and otherwise walks there by its navigation agent. Meeting
 * the target can finish the level through LevelManager.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

/// <summary>A family member: follows its target once told to, and can win the level by reaching it.</summary>
public class CompanionAI : Behaviour
{
    /// <summary>
    /// CompanionGait reads this same animator bool to set the walking pace.
    /// </summary>
    public const string FollowParameter = "IsFollow";
    public const float FollowRange = 500, MeetDistance = 10;

    public Animator? anim;
    public bool IsFollow;
    public bool IsWinOnMeet;
    NavigationAgent? navAgent;
    public Transform? target;
    public float distancce;
    bool IsWin;
    /// <summary>
    /// Static, so companions share one value, kept in a HostLocal slot.
    /// </summary>
    public static int inwincheck { get => inwincheckSlot.Value; set => inwincheckSlot.Value = value; }
    static readonly HostLocal<int> inwincheckSlot = new();

    public bool HasWon => IsWin;

    protected override void OnEnable()
    {
        navAgent = GetComponent<NavigationAgent>();
        Log.Info("Agent get.");
    }

    protected override void OnUpdate()
    {
        // Runs each frame while the flag is set, so clearing IsFollow elsewhere does not last.
        if (GameManager.EnemyHorseDie)
        {
            IsFollow = true;
            IsWinOnMeet = true;
        }
        if (target == null) return;
        float d = Vector3.Distance(target.Position, Transform.Position);
        distancce = d;
        // Exactly 500 already counts as too far, while exactly 10 still walks.
        if (!(d < FollowRange) || !IsFollow)
        {
            anim?.SetBool(FollowParameter, false);
        }
        else if (d < MeetDistance)
        {
            anim?.SetBool(FollowParameter, false);
            if (IsWinOnMeet && !IsWin)
            {
                // Latched so that staying near the target does not complete the level again every
                // frame.
                IsWin = true;
                inwincheck = 1;
                var lm = LevelManager.Instance;
                if (lm != null)
                {
                    // Cleared before OnLevelCheck, so that the check runs with no objectives left.
                    lm.Objectives = 0;
                    lm.OnLevelCheck();
                }
            }
        }
        else
        {
            anim?.SetBool(FollowParameter, true);
            if (navAgent != null)
            {
                navAgent.Enabled = true;
                navAgent.SetDestination(target.Position);
            }
            Transform.LookAt(target.Position);
        }
    }
}
