using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Tells a hold step when the button goes down (true) and comes up again (false).</summary>
public sealed class HeldButtonRelay : Behaviour
{
    public string button = "Fire";
    public HoldButtonTutorial? step;
    bool held;

    protected override void OnUpdate()
    {
        bool now = Input.GetButton(button);
        if (now == held) return;
        held = now;
        step?.UpDown(now);
    }

    protected override void OnDisable()
    {
        if (!held) return;
        held = false;
        step?.UpDown(false);
    }
}
