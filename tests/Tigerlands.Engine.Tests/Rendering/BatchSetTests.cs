/*
 * Checks the reuse policy of a batch set keyed by mesh and material. The test dirties one batch,
 * stops asking for its pair while another pair is requested every frame, then asks for a new pair.
 * It passes only if the idle batch object is handed over wiped and the busy one is left alone.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class BatchSetTests
{
    static Mesh NewMesh(string name)
    {
        var m = new Mesh { Name = name };
        m.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        return m;
    }

    [Fact]
    public void A_forgotten_batch_serves_a_new_pair_empty_and_with_its_defaults_while_batches_in_use_stay()
    {
        var set = new BatchSet();
        var material = new Material("m");
        Mesh gone = NewMesh("gone"), kept = NewMesh("kept"), fresh = NewMesh("fresh");

        set.Clear(1);
        var old = set.Of(gone, material);
        old.Add(Matrix4x4.Identity);
        // Two entries, and below a non-default value in each property, so a reset that misses one
        // shows up.
        old.Add(Matrix4x4.Identity);
        old.ReceiveShadows = false;
        old.InShadowSquare = true;
        old.LitByLights = true;
        old.Queue = 2450;
        old.Near = 7f;

        // "kept" is used every frame, "gone" never again: only "gone" is forgotten at the next sweep
        for (long frame = 2; frame <= 1200; frame++)
        {
            // Clear carries the frame number, and the Of call after it marks the kept pair as used
            // in that frame.
            set.Clear(frame);
            set.Of(kept, material).Add(Matrix4x4.Identity);
        }
        var keptBatch = set.Of(kept, material);
        var reused = set.Of(fresh, material);

        Assert.Same(old, reused);
        Assert.Same(fresh, reused.Mesh);
        Assert.Same(material, reused.Material);
        Assert.Equal(0, reused.Count);
        Assert.True(reused.ReceiveShadows);
        Assert.False(reused.InShadowSquare);
        Assert.False(reused.LitByLights);
        Assert.Equal(0, reused.Queue);
        Assert.Equal(0f, reused.Near);
        Assert.NotSame(keptBatch, reused);
        Assert.Same(kept, keptBatch.Mesh);

        // the forgotten pair coming back gets a batch of its own, not the one now serving "fresh"
        var back = set.Of(gone, material);
        Assert.NotSame(reused, back);
        Assert.Same(gone, back.Mesh);
        // Kept, fresh and the returned gone have all been requested since the last Clear.
        Assert.Equal(3, set.Count);
    }
}
