using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// A story level of the real gameplay scene with scripted devices, behind its instruction panel until
/// <see cref="Play"/>; the bot steers with the stick relative to the follow camera, as a player does.
/// </summary>
public sealed class StoryLevel : IDisposable
{
    public readonly GameplaySession Session = new();
    public readonly ScriptedInputBackend Input = new();
    public readonly LevelManager Level;

    public StoryLevel(int level)
    {
        CompanionAI.inwincheck = 0;
        InputSystem.Of(Session.Host).Backend = Input;
        Level = Session.StartStoryLevel(level);
    }

    public Transform Tiger => Level.Player!.Transform;
    public GameManager Game => Session.Game;
    public bool Won => Level.Objectives <= 0 && Game.GameStatus == null;
    public bool Lost => Game.GameStatus == GameManager.Loose;
    public float Now => (float)Session.Host.Time.GameSeconds;
    public static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    public T Find<T>() where T : class => SceneObject.FindFirst<T>(Session.Host, includeInactive: false) ?? throw new InvalidOperationException($"no active {typeof(T).Name}");

    public void Step() => Session.Host.Step(GameplaySession.Frame);

    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    /// <summary>Closes the instruction panel with its PLAY key.</summary>
    public void Play() => Tap(Key.Enter);

    /// <summary>The run button (R) toggles between walking and running.</summary>
    public void ToggleRun() => Tap(Key.R);

    /// <summary>Pushes the stick toward <paramref name="goal"/> for one frame; true once within <paramref name="near"/>.</summary>
    public bool SteerTo(Vector3 goal, float near = 1.5f)
    {
        var to = goal - Tiger.Position;
        to.Y = 0;
        if (to.Length() < near)
        {
            Input.ReleaseAll();
            Step();
            return true;
        }
        var dir = Vector3.Normalize(to);
        var view = Tiger.Object.GetComponent<DeerControllers>()!.camHolder!.Transform;
        var forward = MathUtil.NormalizedOrZero(view.Forward with { Y = 0 });
        var right = MathUtil.NormalizedOrZero(view.Right with { Y = 0 });
        Input.SetAxis(PadAxis.LeftX, Vector3.Dot(dir, right));
        Input.SetAxis(PadAxis.LeftY, Vector3.Dot(dir, forward));
        Step();
        return false;
    }

    /// <summary>Steers until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public bool SteerUntil(Func<Vector3> goal, Func<bool> done, float seconds)
    {
        // Counted in frames: a frozen game (time scale 0) does not advance game time.
        int frames = (int)(seconds / GameplaySession.Frame);
        for (int i = 0; i < frames && !done(); i++) SteerTo(goal(), near: 0.3f);
        Input.ReleaseAll();
        return done();
    }

    static readonly Key[] Attacks = [Key.LeftControl, Key.Z];

    /// <summary>
    /// Closes in on <paramref name="foe"/> running, then bites and swipes in turn with a light push that keeps
    /// the tiger turned onto it, until it is dead or <paramref name="seconds"/> pass; true once it is dead.
    /// </summary>
    public bool Fight(EnemyAIAgent foe, float seconds = 90)
    {
        int frames = (int)(seconds / GameplaySession.Frame), frame = 0, next = 0;
        for (int i = 0; i < frames && !foe.Dead && !Lost; i++)
        {
            var to = foe.Transform.Position - Tiger.Position;
            to.Y = 0;
            if (to.Length() > 2.5f) SteerTo(foe.Transform.Position);
            else
            {
                Input.ReleaseAll();
                var view = Tiger.Object.GetComponent<DeerControllers>()!.camHolder!.Transform;
                var dir = Vector3.Normalize(to);
                Input.SetAxis(PadAxis.LeftX, 0.2f * Vector3.Dot(dir, MathUtil.NormalizedOrZero(view.Right with { Y = 0 })));
                Input.SetAxis(PadAxis.LeftY, 0.2f * Vector3.Dot(dir, MathUtil.NormalizedOrZero(view.Forward with { Y = 0 })));
                if (++frame % 12 == 0) Input.Press(Attacks[next++ % Attacks.Length]);
                Step();
            }
        }
        Input.ReleaseAll();
        return foe.Dead;
    }

    public void Idle(float seconds)
    {
        Input.ReleaseAll();
        Session.Run(seconds);
    }

    public void Dispose() => Session.Dispose();
}
