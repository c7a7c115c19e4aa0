/*
 * Sends the agent round the points in array order, with OnUpdate asking for the next destination
 * whenever less than 0.5 remains to the current one.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

#pragma warning disable CS8981 // the scene knows the component by this name
/// <summary>A scenery animal running a looping route on its navigation agent.</summary>
public class horseRun : Behaviour
{
    public Transform[] points = [];
    int destPoint;
    NavigationAgent? agent;

    protected override void OnStart()
    {
        agent = GetComponent<NavigationAgent>();
        if (agent != null) agent.AutoBraking = false;
        GotoNextPoint();
    }

    void GotoNextPoint()
    {
        if (points.Length == 0 || agent == null) return;
        agent.SetDestination(points[destPoint].Position);
        // Advances after use, so destPoint holds the next target: three points give 0, 1, 2, 0.
        destPoint = (destPoint + 1) % points.Length;
    }

    protected override void OnUpdate()
    {
        // The distance is read only once the path is ready, so a destination just set is not
        // skipped.
        if (agent != null && !agent.PathPending && agent.RemainingDistance < 0.5f) GotoNextPoint();
    }
}
#pragma warning restore CS8981
