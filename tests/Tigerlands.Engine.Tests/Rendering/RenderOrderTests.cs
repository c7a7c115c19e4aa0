/*
 * Pins down the order RenderOrder.Sort gives: opaque before transparent, then by queue, then
 * opaque items by batch and near to far, transparent ones far to near. Items carry their starting
 * place as Index, so a sorted array reads back as a list of those places.
 */
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class RenderOrderTests
{
    /// <summary>
    /// Takes a plain distance and stores its square, so 50 becomes 2500.
    /// </summary>
    static DrawItem Item(int index, int queue, bool transparent, float dist, int batch = 0) =>
        new() { Index = index, Queue = queue, Transparent = transparent, DistanceSq = dist * dist, BatchKey = batch };

    static int[] Order(params DrawItem[] items)
    {
        // Sorts the array in place; the indices are then read from that same array.
        RenderOrder.Sort(items);
        return items.Select(i => i.Index).ToArray();
    }

    [Fact]
    public void Opaque_items_come_first_then_transparent_from_far_to_near()
    {
        var order = Order(
            Item(0, 3000, true, 5),
            Item(1, 2000, false, 50),
            Item(2, 3000, true, 40),
            Item(3, 2000, false, 2),
            Item(4, 3000, true, 20));
        Assert.Equal([3, 1, 2, 4, 0], order);
    }

    [Fact]
    public void Queues_order_before_distance_for_both_kinds()
    {
        var order = Order(
            Item(0, 3100, true, 100),
            Item(1, 3000, true, 1),
            Item(2, 2450, false, 1),
            Item(3, 2000, false, 90));
        Assert.Equal([3, 2, 1, 0], order);
    }

    [Fact]
    public void Opaque_items_sharing_a_batch_stay_together()
    {
        var order = Order(
            Item(0, 2000, false, 1, batch: 7),
            Item(1, 2000, false, 2, batch: 3),
            Item(2, 2000, false, 3, batch: 7),
            Item(3, 2000, false, 4, batch: 3));
        // Item 0 is nearest, yet batch 3 goes before batch 7: the batch key outranks distance.
        Assert.Equal([1, 3, 0, 2], order);
    }

    [Theory]
    [InlineData(2000, false)]
    [InlineData(2499, false)]
    [InlineData(2500, true)]
    [InlineData(3000, true)]
    public void A_material_is_transparent_from_queue_2500(int queue, bool transparent)
    {
        Assert.Equal(transparent, new Material { RenderQueue = queue }.IsTransparent);
    }
}
