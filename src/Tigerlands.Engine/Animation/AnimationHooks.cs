using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tigerlands.Engine.Animation;

/// <summary>Which behaviour types answer the animation callbacks, so that only those are called.</summary>
static class AnimationHooks
{
    static readonly ConcurrentDictionary<Type, bool> rootMotion = new();
    static readonly ConcurrentDictionary<Type, bool> ik = new();

    public static bool AnswersRootMotion(Type type) =>
        rootMotion.GetOrAdd(type, static t => Overrides(t, "OnRootMotion", [typeof(Vector3), typeof(Quaternion)]));

    public static bool AnswersIK(Type type) => ik.GetOrAdd(type, static t => Overrides(t, "OnAnimationIK", [typeof(int)]));

    static bool Overrides(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
