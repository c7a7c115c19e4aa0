using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Tutorial hint: the first enemy met draws attention to the attack button, the second quiets the run button.</summary>
public class checkEnemy : Behaviour
{
    public Animator? atackBtn;
    public Animator? runbtn;
    bool isOnce, isOnce2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        if (!isOnce)
        {
            isOnce = true;
            if (atackBtn != null) atackBtn.Enabled = true;
        }
        else if (!isOnce2)
        {
            isOnce2 = true;
            if (runbtn != null) runbtn.Enabled = false;
        }
    }
}
