using System.Collections.Concurrent;
using System.Reflection;

namespace Tigerlands.Engine.Core;

public sealed partial class SceneObject
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> messageTargets = new();

    /// <summary>
    /// Calls the operation <paramref name="methodName"/> on every behaviour of this object that has
    /// one, with <paramref name="argument"/> when the operation takes a parameter. Returns how many received it.
    /// </summary>
    public int SendMessage(string methodName, object? argument = null)
    {
        int received = 0;
        foreach (var c in components.ToArray())
        {
            if (c is not IBehaviour || c.IsDestroyed) continue;
            var m = messageTargets.GetOrAdd((c.GetType(), methodName), static k => FindMessageTarget(k.Item1, k.Item2));
            if (m == null) continue;
            received++;
            try
            {
                var ps = m.GetParameters();
                if (ps.Length == 0) m.Invoke(c, null);
                else m.Invoke(c, [ConvertMessageArgument(argument, ps[0].ParameterType)]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Message {methodName} to {c} failed: {e.InnerException}");
            }
            catch (ArgumentException e)
            {
                Log.Error($"Message {methodName} to {c} has the wrong argument: {e.Message}");
            }
        }
        return received;
    }

    /// <summary>The operation a message of this name reaches: the nearest declared one with at most one parameter.</summary>
    internal static MethodInfo? FindMessageTarget(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // up to, not into, the behaviour base: its own operations (Invoke, StartRoutine...) are no message targets
        for (var t = type; t != null && typeof(IBehaviour).IsAssignableFrom(t.BaseType); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1) return m;
        }
        return null;
    }

    /// <summary>A message's argument as the receiving parameter's type (default for none; numbers converted).</summary>
    internal static object? ConvertMessageArgument(object? argument, Type target)
    {
        if (argument == null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(argument)) return argument;
        if (argument is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return Convert.ChangeType(argument, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"cannot pass {argument.GetType().Name} as {target.Name}");
    }
}
