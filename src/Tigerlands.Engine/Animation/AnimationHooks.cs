using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Tigerlands.Engine.Behaviours;

namespace Tigerlands.Engine.Animation;

/// <summary>Which behaviour types answer the animation callbacks, so that only those are called.</summary>
static class AnimationHooks
{
    static readonly ConcurrentDictionary<Type, bool> rootMotion = new();
    static readonly ConcurrentDictionary<Type, bool> ik = new();

    public static bool AnswersRootMotion(Type type) =>
        rootMotion.GetOrAdd(type, static t => Overrides(t, "OnRootMotion", [typeof(Vector3), typeof(Quaternion)]));

    /// <summary>
    /// The same for one behaviour, asked once and kept on it: a crowd's animators ask each of their object's
    /// behaviours every frame, and a look-up by type for each costs more than the answer.
    /// </summary>
    public static bool AnswersRootMotion(Behaviour b)
    {
        if (b.answersRootMotion == 0) b.answersRootMotion = AnswersRootMotion(b.GetType()) ? (byte)2 : (byte)1;
        return b.answersRootMotion == 2;
    }

    public static bool AnswersIK(Type type) => ik.GetOrAdd(type, static t => Overrides(t, "OnAnimationIK", [typeof(int)]));

    static bool Overrides(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
