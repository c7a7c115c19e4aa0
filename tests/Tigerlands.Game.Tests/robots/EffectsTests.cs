/*
 * Checks the effects that go with play: reused particle copies, restarted sounds, swinging and
 * shaking objects, a label that turns to the camera, and the camera shake of an explosion. Each
 * test sets up its objects in a RobotArena, runs frames, and reads the play state or the rotation
 * that results. EffectsManager is reached through its static Instance once a frame has run. The
 * label and the explosion find the camera by its main tag, so those tests tag an object before
 * they start.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class EffectsTests
{
    [Fact]
    public void Playing_an_inactive_effect_plays_a_copy_that_later_calls_reuse()
    {
        using var a = new RobotArena();
        var manager = a.Scene.CreateObject("Effects").AddComponent<EffectsManager>();
        var template = a.Scene.CreateObject("Blast Template");
        var original = template.AddComponent<ParticleSystem>();
        // With this off, any playing seen below comes from PlayEffect.
        original.PlayOnEnable = false;
        template.SetActive(false);
        a.Frames(1);
        Assert.Same(manager, EffectsManager.Instance);
        // PlayEffect takes the variable by reference and puts its copy there, while original keeps
        // pointing at the template for comparison.
        var effect = original;
        manager.PlayEffect(ref effect, new Vector3(5, 1, 5));
        Assert.NotSame(original, effect);
        Assert.True(effect.IsPlaying);
        Assert.False(original.IsPlaying);
        Assert.False(template.ActiveSelf);
        var copy = effect;
        // The variable now holds the copy, so this call moves and replays it instead of making
        // another.
        manager.PlayEffect(ref effect, new Vector3(9, 1, 9));
        Assert.Same(copy, effect);
        Assert.Equal(new Vector3(9, 1, 9), effect.Transform.Position);
        manager.StopEffect(ref effect);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Playing_a_sound_that_plays_starts_it_from_the_beginning()
    {
        using var a = new RobotArena();
        var manager = a.Scene.CreateObject("Sounds").AddComponent<SoundManager>();
        var source = manager.Object.AddComponent<AudioSource>();
        // The clip must outlast the half second played below. If it had already ended, starting it
        // again would prove nothing about a sound that is still playing.
        source.Clip = new AudioClip("tone", new float[44100 * 2]);
        a.Frames(1);
        manager.PlayEffect(source);
        a.Seconds(0.5f);
        Assert.True(source.PlaybackTime > 0.3f);
        manager.PlayEffect(source);
        Assert.True(source.IsPlaying);
        // A sound that was left running would stand near 0.5 here.
        Assert.True(source.PlaybackTime < 0.05f, $"at {source.PlaybackTime}");
        manager.StopEffect(ref source);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Shake2_rocks_between_its_angle_and_the_opposite_for_ever()
    {
        using var a = new RobotArena();
        var o = a.Scene.CreateObject("Sign");
        o.AddComponent<Shake2>();
        float min = 0, max = 0;
        int swings = 0;
        float last = 0;
        for (int f = 0; f < 150; f++)
        {
            a.Frames(1);
            // Wrapping gives a signed angle, so a swing to the other side reads as -6.5 and not
            // 353.5.
            float z = MathUtil.WrapAngle(MathUtil.ToEulerDegrees(o.Transform.LocalRotation).Z);
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
            // A swing counts when the sign changes and the angle is beyond one degree. Small
            // values around zero neither count nor replace last, so one crossing is not counted
            // twice. The first move away from zero counts as well.
            if (MathF.Sign(z) != MathF.Sign(last) && MathF.Abs(z) > 1) swings++;
            if (MathF.Abs(z) > 1) last = z;
        }
        // 2.5 s of half-second swings: out, back, out, back, out.
        Assert.Equal(6.5f, max, 0.3f);
        Assert.Equal(-6.5f, min, 0.3f);
        Assert.InRange(swings, 3, 5);
    }

    [Fact]
    public void Shake_starts_a_new_shake_every_second()
    {
        using var a = new RobotArena();
        var shake = a.Scene.CreateObject("Light").AddComponent<Shake>();
        a.Seconds(3.5f);
        // Rounds begin at 0, 1, 2 and 3 seconds, which makes 4 within 3.5 seconds.
        Assert.Equal(4, shake.Rounds);
    }

    [Fact]
    public void The_billboard_faces_the_main_camera()
    {
        using var a = new RobotArena();
        var cam = a.Scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        // The camera stands to the side and higher, so the label has to tilt as well as turn.
        cam.Transform.Position = new Vector3(10, 5, 0);
        var label = a.Scene.CreateObject("Label");
        label.AddComponent<lookCam>();
        a.Frames(1);
        var toCamera = Vector3.Normalize(cam.Transform.Position - label.Transform.Position);
        // A dot product of 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(label.Transform.Forward, toCamera) > 0.999f);
    }

    [Fact]
    public void An_explosion_shakes_a_near_camera_and_leaves_a_far_one()
    {
        using var a = new RobotArena();
        var cam = a.Scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        a.Frames(1);
        CameraShake.Explosion(new Vector3(100, 0, 0));
        // A far explosion does not even add the component. The near one adds it to the camera when
        // it is first needed.
        Assert.Null(cam.GetComponent<CameraShake>());
        CameraShake.Explosion(new Vector3(5, 0, 0));
        var shake = cam.GetComponent<CameraShake>()!;
        Assert.True(shake.Amplitude > 2);
        a.Frames(2);
        // The camera was never turned, so any difference from identity is the shake. For the same
        // reason it must be back at identity once the amplitude is 0.
        Assert.NotEqual(Quaternion.Identity, cam.Transform.Rotation);
        a.Seconds(1.5f);
        Assert.Equal(0, shake.Amplitude);
        Assert.True(MathUtil.Angle(Quaternion.Identity, cam.Transform.Rotation) < 0.01f, "the shake leaves the camera where it was");
    }
}
