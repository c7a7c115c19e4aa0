/*
 * Supplies the recording component and the host factory that the tests build on. A probe notes
 * each call before running the matching hook, so whatever a hook writes comes after the call's own
 * entry. Journal and label reach a new probe through static fields that Add fills just before
 * AddComponent and its field initialisers read.
 */
namespace Tigerlands.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared journal as "name:call".</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Kept per thread so tests running in parallel cannot hand each other's journal to a probe.
    /// </summary>
    [ThreadStatic] static List<string>? pendingJournal;
    [ThreadStatic] static string? pendingLabel;

    // Initialised before OnCreate, which for live objects runs inside AddComponent.
    public List<string> Journal = pendingJournal ?? [];
    public string Label = pendingLabel ?? "p";
    public bool RecordPhysics;
    public Action<Probe>? OnCreateDo, OnStartDo, OnUpdateDo, OnEnableDo, OnDestroyDo;

    void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnCreate() { Note("create"); OnCreateDo?.Invoke(this); }
    protected override void OnEnable() { Note("enable"); OnEnableDo?.Invoke(this); }
    protected override void OnStart() { Note("start"); OnStartDo?.Invoke(this); }
    protected override void OnUpdate() { Note("update"); OnUpdateDo?.Invoke(this); }
    protected override void OnPhysicsStep()
    {
        if (RecordPhysics) Note("physics");
    }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() { Note("destroy"); OnDestroyDo?.Invoke(this); }
    protected override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");

    /// <summary>Adds a probe that writes into <paramref name="journal"/> from its very first call.</summary>
    public static Probe Add(SceneObject o, List<string> journal, string label = "p")
    {
        pendingJournal = journal;
        pendingLabel = label;
        try
        {
            return o.AddComponent<Probe>();
        }
        finally
        {
            // Cleared even if AddComponent throws; otherwise a later plain AddComponent on this
            // thread would write into an old journal.
            pendingJournal = null;
            pendingLabel = null;
        }
    }

    /// <summary>
    /// Tick and Once are targets for timed calls made by name.
    /// </summary>
    public int Ticks;
    public void Tick() => Ticks++;
    public void Once() => Note("once");
}

internal static class HostFactory
{
    /// <summary>
    /// A new folder for each host keeps saved data from leaking between tests.
    /// </summary>
    public static GameHost New() => new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N")) });
}
