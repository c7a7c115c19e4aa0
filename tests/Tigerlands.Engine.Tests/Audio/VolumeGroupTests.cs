/*
 * Checks that the AudioSystem of a host scales sounds by two volumes: one for sources marked
 * IsMusic and one for other sources, one-shots and point sounds. The level of a voice is the sum
 * of its left and right targets, which tests can read without rendering any samples.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Engine.Tests.Audio.AudioTestKit;

namespace Tigerlands.Engine.Tests.Audio;

public class VolumeGroupTests
{
    public enum Kind { Music, Source, OneShot, PointSound }

    /// <summary>
    /// The last column is the share of the unchanged level that should remain. Different values for
    /// the two volumes show which one a sound follows, and the rows with 0 show that it can be
    /// silenced fully.
    /// </summary>
    [Theory]
    [InlineData(Kind.Music, 0.25f, 0.8f, 0.25f)]
    [InlineData(Kind.Source, 0.25f, 0.8f, 0.8f)]
    [InlineData(Kind.OneShot, 0.25f, 0.8f, 0.8f)]
    [InlineData(Kind.PointSound, 0.25f, 0.8f, 0.8f)]
    [InlineData(Kind.Music, 0f, 1f, 0f)]
    [InlineData(Kind.Source, 1f, 0f, 0f)]
    public void Music_follows_the_music_volume_and_every_other_sound_the_effects_volume(Kind kind, float music, float effects, float heard)
    {
        var clip = Sine(1f);
        var (host, src) = HostWithSource(clip);
        using var _ = host;
        var audio = AudioSystem.Of(host);
        src.IsMusic = kind == Kind.Music;
        switch (kind)
        {
            case Kind.OneShot: src.PlayOneShot(clip); break;
            case Kind.PointSound: AudioSource.PlayClipAtPoint(clip, Vector3.Zero); break;
            default: src.Play(); break;
        }
        host.RunFor(0.1f, Frame);
        var voice = audio.Mixer.Voices.Single();
        // Taken before the volumes are changed, as the level that the expected share is measured
        // against.
        float full = voice.TargetLeft + voice.TargetRight;

        audio.MusicVolume = music;
        audio.EffectsVolume = effects;
        // The voice is already playing, so the new volumes have to reach it during these frames
        // and not only at its next start.
        host.RunFor(0.1f, Frame);
        Assert.Equal(heard * full, voice.TargetLeft + voice.TargetRight, 3);
    }

    /// <summary>
    /// Values outside the range move to the nearer end. NaN needs its own care because an ordinary
    /// clamp passes it through, and here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_stay_between_0_and_1(float set, float kept)
    {
        using var host = new GameHost();
        var audio = AudioSystem.Of(host);
        audio.MusicVolume = set;
        audio.EffectsVolume = set;
        Assert.Equal(kept, audio.MusicVolume);
        Assert.Equal(kept, audio.EffectsVolume);
    }
}
