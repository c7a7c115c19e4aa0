/*
 * Runs ComponentWarmup on component types first and then adds or copies those components, to show
 * that hooks and fields found ahead of time still behave correctly. The component types are
 * private to these tests, and each is warmed before it is first added to an object. The remaining
 * tests cover which types the warm-up accepts and which ones it finds in an assembly.
 */
namespace Tigerlands.Engine.Tests.Core;

/// <summary>What is looked up about component types ahead, on a worker, is what adding and copying them then use.</summary>
public class ComponentWarmupTests
{
    const float Dt = 1f / 60f;

    // Types of their own, so nothing else has looked them up before the warm-up does.
    sealed class WarmedUpdater : Behaviour
    {
        public int Updates, Starts;
        protected override void OnStart() => Starts++;
        protected override void OnUpdate() => Updates++;
    }

    sealed class WarmedPlain : Behaviour
    {
        public int Value;
    }

    /// <summary>
    /// Plain data and not a component: a copy has to go into it to reach Point, and the assembly
    /// scan has to leave it out.
    /// </summary>
    [Serializable]
    public sealed class WarmedStop
    {
        public string Label = "";
        public Transform? Point;
    }

    /// <summary>
    /// Gives the copy three kinds of field to handle: a list of objects that hold a reference, an
    /// array of plain values, and a direct reference.
    /// </summary>
    sealed class WarmedRoute : Behaviour
    {
        public List<WarmedStop> Stops = [];
        public float[] Waits = [];
        public Transform? Target;
    }

    /// <summary>
    /// Waits until the warm-up is done, so that no component is added before it. GetResult rethrows
    /// a failure as it was thrown, without an AggregateException around it.
    /// </summary>
    static void WarmOnAWorker(params Type[] types) => Task.Run(() => ComponentWarmup.Run(types)).GetAwaiter().GetResult();

    [Fact]
    public void Hooks_found_ahead_run_an_added_component_as_if_it_had_been_looked_up_at_once()
    {
        WarmOnAWorker(typeof(WarmedUpdater), typeof(WarmedPlain));
        using var host = HostFactory.New();
        var o = new SceneObject("o", host.Scenes.Active);
        var updater = o.AddComponent<WarmedUpdater>();
        o.AddComponent<WarmedPlain>().Value = 3;
        host.StepFrames(3, Dt);
        // Three frames give one start and three updates, so the hooks found ahead are neither
        // missed nor run twice.
        Assert.Equal((1, 3), (updater.Starts, updater.Updates));
    }

    [Fact]
    public void A_copy_after_the_warm_up_carries_every_field_and_remaps_references_inside_the_tree()
    {
        WarmOnAWorker(typeof(WarmedRoute));
        using var host = HostFactory.New();
        var root = new SceneObject("route", host.Scenes.Active);
        var stop = new SceneObject("stop", host.Scenes.Active);
        // Puts stop inside the copied tree. Left outside, the references to it would be kept as
        // they are and not point at the copy.
        stop.Transform.SetParent(root.Transform, keepWorldPose: false);
        var route = root.AddComponent<WarmedRoute>();
        route.Stops = [new WarmedStop { Label = "a", Point = stop.Transform }];
        route.Waits = [1f, 2f];
        route.Target = stop.Transform;

        var copy = SceneObject.Instantiate(root).GetComponent<WarmedRoute>()!;
        // The copy's own child is what both the direct reference and the one inside the list have
        // to point at.
        var copiedStop = copy.Object.Transform.GetChild(0);
        Assert.NotSame(route.Stops, copy.Stops);
        Assert.Equal("a", Assert.Single(copy.Stops).Label);
        Assert.Same(copiedStop, copy.Stops[0].Point);
        Assert.Same(copiedStop, copy.Target);
        Assert.Equal([1f, 2f], copy.Waits);
    }

    /// <summary>
    /// A type that is no component and the component base class itself are both refused with an
    /// exception, not passed over in silence.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Behaviour))]
    public void Only_types_an_object_can_hold_are_warmed(Type type) =>
        Assert.Throws<ArgumentException>(() => ComponentWarmup.Run([type]));

    [Fact]
    public void The_types_of_an_assembly_are_its_components_an_object_can_hold()
    {
        var types = ComponentWarmup.TypesIn(typeof(ComponentWarmupTests).Assembly);
        // WarmedRoute is a private nested class, so the scan has to look beyond public types.
        Assert.Contains(typeof(WarmedRoute), types);
        Assert.DoesNotContain(typeof(WarmedStop), types);
        Assert.All(types, t => Assert.False(t.IsAbstract));
    }
}
