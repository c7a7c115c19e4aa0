/*
 * Plays sine clips through a GameHost and checks when each sound starts, holds, restarts and ends.
 * Most tests take a host and one source from HostWithSource, act on the source, advance time with
 * RunFor or Step in Frame-sized steps, and then read two views of the same sound: the source's own
 * IsPlaying and PlaybackTime, and the voices in that host's mixer. Clip lengths and run times are
 * picked together, so that a sound still alive or already gone at a check can have only the cause
 * under test.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Engine.Tests.Audio.AudioTestKit;

namespace Tigerlands.Engine.Tests.Audio;

public class AudioSourceTests
{
    public enum Kind { Main, OneShot, PointSound }

    /// <summary>
    /// Single throws unless exactly one voice is in the mixer, so each reading also checks that no
    /// second voice sounds beside the first.
    /// </summary>
    static float SecondsOf(GameHost host) => AudioSystem.Of(host).Mixer.Voices.Single().Seconds;

    /// <summary>
    /// The clip lasts 1 s. It plays 0.3 s, is held for 2 s, and reaches 0.7 s after 0.4 s more; the
    /// last 0.4 s would take it to 1.1 s, so it has ended. The hold is longer than the whole clip,
    /// so a position that crept on under the pause could not go unnoticed.
    /// </summary>
    [Theory]
    [InlineData(Kind.Main)]
    [InlineData(Kind.OneShot)]
    [InlineData(Kind.PointSound)]
    public void Global_pause_holds_every_sound_in_place_until_lifted(Kind kind)
    {
        var clip = Sine(1f);
        var (host, src) = HostWithSource(clip);
        using var _ = host;
        switch (kind)
        {
            case Kind.Main: src.Play(); break;
            case Kind.OneShot: src.PlayOneShot(clip); break;
            case Kind.PointSound: AudioSource.PlayClipAtPoint(clip, new Vector3(1, 0, 0)); break;
        }
        host.RunFor(0.3f, Frame);
        Assert.Equal(0.3f, SecondsOf(host), 2);

        AudioListener.Paused = true;
        host.RunFor(2f, Frame);
        Assert.Equal(0.3f, SecondsOf(host), 2);
        // Only the Main case calls Play on src, so only there does IsPlaying have to hold during
        // the pause.
        if (kind == Kind.Main) Assert.True(src.IsPlaying, "a held source still counts as playing");

        AudioListener.Paused = false;
        host.RunFor(0.4f, Frame);
        Assert.Equal(0.7f, SecondsOf(host), 2);
        host.RunFor(0.4f, Frame);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// With a 1 s clip, 0.6 s leaves the first play still running and 1.5 s puts it past its end.
    /// The second Play has to give the same result from both states.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playing_again_starts_the_clip_over_as_one_voice_whether_it_played_on_or_had_ended(bool ended)
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        src.Play();
        host.RunFor(ended ? 1.5f : 0.6f, Frame);
        Assert.Equal(!ended, src.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
        // Read before any step: Play itself puts the position back to 0, without waiting for the
        // next frame.
        Assert.Equal(0f, src.PlaybackTime, 3);
        host.RunFor(0.3f, Frame);
        // SecondsOf needs a single voice, so this also fails if the first play went on sounding
        // under the second.
        Assert.Equal(0.3f, SecondsOf(host), 2);
        host.RunFor(1f, Frame);
        Assert.False(src.IsPlaying);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
    }

    /// <summary>
    /// The 1.5 s spent paused is longer than the 1 s clip. Still playing at position 0 therefore
    /// means the clip has not begun, and the full 0.5 s after the pause counts from its start.
    /// </summary>
    [Fact]
    public void A_play_during_the_global_pause_waits_for_it_to_lift()
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        AudioListener.Paused = true;
        src.Play();
        host.RunFor(1.5f, Frame);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime, 3);
        AudioListener.Paused = false;
        host.RunFor(0.5f, Frame);
        Assert.Equal(0.5f, src.PlaybackTime, 2);
    }

    [Fact]
    public void A_source_that_ignores_the_pause_keeps_playing_through_it()
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        src.IgnoresGlobalPause = true;
        src.Play();
        AudioListener.Paused = true;
        host.RunFor(0.5f, Frame);
        Assert.Equal(0.5f, src.PlaybackTime, 2);
    }

    [Fact]
    public void Sound_runs_in_real_time_while_game_time_is_frozen()
    {
        var (host, src) = HostWithSource(Sine(2f));
        using var _ = host;
        src.Play();
        // A scale of 0 stops game time, yet RunFor still passes 1 s of frames to the host, and the
        // sound must follow those. The clip lasts 2 s, so it is still sounding when it is read.
        host.Time.Scale = 0;
        host.RunFor(1f, Frame);
        Assert.Equal(1f, src.PlaybackTime, 2);
    }

    /// <summary>
    /// The last column is the position after one more half second. In "play pause unpause" the clip
    /// plays 0.5 s, is held for 0.5 s and plays 0.5 s again, giving 1.0. An unpause with nothing
    /// paused starts nothing, and giving the source another clip ends what was playing, so those
    /// rows read 0.
    /// </summary>
    [Theory]
    [InlineData("play", true, false, 0.5f)]
    [InlineData("play stop", false, false, 0f)]
    [InlineData("play pause", false, true, 0.5f)]
    [InlineData("play pause unpause", true, false, 1.0f)]
    [InlineData("pause unpause", false, false, 0f)]
    [InlineData("play stop unpause", false, false, 0f)]
    [InlineData("play play", true, false, 0.5f)]
    [InlineData("play clip", false, false, 0f)]
    public void Play_stop_and_pause_set_what_plays(string actions, bool playing, bool paused, float secondsAfterOneMore)
    {
        // Each action is followed by half a second of playback.
        var (host, src) = HostWithSource(Sine(3f));
        using var _ = host;
        foreach (var a in actions.Split(' '))
        {
            switch (a)
            {
                case "play": src.Play(); break;
                case "stop": src.Stop(); break;
                case "pause": src.Pause(); break;
                case "unpause": src.UnPause(); break;
                case "clip": src.Clip = Sine(3f, hz: 220); break;
            }
            if (a != actions.Split(' ')[^1]) host.RunFor(0.5f, Frame);
        }
        // The state is read before the last action's half second has run, so the playing and
        // paused columns describe the moment right after that action.
        Assert.Equal(playing, src.IsPlaying);
        Assert.Equal(paused, src.IsPaused);
        host.RunFor(0.5f, Frame);
        Assert.Equal(secondsAfterOneMore, src.PlaybackTime, 2);
    }

    /// <summary>
    /// Looping for 2.2 s over a 0.5 s clip wraps four times and leaves 0.2 s. Without looping, 0.44
    /// s is still inside the clip, while 0.55 s is past its end, where the source stops and its
    /// position reads 0.
    /// </summary>
    [Theory]
    [InlineData(true, 2.2f, true, 0.2f)]
    [InlineData(false, 0.44f, true, 0.44f)]
    [InlineData(false, 0.55f, false, 0f)]
    public void Looping_clips_wrap_and_others_end(bool loop, float seconds, bool stillPlaying, float at)
    {
        var (host, src) = HostWithSource(Sine(0.5f));
        using var _ = host;
        src.Loop = loop;
        src.Play();
        host.RunFor(seconds, Frame);
        Assert.Equal(stillPlaying, src.IsPlaying);
        Assert.Equal(at, src.PlaybackTime, 2);
    }

    [Fact]
    public void One_shots_layer_on_the_main_clip_and_end_by_themselves()
    {
        var clip = Sine(2f);
        var shot = Sine(0.25f, hz: 880);
        var (host, src) = HostWithSource(clip);
        using var _ = host;
        src.Play();
        src.PlayOneShot(shot);
        src.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, src.OneShotCount);
        // 0.3 s outlasts both 0.25 s shots but not the 2 s main clip, so the shots must leave the
        // count without any call while the source keeps playing.
        host.RunFor(0.3f, Frame);
        Assert.Equal(0, src.OneShotCount);
        Assert.True(src.IsPlaying);
        src.PlayOneShot(shot);
        // No time passes between starting this shot and stopping, so only Stop can have ended it:
        // Stop ends one-shots as well as the main clip.
        src.Stop();
        Assert.Equal(0, src.OneShotCount);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Rapid_one_shots_end_the_oldest_beyond_the_limit()
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        // At a limit of 12 this loop takes 17 frames, or 0.34 s. No 1 s shot can run out in that
        // time, so the five that are missing afterwards were ended by the limit.
        for (int i = 0; i < AudioSource.MaxOneShots + 5; i++)
        {
            src.PlayOneShot(Sine(1f));
            host.Step(Frame);
        }
        Assert.Equal(AudioSource.MaxOneShots, src.OneShotCount);
        // A step follows each start, so the newest shot has played one frame and the oldest
        // survivor MaxOneShots frames. If newer shots were ended instead, the longest-playing
        // voice would show more.
        Assert.Equal(AudioSource.MaxOneShots, AudioSystem.Of(host).Mixer.Voices.Count);
        // The survivors are the newest: the oldest left started 12 frames ago.
        Assert.Equal(AudioSource.MaxOneShots * Frame, AudioSystem.Of(host).Mixer.Voices.Max(v => v.Seconds), 3);
    }

    /// <summary>
    /// Starts 240 shots 0.08 s apart and counts how many different voice objects ever serve them.
    /// Without reuse that count would grow with the number of shots.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]   // each shot ends before the next: one voice serves them all
    [InlineData(0.5f)]    // shots overlap up to the limit: the limit's voices serve them all
    public void Rapid_one_shots_take_their_finished_voices_again(float length)
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        var shot = Sine(length);
        // Compares by reference, so the set counts voice objects and not voices that happen to be
        // equal.
        var seen = new HashSet<AudioVoice>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 240; i++)
        {
            src.PlayOneShot(shot);
            // Gathered before the step, because a 0.05 s shot is over within the 0.08 s that the
            // step covers.
            foreach (var v in AudioSystem.Of(host).Mixer.Voices) seen.Add(v);
            host.Step(Frame * 4);
        }
        // Both bounds allow one voice more than strictly needed, which is still far below 240.
        Assert.InRange(seen.Count, 1, length < 0.1f ? 2 : AudioSource.MaxOneShots + 1);
        // A voice that is taken again must carry the clip of its newest play.
        Assert.All(AudioSystem.Of(host).Mixer.Voices, v => Assert.Equal(shot, v.Clip));
    }

    public enum Leave { DeactivateObject, DeactivateParent, DisableSource, DestroyObject, DestroySource }

    /// <summary>
    /// The main clip loops and the one-shot lasts 1 s, while only 0.4 s pass in all. Neither can
    /// end by itself, so both voices are gone only because the source left, by whichever of the
    /// five ways.
    /// </summary>
    [Theory]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DeactivateParent)]
    [InlineData(Leave.DisableSource)]
    [InlineData(Leave.DestroyObject)]
    [InlineData(Leave.DestroySource)]
    public void Sources_stop_with_their_object(Leave how)
    {
        using var host = new GameHost();
        var parent = new SceneObject("parent", host.Scenes.Active);
        var o = host.Scenes.Active.CreateObject("speaker", parent.Transform);
        var src = o.AddComponent<AudioSource>();
        src.Loop = true;
        src.Clip = Sine(1f);
        src.Play();
        src.PlayOneShot(Sine(1f));
        host.RunFor(0.2f, Frame);
        Assert.Equal(2, AudioSystem.Of(host).Mixer.Voices.Count);
        switch (how)
        {
            case Leave.DeactivateObject: o.SetActive(false); break;
            case Leave.DeactivateParent: parent.SetActive(false); break;
            case Leave.DisableSource: src.Enabled = false; break;
            case Leave.DestroyObject: SceneObject.Destroy(o); break;
            case Leave.DestroySource: SceneObject.Destroy(src); break;
        }
        host.RunFor(0.2f, Frame);
        // Also read on a destroyed source in two of the cases, so IsPlaying has to stay readable
        // after Destroy and answer false.
        Assert.False(src.IsPlaying);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
        Assert.DoesNotContain(src, AudioSystem.Of(host).ActiveSources);
    }

    [Fact]
    public void Enabling_again_restarts_a_source_that_plays_on_enable()
    {
        // Footsteps restart their sound this way.
        var (host, src) = HostWithSource(Sine(1f), playOnEnable: true);
        using var _ = host;
        // HostWithSource sets PlayOnEnable after adding the source, so this switch off and on is
        // the first time it is enabled with the flag set.
        src.Enabled = false;
        src.Enabled = true;
        Assert.True(src.IsPlaying);
        host.RunFor(0.5f, Frame);
        src.Enabled = false;
        src.Enabled = true;
        // A step of zero length lets the host take up the restart without moving the sound, so the
        // position must still be 0. The single voice shows that the first play did not linger.
        host.Step(0);
        Assert.Equal(0f, src.PlaybackTime, 3);
        Assert.Single(AudioSystem.Of(host).Mixer.Voices);
    }

    // Footsteps: the short step sound has ended by the next step, and the restart takes that ended voice again,
    // sounding from the start of the clip the source has then.
    [Fact]
    public void A_play_after_the_clip_ended_by_itself_takes_its_voice_again_from_the_start()
    {
        var (host, src) = HostWithSource(Sine(0.2f), playOnEnable: true);
        using var _ = host;
        src.Enabled = false;
        src.Enabled = true;
        host.Step(Frame);
        var first = Assert.Single(AudioSystem.Of(host).Mixer.Voices);
        host.RunFor(0.5f, Frame);
        Assert.False(src.IsPlaying);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
        // The new clip is longer than the 0.5 s run that follows. If the voice still held the old
        // 0.2 s clip, the source would have stopped before the check.
        src.Clip = Sine(1f);
        src.Enabled = false;
        src.Enabled = true;
        host.RunFor(0.5f, Frame);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.PlaybackTime, 1);
        var again = Assert.Single(AudioSystem.Of(host).Mixer.Voices);
        Assert.Same(first, again);
        Assert.Equal(src.Clip, again.Clip);
        // The voice was finished when it was taken again, so reuse has to clear that mark along
        // with the clip and position.
        Assert.False(again.Finished);
    }

    // A stopped source's voice is taken again by its next play: that play sounds the clip it has now, from
    // its start, and the stopped sound stays silent meanwhile.
    [Fact]
    public void A_play_after_a_stop_sounds_the_clip_the_source_has_now()
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        src.Play();
        host.RunFor(0.5f, Frame);
        src.Stop();
        host.RunFor(0.2f, Frame);
        Assert.False(src.IsPlaying);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
        src.Clip = Sine(2f);
        src.Play();
        // 1.5 s is longer than the first clip, so a source still playing here sounds the second
        // one. A position carried over from the stopped play would read 2.0 instead of 1.5.
        host.RunFor(1.5f, Frame);
        Assert.True(src.IsPlaying);
        Assert.Equal(1.5f, src.PlaybackTime, 1);
        Assert.Single(AudioSystem.Of(host).Mixer.Voices);
    }

    [Fact]
    public void Playing_a_disabled_source_does_nothing_and_says_so_once()
    {
        var (host, src) = HostWithSource(Sine(1f));
        using var _ = host;
        src.Enabled = false;
        // Emptied just before the plays, so the single message found below comes from these two
        // calls and shows that the second one added none.
        Log.ClearRecent();
        src.Play();
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Single(Log.Messages, m => m.Contains("cannot play"));
    }

    [Fact]
    public void Sounds_of_a_scene_stop_when_another_scene_loads()
    {
        using var host = new GameHost();
        AudioSource? music = null, meat = null;
        // The builder fills the captured variables when "menu" is loaded, so both are null until
        // then. Only music has PlayOnEnable set, and it loops, so nothing but the change of scene
        // can end it.
        host.Scenes.Register("menu", s =>
        {
            meat = s.CreateObject("meat").AddComponent<AudioSource>();
            meat.Clip = Sine(1f);
            music = s.CreateObject("music").AddComponent<AudioSource>();
            music.Clip = Sine(4f);
            music.Loop = true;
            music.PlayOnEnable = true;
        });
        host.Scenes.Register("level", _ => { });
        host.Scenes.Load("menu");
        host.RunFor(0.5f, Frame);
        Assert.True(music!.IsPlaying, "plays on enable once the scene is live");
        Assert.False(meat!.IsPlaying, "waits to be played");
        Assert.Equal(0.5f, music.PlaybackTime, 1);
        host.Scenes.Load("level");
        host.Step(Frame);
        Assert.False(music.IsPlaying);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
        Assert.Empty(AudioSystem.Of(host).ActiveSources);
    }

    /// <summary>
    /// The sound lasts 5 s and only two frames pass after it starts, so it can end only through the
    /// load of "b". No source of the test's own is involved, so the count is read from the host's
    /// AudioSystem.
    /// </summary>
    [Fact]
    public void Point_sounds_end_with_their_scene()
    {
        using var host = new GameHost();
        host.Scenes.Register("a", _ => { });
        host.Scenes.Register("b", _ => { });
        host.Scenes.Load("a");
        host.Step(Frame);
        AudioSource.PlayClipAtPoint(Sine(5f), Vector3.Zero);
        host.Step(Frame);
        Assert.Equal(1, AudioSystem.Of(host).PointSoundCount);
        host.Scenes.Load("b");
        host.Step(Frame);
        Assert.Equal(0, AudioSystem.Of(host).PointSoundCount);
        Assert.Empty(AudioSystem.Of(host).Mixer.Voices);
    }
}
