using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// The game as a person meets it: from the first scene through the menu into level 4 with short key taps
/// only, then toward the pack and biting. Like a person it only glances at where the nearest wolf is on
/// screen (left, ahead, right) and holds keys for a while; it never steers to an exact heading.
/// </summary>
public sealed class PersonPlaythroughTests : IDisposable
{
    const float Frame = GameplaySession.Frame;
    readonly GameplaySession session = new();
    readonly ScriptedInputBackend keys = new();

    public PersonPlaythroughTests() => InputSystem.Of(session.Host).Backend = keys;

    public void Dispose() => session.Dispose();

    GameHost Host => session.Host;

    void Hold(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) Host.Step(Frame);
    }

    /// <summary>Down for about 150 ms, then up, then a short pause, like a finger on a key.</summary>
    void Tap(Key key)
    {
        keys.Press(key);
        Hold(0.15f);
        keys.Release(key);
        Hold(0.1f);
    }

    List<EnemyAIAgent> Wolves() => [.. SceneObject.FindAll<EnemyAIAgent>(Host)];

    /// <summary>Where the nearest living wolf is as seen from the camera: its distance and its bearing in degrees (right positive).</summary>
    (float distance, float bearing, EnemyAIAgent? wolf) Glance()
    {
        var tiger = session.Manager.Player!.Transform.Position;
        var view = Camera.Main!.Transform;
        EnemyAIAgent? nearest = null;
        float best = float.MaxValue;
        foreach (var w in Wolves())
        {
            if (w.Dead || !w.Object.ActiveInHierarchy) continue;
            float d = Vector3.Distance(w.Transform.Position, tiger);
            if (d < best) (best, nearest) = (d, w);
        }
        if (nearest == null) return (float.MaxValue, 0, null);
        var to = nearest.Transform.Position - view.Position;
        var fwd = view.Forward with { Y = 0 };
        float bearing = MathF.Atan2(Vector3.Dot(to, view.Right with { Y = 0 }), Vector3.Dot(to, fwd)) * MathUtil.Rad2Deg;
        return (best, bearing, nearest);
    }

    [Fact]
    public void A_person_taps_through_the_menus_into_level_4_walks_up_to_the_pack_and_lands_bites()
    {
        Preferences.Instance.Level = 4;
        Host.Scenes.Load(0);
        Host.Step(Frame);
        Tap(Key.Y); // accepts the consent question of a first start
        Tap(Key.Space); // past the loading screen
        Assert.Equal(BuildList.MainMenu, Host.Scenes.Active.Name);
        Tap(Key.Enter); // the first start's daily reward
        Tap(Key.Enter); // PLAY
        Assert.Equal(BuildList.LevelSelect, Host.Scenes.Active.Name);
        Tap(Key.Enter); // story
        Tap(Key.Enter); // the highest unlocked level, preselected
        Hold(2.2f);
        Assert.Equal(BuildList.CharacterSelection, Host.Scenes.Active.Name);
        Tap(Key.Enter); // the Bengal tiger's PLAY
        Hold(0.5f);
        Assert.Equal(BuildList.Gameplay, Host.Scenes.Active.Name);
        Assert.Equal(4, session.Manager.Current);
        Tap(Key.Enter); // the mission's PLAY
        Assert.False(session.Manager.Intruction!.ActiveInHierarchy);

        float start = (float)Host.Time.GameSeconds;
        float healthAtStart = Wolves().Sum(w => w.HealthLeft);
        int bites = 0, hitsSeen = 0;
        float lastHealth = healthAtStart;
        while (Host.Time.GameSeconds - start < 60 && session.Game.GameStatus == null && session.Manager.Objectives > 0)
        {
            var (distance, bearing, wolf) = Glance();
            if (wolf == null) break;
            if (distance > 2.6f)
            {
                // Walk at it, turning with A or D while it is well off to one side.
                keys.Press(Key.W);
                if (bearing < -25) keys.Press(Key.A);
                else if (bearing > 25) keys.Press(Key.D);
                Hold(0.3f);
                keys.Release(Key.W).Release(Key.A).Release(Key.D);
            }
            else if (MathF.Abs(bearing) > 60)
            {
                Tap(bearing < 0 ? Key.A : Key.D);
            }
            else
            {
                Tap(Key.LeftControl);
                bites++;
                Hold(0.25f);
            }
            float now = Wolves().Sum(w => w.HealthLeft);
            if (now < lastHealth) hitsSeen++;
            lastHealth = now;
        }

        Assert.True(bites >= 5, $"only {bites} bites were tried");
        Assert.True(hitsSeen * 3 >= bites, $"{hitsSeen} of {bites} bites landed");
        Assert.True(lastHealth < healthAtStart);
    }
}
