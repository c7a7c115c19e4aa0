using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Interface;

/// <summary>A list of actions run in the order they were added; one failing action is logged and the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> actions = [];

    public int Count => actions.Count;
    public void AddListener(Action action) => actions.Add(action);
    public void RemoveListener(Action action) => actions.Remove(action);
    public void RemoveAllListeners() => actions.Clear();

    public void Invoke()
    {
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Interface action failed: {e}"); }
        }
    }
}

/// <summary>A list of actions taking a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> actions = [];

    public int Count => actions.Count;
    public void AddListener(Action<T> action) => actions.Add(action);
    public void RemoveListener(Action<T> action) => actions.Remove(action);
    public void RemoveAllListeners() => actions.Clear();

    public void Invoke(T value)
    {
        foreach (var a in actions.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error($"Interface action failed: {e}"); }
        }
    }
}
