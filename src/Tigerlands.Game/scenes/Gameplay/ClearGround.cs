using System.Numerics;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>Where in the world a point stands clear of trees, bushes, rocks and houses, so a flag on it is seen.</summary>
public static class ClearGround
{
    static readonly HashSet<string> Blocking = ["Tree", "Bush", "Rock", "House", "Den"];
    const float CrownRadius = 4;

    /// <summary>How far <paramref name="p"/> is on the ground from the nearest tree, bush, rock or house (at most <paramref name="cap"/>).</summary>
    public static float Clearance(WorldScenery scenery, Vector3 p, float cap = 20)
    {
        float best = cap;
        foreach (var batch in scenery.Batches)
        {
            if (!Blocking.Contains(batch.Kind)) continue;
            foreach (var m in batch.Transforms)
            {
                float dx = m.M41 - p.X, dz = m.M43 - p.Z;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d - 6 > best) continue;
                // A tree's crown spreads far past its trunk and hides what stands under it.
                if (batch.Kind == "Tree") best = MathF.Min(best, d - CrownRadius * new Vector3(m.M11, m.M12, m.M13).Length());
                else if (batch.Solids.Count == 0) best = MathF.Min(best, d - 1.5f);
                else foreach (var s in batch.Solids) best = MathF.Min(best, s.Placed(m).FootprintDistance(p));
            }
        }
        return best;
    }

    /// <summary>
    /// The clearest point from <paramref name="from"/> toward <paramref name="toward"/>, between
    /// <paramref name="nearest"/> and <paramref name="farthest"/> away (a little to either side allowed).
    /// </summary>
    public static Vector3 Along(WorldScenery scenery, Vector3 from, Vector3 toward, float nearest, float farthest)
    {
        var ahead = Vector3.Normalize((toward - from) with { Y = 0 });
        var side = new Vector3(-ahead.Z, 0, ahead.X);
        var best = from + ahead * nearest;
        float clearest = float.MinValue;
        for (float d = nearest; d <= farthest; d += 2)
            for (float s = -4; s <= 4; s += 2)
            {
                var p = from + ahead * d + side * s;
                float c = Clearance(scenery, p);
                if (c > clearest + 0.5f) (clearest, best) = (c, p);
            }
        return scenery.Terrain.OnGround(new Vector2(best.X, best.Z));
    }
}
