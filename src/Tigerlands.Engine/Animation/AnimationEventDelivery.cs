using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

/// <summary>
/// Delivers an animation event to the behaviours of an object the way <see cref="SceneObject.SendMessage"/>
/// does: to every behaviour with an operation of the event's name and at most one parameter, in component
/// order, the argument converted to the parameter. The common cases (no parameter, or a parameter of the
/// event's own argument type, or none given) go through a delegate made once per behaviour type, so that an
/// event neither boxes its argument nor copies the object's components; anything else is converted and
/// called as a message is.
/// </summary>
static class AnimationEventDelivery
{
    abstract class Receiver
    {
        public abstract void Call(Behaviour b, AnimationEvent e);
    }

    sealed class Plain<T>(MethodInfo m) : Receiver where T : Behaviour
    {
        readonly Action<T> call = m.CreateDelegate<Action<T>>();
        public override void Call(Behaviour b, AnimationEvent e) => call((T)b);
    }

    sealed class WithArgument<T, TArg>(MethodInfo m, Func<AnimationEvent, TArg> argument) : Receiver where T : Behaviour
    {
        readonly Action<T, TArg> call = m.CreateDelegate<Action<T, TArg>>();
        public override void Call(Behaviour b, AnimationEvent e) => call((T)b, argument(e));
    }

    /// <summary>Anything else: the message path, conversions and all.</summary>
    sealed class Converted(MethodInfo m) : Receiver
    {
        public override void Call(Behaviour b, AnimationEvent e)
        {
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0) m.Invoke(b, null);
                else m.Invoke(b, [SceneObject.ConvertMessageArgument(e.ArgumentValue, ps[0].ParameterType)]);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Message {e.Function} to {b} failed: {ex.InnerException}");
            }
            catch (ArgumentException ex)
            {
                Log.Error($"Message {e.Function} to {b} has the wrong argument: {ex.Message}");
            }
        }
    }

    static readonly ConcurrentDictionary<(Type, string, EventArgument), Receiver?> receivers = new();

    /// <summary>Sends the event; returns how many behaviours have an operation of its name.</summary>
    public static int Send(SceneObject obj, AnimationEvent e)
    {
        var list = obj.Components;
        int n = list.Count;
        if (n == 0) return 0;
        // The components as they are now: a receiver may add or remove some.
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = list[i];
        int received = 0;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (c is not Behaviour b || c.IsDestroyed) continue;
                var r = receivers.GetOrAdd((c.GetType(), e.Function, e.Argument), static k => Make(k.Item1, k.Item2, k.Item3));
                if (r == null) continue;
                received++;
                if (r is Converted) r.Call(b, e);
                else
                {
                    try
                    {
                        r.Call(b, e);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Message {e.Function} to {c} failed: {ex}");
                    }
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        return received;
    }

    /// <summary>
    /// Finds the receivers the event would have on the object's behaviours now, calling none: the look-up and
    /// the delegates a first event makes, done while loading instead of in the frame where it fires.
    /// </summary>
    public static void Prepare(SceneObject obj, AnimationEvent e)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b)
                receivers.GetOrAdd((b.GetType(), e.Function, e.Argument), static k => Make(k.Item1, k.Item2, k.Item3));
    }

    /// <summary>The same look-up for behaviours of <paramref name="type"/>, before any exists (on any thread).</summary>
    public static void Prepare(Type type, AnimationEvent e) =>
        receivers.GetOrAdd((type, e.Function, e.Argument), static k => Make(k.Item1, k.Item2, k.Item3));

    static Receiver? Make(Type type, string name, EventArgument kind)
    {
        var m = SceneObject.FindMessageTarget(type, name);
        if (m == null) return null;
        var ps = m.GetParameters();
        var owner = m.DeclaringType!;
        bool simple = m.ReturnType == typeof(void) && !m.ContainsGenericParameters && !owner.ContainsGenericParameters;
        if (simple && ps.Length == 0)
            return (Receiver)Activator.CreateInstance(typeof(Plain<>).MakeGenericType(owner), m)!;
        if (simple && ps.Length == 1 && !ps[0].ParameterType.IsByRef)
        {
            var p = ps[0].ParameterType;
            Delegate? argument = null;
            if (kind == EventArgument.Float && p == typeof(float)) argument = (Func<AnimationEvent, float>)(static e => e.FloatValue);
            else if (kind == EventArgument.Int && p == typeof(int)) argument = (Func<AnimationEvent, int>)(static e => e.IntValue);
            else if (kind == EventArgument.String && p == typeof(string)) argument = (Func<AnimationEvent, string>)(static e => e.StringValue);
            else if (kind == EventArgument.None && !p.IsPointer && !p.IsByRefLike)
                argument = (Delegate)typeof(AnimationEventDelivery).GetMethod(nameof(Default), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(p).Invoke(null, null)!;
            if (argument != null)
                return (Receiver)Activator.CreateInstance(typeof(WithArgument<,>).MakeGenericType(owner, p), m, argument)!;
        }
        return new Converted(m);
    }

    // No argument given: a value parameter gets its default, any other null, as a message passes it.
    static Func<AnimationEvent, T?> Default<T>() => static _ => default;
}
