using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game;

/// <summary>Turns a family member's "IsFollow" into its walk: following walks at the pace of its agent, else it stands.</summary>
public sealed class CompanionGait : Behaviour
{
    public Animator? Animator;

    protected override void OnUpdate()
    {
        if (Animator == null) return;
        bool follow = Animator.GetBool(CompanionAI.FollowParameter);
        Animator.SetFloat(AnimalParameters.Vertical, follow ? 1.6f : 0, 0.25f, Time.DeltaTime);
    }
}
