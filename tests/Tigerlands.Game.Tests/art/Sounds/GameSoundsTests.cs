/*
 * Measures the game's generated sounds as sample data: level, offset, length, loop seams, spectrum
 * and pitch. Clips come from GameSounds.Get, which renders a name once and keeps the clip, so the
 * tests share them and must not change their samples. Most measurements use the left channel that
 * Left extracts. The last test instead plays a clip through a host's audio system into a capturing
 * device.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Sounds;

public class GameSoundsTests
{
    /// <summary>
    /// Taken from the library's own list of names, so a sound added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> AllNames => new(GameSounds.Names);

    /// <summary>
    /// Stereo samples are interleaved, left at the even indices. A mono clip returns its own array,
    /// not a copy.
    /// </summary>
    static float[] Left(AudioClip c) => c.Channels == 1 ? c.Samples : c.Samples.Where((_, i) => i % 2 == 0).ToArray();

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_clean_and_within_full_scale(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.05f, 20f);
        var s = Left(clip);
        Assert.All(clip.Samples, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.99f);
        // The root mean square covers the whole clip, so a single loud peak in near silence passes
        // the peak check but fails this one.
        float rms = MathF.Sqrt(s.Average(x => x * x));
        Assert.True(rms > 0.02f, $"rms {rms}");
        // No offset: a constant push of the speaker would click at start and stop.
        Assert.InRange(s.Average(), -0.02f, 0.02f);
    }

    /// <summary>
    /// Get returns the kept clip while Render makes a new one, so noise that differed from run to
    /// run would show up here.
    /// </summary>
    [Theory]
    [InlineData("roar")]
    [InlineData("footstep_grass_1")]
    [InlineData("music_loop")]
    [InlineData("explosion")]
    public void Rendering_again_gives_the_same_samples(string name) =>
        Assert.Equal(GameSounds.Get(name).Samples, GameSounds.Render(name).Samples);

    [Fact]
    public void Clips_are_rendered_once_and_kept()
    {
        Assert.Same(GameSounds.Get("coin"), GameSounds.Get("coin"));
        Assert.Same(GameSounds.Coin, GameSounds.Get("coin"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Loops_meet_themselves_at_the_seam(string name)
    {
        // The theory runs over all names; one that is not a loop passes without being measured.
        if (!GameSounds.Loops.Contains(name)) return;
        var clip = GameSounds.Get(name);
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            var s = clip.Samples.Where((_, i) => i % clip.Channels == ch).ToArray();
            var steps = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            // The step that 99.9 percent of the sorted steps do not exceed. A loop of 44,100
            // frames has 44,099 steps and takes index 44,054, leaving 44 larger ones above it.
            float p999 = steps[(int)(steps.Length * 0.999)];
            // When the loop repeats, the last sample is followed by the first. That jump must not
            // stand out from the steps inside the clip, or it would be heard as a click.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= p999, $"{name} channel {ch}: seam {seam}, 99.9% of steps below {p999}");
        }
    }

    [Theory]
    [InlineData("laser_loop", 1f)]
    [InlineData("fire_breath_loop", 1.5f)]
    [InlineData("car_engine_loop", 1f)]
    [InlineData("bike_engine_loop", 1f)]
    [InlineData("aircraft_loop", 2f)]
    [InlineData("heartbeat", 1f)]
    [InlineData("countdown_loop", 1f)]
    [InlineData("ambience_loop", 12f)]
    [InlineData("music_loop", 16f)]
    [InlineData("footstep_street_2", 0.3f)]
    [InlineData("ui_click", 0.08f)]
    public void Loops_and_short_sounds_have_their_exact_length(string name, float seconds)
    {
        var clip = GameSounds.Get(name);
        // Rounding matters because a float product can land just under a whole number, and a plain
        // cast would lose a frame. At 44,100 Hz, 0.08 seconds is 3528 frames.
        Assert.Equal((int)MathF.Round(seconds * clip.SampleRate), clip.FrameCount);
    }

    [Theory]
    [InlineData("heartbeat", 0f, 200f)]
    [InlineData("car_engine_loop", 0f, 800f)]
    [InlineData("growl", 300f, 1800f)]
    [InlineData("roar", 300f, 2000f)]
    [InlineData("explosion", 100f, 2000f)]
    [InlineData("wolf_howl", 300f, 1500f)]
    [InlineData("footstep_grass_0", 2500f, 8000f)]
    [InlineData("ui_click", 800f, 4000f)]
    [InlineData("countdown_tick", 1200f, 4000f)]
    public void Sounds_sit_in_their_part_of_the_spectrum(string name, float minHz, float maxHz)
    {
        var clip = GameSounds.Get(name);
        Assert.InRange(Spectrum.Centroid(Left(clip), clip.SampleRate), minHz, maxHz);
    }

    [Theory]
    [InlineData("race_beep", 880f)]
    [InlineData("race_go", 1760f)]
    [InlineData("heartbeat", 55f)]
    public void Signals_have_their_pitch(string name, float hz)
    {
        var clip = GameSounds.Get(name);
        // The strongest frequency may be off by a tenth: for 880 Hz, between 792 and 968.
        Assert.InRange(Spectrum.PeakFrequency(Left(clip), clip.SampleRate, 8192), hz * 0.9f, hz * 1.1f);
    }

    [Fact]
    public void Grass_is_softer_and_brighter_than_road()
    {
        float Centroid(string n) => Spectrum.Centroid(Left(GameSounds.Get(n)), 44100);
        Assert.True(Centroid("footstep_grass_0") > Centroid("footstep_road_0"));
        Assert.True(Centroid("footstep_road_0") < Centroid("footstep_street_0"), "paving clicks brighter than asphalt");
    }

    [Theory]
    [InlineData("Grass")]
    [InlineData("Road")]
    [InlineData("Street")]
    [InlineData("Tarren")]
    public void Each_ground_has_distinct_footstep_variants(string tag)
    {
        var v = Enumerable.Range(0, GameSounds.FootstepVariants).Select(i => GameSounds.Footstep(tag, i)!).ToArray();
        Assert.All(v, c => Assert.NotNull(c));
        // Starting j at i + 1 compares each pair once and never a clip with itself.
        for (int i = 0; i < v.Length; i++)
            for (int j = i + 1; j < v.Length; j++) Assert.NotEqual(v[i].Samples, v[j].Samples);
        // Variant numbers wrap in both directions: one past the end is the first, and -1 is the
        // last. C#'s % alone would leave -1 negative.
        Assert.Same(v[0], GameSounds.Footstep(tag, GameSounds.FootstepVariants));
        Assert.Same(v[^1], GameSounds.Footstep(tag, -1));
    }

    /// <summary>
    /// Tags are matched by exact case: "Grass" has footsteps, "grass" has none.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("grass")]
    [InlineData("Water")]
    public void Other_tags_have_no_footsteps(string tag) => Assert.Null(GameSounds.Footstep(tag));

    [Fact]
    public void An_unknown_name_says_which_names_exist()
    {
        Assert.Null(GameSounds.TryGet("meow"));
        var e = Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("meow"));
        Assert.Contains("roar", e.Message);
    }

    [Fact]
    public void A_game_sound_plays_through_a_source_to_its_end()
    {
        using var host = new GameHost();
        var capture = new CaptureAudioDevice();
        // The capture device goes in before the sound starts, so that it receives the clip from
        // its beginning.
        AudioSystem.Of(host).UseDevice(capture);
        var src = new SceneObject("fx", host.Scenes.Active).AddComponent<AudioSource>();
        src.PlayOneShot(GameSounds.CountdownTick);
        // Fifteen steps of 0.02 seconds, enough for the tick to finish; the source then no longer
        // counts it as a one-shot.
        host.RunFor(0.3f, 0.02f);
        Assert.Equal(0, src.OneShotCount);
        var left = capture.Samples.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(GameSounds.CountdownTick.Samples.Max(MathF.Abs), left.Max(MathF.Abs), 2);
    }
}
