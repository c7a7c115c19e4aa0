using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Done once the button bound to <see cref="UpDown"/> has been held for <see cref="movementTime"/> seconds in total.</summary>
public class HoldButtonTutorial : Tutorial
{
#pragma warning disable CS0649 // kept for the scene layout
    public string? ButtonName;
#pragma warning restore CS0649
    public float movementTime;
    float timer;
    public bool isTrue;

    public override void CheckIfHappening()
    {
        Log.Debug(isTrue.ToString());
        if (isTrue)
        {
            timer += Time.DeltaTime;
            if (timer >= movementTime) Complete();
        }
        base.CheckIfHappening();
    }

    public void UpDown(bool b) => isTrue = b;
}
