/*
 * Drives a WeaponScript with a scripted left Ctrl key and counts its Fired events. A plain body
 * must raise them at a steady rate while the key is down; a body marked as a dragon plays its
 * breath particles and sets the animator's Fire flag instead, and raises none.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class WeaponScriptTests
{
    public static TheoryData<bool, float, int> Holds => new()
    {
        // fire held, seconds, shots let go at 15 a second
        { true, 1f, 15 },
        { true, 0.05f, 1 },
        { false, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Holding_fire_lets_shots_go_at_the_rate_and_nothing_else(bool held, float seconds, int shots)
    {
        using var a = new RobotArena();
        var devices = new ScriptedInputBackend();
        InputSystem.Of(a.Host).Backend = devices;
        var trigger = a.Scene.CreateObject("Body").AddComponent<WeaponScript>();
        int fired = 0;
        trigger.Fired += () => fired++;
        a.Frames(1);
        if (held) devices.Press(Key.LeftControl);
        // Stops just short of the full time, clear of a shot due on the last instant. At 15 a
        // second shots are 0.067 s apart, so 0.05 s holds only the first.
        a.Seconds(seconds - 0.001f);
        Assert.InRange(fired, shots, shots + 1);
        Assert.Equal(held, trigger.Firing);
    }

    [Fact]
    public void A_dragon_body_breathes_while_fire_is_held_and_stops_when_it_is_let_go()
    {
        using var a = new RobotArena();
        var devices = new ScriptedInputBackend();
        InputSystem.Of(a.Host).Backend = devices;
        var body = a.Scene.CreateObject("Dragon");
        var anim = body.AddComponent<Animator>();
        var breath = a.Scene.CreateObject("Breath", body.Transform).AddComponent<ParticleSystem>();
        // Off, so that the breath can play only because the script started it.
        breath.PlayOnEnable = false;
        var trigger = body.AddComponent<WeaponScript>();
        trigger.isDragon = true;
        trigger.Water = breath;
        int fired = 0;
        trigger.Fired += () => fired++;
        a.Frames(1);
        devices.Press(Key.LeftControl);
        a.Frames(3);
        Assert.True(breath.IsPlaying);
        Assert.True(anim.GetBool("Fire"));
        devices.Release(Key.LeftControl);
        a.Frames(2);
        Assert.False(breath.IsPlaying);
        Assert.False(anim.GetBool("Fire"));
        Assert.Equal(0, fired);
    }
}
