using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A plain health counter for a creature body.</summary>
public class PlayerDamage : Behaviour
{
    public float playerHealth;
    public bool p_Dead;

    public void Player_Damage(float damage)
    {
        playerHealth -= damage;
        if (playerHealth > 0) return;
        p_Dead = true;
        // The creature's own movement stops; its animation set shows the death pose at Idle 7.
        foreach (var c in Object.Components)
            if (c is Behaviour b && b != this) b.Enabled = false;
        GetComponent<Animator>()?.SetInteger("Idle", 7);
    }
}
