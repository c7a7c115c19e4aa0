/*
 * Compares two routes to a behaviour's method: a named message sent to the object, and an event of
 * the same name on a clip that an animator plays. Each row of Cases goes through Run four times:
 * first as a message, whose outcome is the yardstick, then as an event looked up by type on a
 * worker thread, as an event with no look-up beforehand, and as an event looked up on the object.
 * Two receivers on one object write down their calls, and Run returns both lists with the number
 * of errors logged meanwhile. The by-type run has to stay ahead of the other event runs.
 */
namespace Tigerlands.Engine.Tests.Animation;

/// <summary>Animation events reach behaviours exactly as the same message sent to the object would.</summary>
public class AnimationEventDeliveryTests
{
    class BaseReceiver : Behaviour
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Private and declared on the base: reflection on Receiver does not return it, so a
        /// look-up has to walk up the base types to find it.
        /// </summary>
        void Hidden() => Calls.Add("Hidden");
        public virtual void Turn(float f) => Calls.Add($"base Turn {f}");
    }

    sealed class Receiver : BaseReceiver
    {
        public void Plain() => Calls.Add("Plain");
        public void Number(float f) => Calls.Add($"Number {f}");
        public void Whole(int i) => Calls.Add($"Whole {i}");
        /// <summary>
        /// A null argument is written as "null", which keeps it apart from an empty string in the
        /// recorded calls.
        /// </summary>
        public void Word(string s) => Calls.Add($"Word {s ?? "null"}");
        public void Thing(object? o) => Calls.Add($"Thing {o ?? "null"}");
        public void Maybe(int? i) => Calls.Add($"Maybe {i?.ToString() ?? "null"}");
        public override void Turn(float f) => Calls.Add($"Turn {f}");
        public void Fails() => throw new InvalidOperationException("no");
        public int Counted() { Calls.Add("Counted"); return 1; }
    }

    sealed class Second : Behaviour
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Receiver.Fails throws and records nothing, so for that name the non-empty check can only
        /// be met by this call: an exception in one receiver must not keep the next from being
        /// reached.
        /// </summary>
        public void Fails() => Calls.Add("second Fails");
        public void Plain() => Calls.Add("second Plain");
    }

    /// <summary>
    /// Columns are the method name, the argument kind, then the string, float and int values.
    /// Several rows mismatch kind and parameter on purpose, such as "Whole" (an int) with a float
    /// of 2.5.
    /// </summary>
    public static TheoryData<string, EventArgument, string, float, int> Cases => new()
    {
        { "Plain", EventArgument.None, "", 0, 0 },
        { "Plain", EventArgument.Float, "", 2.5f, 0 },
        { "Number", EventArgument.Float, "", 2.5f, 0 },
        { "Number", EventArgument.Int, "", 0, 3 },
        { "Number", EventArgument.None, "", 0, 0 },
        { "Whole", EventArgument.Int, "", 0, 7 },
        { "Whole", EventArgument.Float, "", 2.5f, 0 },
        { "Word", EventArgument.String, "left", 0, 0 },
        { "Word", EventArgument.None, "", 0, 0 },
        { "Word", EventArgument.Float, "", 1.5f, 0 },
        { "Thing", EventArgument.Int, "", 0, 4 },
        { "Maybe", EventArgument.None, "", 0, 0 },
        { "Turn", EventArgument.Float, "", 0.5f, 0 },
        { "Hidden", EventArgument.None, "", 0, 0 },
        { "Fails", EventArgument.None, "", 0, 0 },
        { "Counted", EventArgument.None, "", 0, 0 },
        { "Nobody", EventArgument.None, "", 0, 0 },
    };

    enum Prepared { No, OnTheObject, ByTypeOnAWorker }

    static (List<string> First, List<string> Second, int Errors) Run(bool asEvent, string name, EventArgument kind, string s, float f, int i, Prepared prepared = Prepared.No)
    {
        using var fx = new AnimatorFixture();
        var a = fx.Root.AddComponent<Receiver>();
        var b = fx.Root.AddComponent<Second>();
        var e = new AnimationEvent(0.1f, name, kind, s, f, i);
        // The log is static and may hold errors from earlier runs, so only the difference from
        // this count is returned.
        int errors = Log.Recent.Count(l => l.Level == LogLevel.Error);
        if (asEvent)
        {
            var clip = new ClipBuilder("c", 1f).Build();
            clip.Events.Add(e);
            fx.Controller.BaseLayer.AddState("S", clip);
            if (prepared == Prepared.ByTypeOnAWorker)
            {
                // Looked up before the scene, for the types alone: nothing to call, nothing logged.
                Task.Run(() =>
                {
                    Animator.PrepareEvents(typeof(Receiver), clip);
                    Animator.PrepareEvents(typeof(Second), clip);
                }).GetAwaiter().GetResult();
                Assert.Empty(a.Calls);
                Assert.Equal(errors, Log.Recent.Count(l => l.Level == LogLevel.Error));
            }
            if (prepared == Prepared.OnTheObject)
            {
                // Looked up while loading: nothing is called yet, and nothing logged.
                fx.Animator.PrepareEvents();
                Assert.Empty(a.Calls);
                Assert.Empty(b.Calls);
                Assert.Equal(errors, Log.Recent.Count(l => l.Level == LogLevel.Error));
            }
            // Six frames reach 0.3 s: past the event at 0.1 s once, and well short of the clip's 1
            // s, so a second pass cannot call it again.
            fx.Run(0.3f, 0.05f);
        }
        else fx.Root.SendMessage(name, e.ArgumentValue);
        return (a.Calls, b.Calls, Log.Recent.Count(l => l.Level == LogLevel.Error) - errors);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_event_reaches_the_same_operations_with_the_same_argument_as_a_message(string name, EventArgument kind, string s, float f, int i)
    {
        var message = Run(false, name, kind, s, f, i);
        // first, so that its look-ups are the ones the event then uses
        var byType = Run(true, name, kind, s, f, i, Prepared.ByTypeOnAWorker);
        Assert.Equal(message.First, byType.First);
        Assert.Equal(message.Second, byType.Second);
        Assert.Equal(message.Errors, byType.Errors);
        var animation = Run(true, name, kind, s, f, i);
        if (name != "Nobody") Assert.NotEmpty(animation.First.Concat(animation.Second));
        Assert.Equal(message.First, animation.First);
        Assert.Equal(message.Second, animation.Second);
        Assert.Equal(message.Errors, animation.Errors);
        var prepared = Run(true, name, kind, s, f, i, Prepared.OnTheObject);
        Assert.Equal(message.First, prepared.First);
        Assert.Equal(message.Second, prepared.Second);
        Assert.Equal(message.Errors, prepared.Errors);
    }

    [Fact]
    public void Only_a_type_an_object_can_hold_is_prepared_by_type()
    {
        var clip = new ClipBuilder("c", 1f).Build();
        clip.Events.Add(new AnimationEvent(0.1f, "Plain", EventArgument.None, "", 0, 0));
        Assert.Throws<ArgumentException>(() => Animator.PrepareEvents(typeof(string), clip));
        Assert.Throws<ArgumentException>(() => Animator.PrepareEvents(typeof(Behaviour), clip));
    }
}
