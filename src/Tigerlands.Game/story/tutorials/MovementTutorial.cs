using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Done once the stick has been pushed forward or right for <see cref="movementTime"/> seconds in total.</summary>
public class MovementTutorial : Tutorial
{
    public string Axis_X = "Horizontal", Axis_Y = "Vertical";
    public float movementTime;
    float timer;

    public override void CheckIfHappening()
    {
        if (Input.GetAxis(Axis_X) > 0 || Input.GetAxis(Axis_Y) > 0)
        {
            timer += Time.DeltaTime;
            if (timer >= movementTime) Complete();
        }
        base.CheckIfHappening();
    }
}
