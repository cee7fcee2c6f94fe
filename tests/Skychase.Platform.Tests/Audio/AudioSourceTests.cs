/*
 * Checks how audio sources start, mix, pause and end their sounds, and what the audio system sends
 * to its output. A test drives a source, runs frames of a fixed 0.1 s, then compares the source's
 * own state with what a recording output holds. Changes reach the output when a frame runs, so a
 * frame comes between an action and a check of the output. The first frame after Play starts the
 * clip at time 0, and each later one moves it on, so n frames give n - 1 steps of playback.
 */
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 0.1f;
    /// <summary>
    /// The length isn't a multiple of the frame, so the clip ends clearly between two frames: it
    /// still plays at 0.3 s and is over by 0.4 s.
    /// </summary>
    private static readonly AudioClip Beep = Clip("beep", 0.35f);
    private static readonly AudioClip Hum = Clip("hum", 1f);

    private readonly Engine engine = new(new EngineOptions { FatalHookExceptions = true, Seed = 1 });
    private readonly MemoryLogSink log = new();
    private readonly RecordingAudioOutput output = new();
    private readonly AudioSystem audio;

    /// <summary>
    /// The recording output is in place before any frame runs, so no sound can start without being
    /// recorded. Log lines are collected from here on, which lets tests compare the whole log.
    /// </summary>
    public AudioSourceTests()
    {
        engine.Log.AddSink(log);
        audio = engine.GetSystem<AudioSystem>();
        audio.Output = output;
    }

    [Fact]
    public void A_one_off_plays_for_its_length_on_real_time_and_then_ends()
    {
        var source = Source(Beep);
        engine.Time.TimeScale = 0f; // a paused game still sounds: the listener volume silences it
        source.Play();
        engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal((Beep, 1f, 1f, false, false), output.Only());

        // Four frames have run since Play and the first only started the clip, so the time is 0.3
        // s. The next frame would reach 0.4 s, past the 0.35 s length, and ends it.
        Run(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 4);
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Playing);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_time()
    {
        var source = Source(Hum, loop: true);
        source.Play();
        // 13 frames give 12 steps, or 1.2 s, which wraps round the 1 s clip to 0.2 s.
        Run(13);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.PlaybackTime, 3);
        Assert.True(output.Only().Loop);
    }

    [Fact]
    public void Pitch_speeds_the_clip_up_and_is_sent_when_it_changes()
    {
        var source = Source(Beep);
        source.Pitch = 2f;
        source.Play();
        // Two frames give one step of 0.1 s, doubled by the pitch to 0.2 s. At pitch 0.5 the next
        // step adds only 0.05 s, which makes 0.25 s.
        Run(2);
        Assert.Equal(0.2f, source.PlaybackTime, 4);
        source.Pitch = 0.5f;
        engine.RunFrame(Frame);
        Assert.Equal(0.25f, source.PlaybackTime, 4);
        Assert.Equal(0.5f, output.Only().Pitch);
        // A negative pitch is not kept as given: the stored value stays above zero, so playback
        // can't stand still or run backwards.
        source.Pitch = -3f;
        Assert.True(source.Pitch > 0f);
    }

    [Fact]
    public void What_is_heard_is_the_volume_times_the_one_shot_scale_times_the_listener_volume()
    {
        // The source has no clip of its own, so the one-shot is the only sound, as reading a
        // single entry from the output needs.
        var source = Source(null);
        source.Volume = 0.8f;
        source.PlayOneShot(Beep, 0.5f);
        engine.RunFrame(Frame);
        // 0.8 times 0.5 gives 0.4, and halving the listener volume below brings it to 0.2.
        Assert.Equal(0.4f, output.Only().Volume, 5);

        engine.GetSystem<AudioSystem>().ListenerVolume = 0.5f;
        engine.RunFrame(Frame);
        Assert.Equal(0.2f, output.Only().Volume, 5);

        source.Mute = true;
        engine.RunFrame(Frame);
        Assert.Equal(0f, output.Only().Volume);
        Assert.True(audio.VoiceCount == 1, "muting doesn't stop the sound");

        source.Volume = 7f;
        Assert.Equal(1f, source.Volume);
    }

    /// <summary>
    /// The rows multiply through: 0.8 with master, effects and listener all at 0.5 gives 0.1. The
    /// music row with effects at 0 is still heard at 0.4, because only the master's 0.5 applies to
    /// it.
    /// </summary>
    public static TheoryData<AudioBus, float, float, float, float> Volumes() => new()
    {
        // bus, master, effects, listener: what is heard of a source at 0.8
        { AudioBus.Effects, 1f, 1f, 1f, 0.8f },
        { AudioBus.Effects, 0.5f, 1f, 1f, 0.4f },
        { AudioBus.Effects, 0.5f, 0.5f, 1f, 0.2f },
        { AudioBus.Effects, 1f, 0f, 1f, 0f },
        { AudioBus.Music, 0.5f, 0f, 1f, 0.4f },
        { AudioBus.Music, 1f, 1f, 0f, 0f },
        { AudioBus.Effects, 0.5f, 0.5f, 0.5f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_players_master_and_effects_volumes_scale_what_is_heard_and_music_answers_to_the_master_only(
        AudioBus bus, float master, float effects, float listener, float heard)
    {
        var source = Source(Hum, loop: true);
        source.Volume = 0.8f;
        source.Bus = bus;
        source.Play();
        engine.RunFrame(Frame);

        // The volumes change after the sound has started, so the new values must reach a voice
        // that is already playing.
        audio.MasterVolume = master;
        audio.EffectsVolume = effects;
        audio.ListenerVolume = listener;
        engine.RunFrame(Frame);
        Assert.Equal(heard, output.Only().Volume, 5);
    }

    [Fact]
    public void The_players_volumes_stay_within_0_and_1()
    {
        audio.MasterVolume = 3f;
        // NaN becomes 0 and so silences the effects, while numbers outside the range go to the
        // nearer end.
        audio.EffectsVolume = float.NaN;
        Assert.Equal((1f, 0f), (audio.MasterVolume, audio.EffectsVolume));
        audio.MasterVolume = -1f;
        Assert.Equal(0f, audio.MasterVolume);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_own_clip()
    {
        var source = Source(Hum, loop: true);
        source.Play();
        source.PlayOneShot(Beep);
        engine.RunFrame(Frame);
        // The second beep starts a frame after the first, so the two end on different frames.
        // After three more frames the first would be at 0.4 s and is gone, while the second is at
        // 0.3 s and still sounds beside the loop.
        source.PlayOneShot(Beep);
        engine.RunFrame(Frame);
        Assert.Equal(3, output.Playing.Count);
        Run(3); // the first beep has had its 0.35 s
        Assert.Equal(2, output.Playing.Count);
        Assert.True(source.IsPlaying, "one-shots ending don't end the source's own clip");
    }

    [Fact]
    public void Play_starts_over_and_Stop_ends_the_clip_and_its_one_shots()
    {
        var source = Source(Hum, loop: true);
        source.Play();
        source.PlayOneShot(Beep);
        Run(2);
        // Playing again also ends the source's earlier one-shot: the beep is only 0.2 s into its
        // 0.35 s, yet a single sound is left.
        source.Play();
        engine.RunFrame(Frame);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Single(output.Playing);

        source.PlayOneShot(Beep);
        engine.RunFrame(Frame);
        source.Stop();
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Playing);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_clip_where_it_is_and_UnPause_goes_on()
    {
        var source = Source(Beep);
        source.Play();
        Run(2);
        source.Pause();
        Run(5);
        // A paused source reports that it isn't playing, but its voice stays in the output, marked
        // as paused, and so can go on from 0.1 s.
        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.PlaybackTime, 4);
        Assert.True(output.Only().Paused);
        source.UnPause();
        // Going on needs no starting frame, unlike Play: this first frame already adds its 0.1 s.
        engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        Assert.False(output.Only().Paused);
        Assert.Equal(0.2f, source.PlaybackTime, 4);
    }

    [Fact]
    public void A_suspended_game_pauses_every_sound_and_resumes_it_after()
    {
        var music = Source(Hum, loop: true);
        var effects = Source(null);
        music.Play();
        effects.PlayOneShot(Beep);
        Run(2);
        audio.Suspended = true;
        // Ten frames are 1 s, longer than the beep, so both voices still being there shows that
        // one-shots are held too and don't run out while suspended.
        Run(10);
        Assert.All(output.Playing.Values, v => Assert.True(v.Paused));
        Assert.Equal(0.1f, music.PlaybackTime, 4);
        Assert.Equal(2, audio.VoiceCount);
        audio.Suspended = false;
        engine.RunFrame(Frame);
        Assert.All(output.Playing.Values, v => Assert.False(v.Paused));
        Assert.Equal(0.2f, music.PlaybackTime, 4);

        // A suspended engine (a full-screen ad, say) holds the sound still the same way.
        engine.Suspend(this);
        // The audio system now reads as suspended although its own flag was last set to false, so
        // the engine's suspension counts as well. Resume is given the same object that Suspend
        // was.
        Run(3);
        Assert.True(audio.Suspended);
        Assert.All(output.Playing.Values, v => Assert.True(v.Paused));
        Assert.Equal(0.2f, music.PlaybackTime, 4);
        engine.Resume(this);
        engine.RunFrame(Frame);
        Assert.Equal(0.3f, music.PlaybackTime, 4);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_stops_it()
    {
        // The object is made outside the engine and set up before it is added, so the clip and the
        // play-on-awake flag are there when it starts.
        var go = new GameObject("Music");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Hum;
        source.Loop = true;
        source.PlayOnAwake = true;
        engine.Add(go);
        engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);

        go.SetActive(false);
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Playing);

        // Activating the object again starts the clip from 0 and doesn't pick up where it was cut
        // off.
        go.SetActive(true);
        engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_disabled_source_or_a_missing_one_shot_says_so_in_the_log_and_plays_nothing()
    {
        var source = Source(Beep);
        source.PlayOneShot(null);
        source.Enabled = false;
        source.Play();
        engine.RunFrame(Frame);
        // The whole log is compared, so the messages must come in this order, once each and with
        // nothing else. The name in them is the one the helper gives its objects.
        Assert.Equal(new[]
        {
            "PlayOneShot on 'Speaker' was given no clip.",
            "Play on 'Speaker' did nothing: its audio source is disabled or its object inactive.",
        }, log.Lines);
        Assert.Empty(output.Playing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_device_the_game_runs_silent_says_so_once_and_sources_keep_their_state(bool noBackendAtAll)
    {
        // Both forms of silence must behave alike: no output set at all, and an output that
        // reports itself as unavailable.
        if (noBackendAtAll) audio.Output = null;
        else output.Available = false;
        var music = Source(Hum, loop: true);
        var effects = Source(null);
        engine.RunFrame(Frame);
        Assert.Empty(log.Lines); // nothing asked to sound yet

        music.Play();
        effects.PlayOneShot(Beep);
        Run(5);
        // Another sound is asked for after the first notice, which shows that the line isn't
        // repeated for each new sound.
        effects.PlayOneShot(Beep);
        Run(20);
        Assert.Equal(new[] { AudioSystem.SilentLine }, log.Lines);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.PlaybackTime, 3); // 2.4 s heard, round a 1 s loop
        Assert.Equal(1, audio.VoiceCount); // the one-shots ended after their length
        // An unavailable output isn't called at all, even while sources keep their own time.
        Assert.Empty(output.Calls);
    }

    [Fact]
    public void A_backend_set_later_picks_up_what_is_already_playing()
    {
        audio.Output = null;
        var music = Source(Hum, loop: true);
        music.Play();
        // The loop is already running when the output arrives, so the system must hand over a
        // voice that began without one.
        Run(3);
        audio.Output = output;
        engine.RunFrame(Frame);
        Assert.Equal(Hum, output.Only().Clip);
    }

    [Fact]
    public void A_source_copied_from_a_template_keeps_its_settings_but_not_its_playback()
    {
        var source = Source(Hum, loop: true);
        source.Volume = 0.3f;
        source.Play();
        engine.RunFrame(Frame);
        // The template is playing when it is copied, so the copy being silent shows that playback
        // belongs to the source it was started on.
        var copy = engine.Spawn(source.GameObject).GetComponent<AudioSource>()!;
        Assert.Equal((Hum, 0.3f, true), (copy.Clip, copy.Volume, copy.Loop));
        Assert.False(copy.IsPlaying);
    }

    /// <summary>
    /// The object joins the engine before its clip is set, and play-on-awake is left alone, so
    /// tests start the sound themselves. A null clip gives a source that is used for one-shots
    /// only.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var go = engine.CreateObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) engine.RunFrame(Frame);
    }

    /// <summary>
    /// Makes a silent clip of the wanted length, since only its length and identity matter here.
    /// The sample count is cut down to a whole number, so a clip can be shorter than asked by less
    /// than one sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * AudioClip.SynthSampleRate)]);
}
