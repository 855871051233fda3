/*
 * Drives SoundManager with a hand-moved clock and a recording device to check its source pool, the
 * throttle on repeated clips, music fades, the stored switches and a log warning. Fixture joins
 * the manager to the device, a clip loader and preferences held in memory, and initialises it.
 * Changing Now moves time without letting the manager act, whereas Frame moves time and then runs
 * one Update, in which fades advance and finished sources return to the pool. The log test stands
 * in a separate class because it changes the global log filter.
 */
using Concentric.Engine.Audio;
using Concentric.Engine.Diagnostics;
using Concentric.Game.Core.Sound;

namespace Concentric.Game.Tests.Core.Sound;

public sealed class SoundManagerTests
{
    private sealed class Prefs : ISoundPreferences
    {
        public readonly Dictionary<string, float> Values = new();
        /// <summary>
        /// An absent key gives the caller's default, so an empty store behaves like a first launch.
        /// </summary>
        public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;
        public void SetFloat(string key, float value) => Values[key] = value;
    }

    /// <summary>A manager on a hand-moved real-time clock with clips of given lengths.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The device and the manager both read this field through lambdas, so they agree on the
        /// time after every change.
        /// </summary>
        public float Now;
        public readonly Prefs Prefs = new();
        public readonly RecordingAudioDevice Device;
        public readonly SoundManager Sound;
        public readonly List<string> Loads = new();
        private readonly Dictionary<string, AudioClip> _clips = new();

        public Fixture(float? storedSwitch = null)
        {
            Device = new RecordingAudioDevice(() => Now);
            // Null leaves the key absent, which is a different case from storing 0. The value must
            // be written before Initialize, which reads the switch.
            if (storedSwitch is { } s) Prefs.Values[SoundManager.LOCAL_KEY_MUSIC] = s;
            // At 1000 samples a second in mono, the sample count is the length in milliseconds:
            // 0.5 s is 500 samples. Keys carry the "Sound/" prefix because the manager asks the
            // loader for that path.
            foreach (var (name, seconds) in new[] { ("Break_Ring", 0.5), ("Jump_UI", 0.2), ("Boom", 2.0), ("good", 0.5), ("Lose", 1.0), ("GameBgm", 60.0) })
                _clips["Sound/" + name] = new AudioClip(name, 1000, 1, new short[(int)(seconds * 1000)]);
            Sound = new SoundManager(Device, () => Now, path =>
            {
                // Recorded before the lookup, so requests for clips that do not exist count as
                // loads too.
                Loads.Add(path);
                return _clips.GetValueOrDefault(path);
            }, Prefs);
            Sound.Initialize();
        }

        public void Frame(float seconds)
        {
            Now += seconds;
            Sound.Update();
        }

        public string[] Played() => Device.Plays.Select(p => p.Clip!).ToArray();

        /// <summary>
        /// Single throws unless exactly one music state is active, so a second copy of the track
        /// would fail the test here.
        /// </summary>
        public IAudioVoice MusicVoice() => Sound.ActiveStates.Single(s => s.item.name == "GameBgm").audio;
    }

    [Fact]
    public void Pool_starts_with_three_grows_by_four_when_empty_and_never_shrinks()
    {
        var f = new Fixture();
        Assert.Equal(3, f.Sound.IdleSourceCount);
        Assert.Equal(["audio0", "audio1", "audio2"], f.Device.Voices.Select(v => v.Name));

        // All four start at the same moment. Three use up the idle sources, the fourth finds none
        // and adds four: 3 + 4 = 7 in total, of which 4 are busy and 3 idle.
        foreach (var name in new[] { "Break_Ring", "Jump_UI", "Boom", "good" })
            f.Sound.PlayerSound(name, 1, 1);

        Assert.Equal(7, f.Sound.TotalSourceCount);
        Assert.Equal(3, f.Sound.IdleSourceCount);
        Assert.Equal(["Break_Ring", "Jump_UI", "Boom", "good"], f.Played());
        Assert.Equal(4, f.Device.Plays.Select(p => p.Voice).Distinct().Count());

        // The longest clip, Boom, lasts 2.0 s and its source is held one second more, so 3.5 s is
        // past the release of all four.
        f.Frame(3.5f);
        Assert.Empty(f.Sound.ActiveStates);
        Assert.Equal(7, f.Sound.IdleSourceCount);
        Assert.Equal(7, f.Sound.TotalSourceCount);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.1f, false)]   // strictly more than the interval is needed
    [InlineData(0.12f, true)]
    public void Same_clip_starts_at_most_once_per_tenth_of_a_second(float gap, bool secondPlays)
    {
        var f = new Fixture();
        f.Sound.PlayerSound("Break_Ring", 1, 1);
        f.Now += gap;
        f.Sound.PlayerSound("Break_Ring", 0.5f, 1);

        Assert.Equal(secondPlays ? 2 : 1, f.Played().Length);
        // A throttled request leaves MainAudioSource null, so a caller must check it before
        // changing the sound it just asked for.
        Assert.Equal(secondPlays, f.Sound.MainAudioSource is not null);
    }

    [Fact]
    public void Throttle_counts_from_the_last_start_not_the_last_request()
    {
        var f = new Fixture();
        f.Sound.PlayerSound("Break_Ring", 1, 1);
        f.Now = 0.05f;
        f.Sound.PlayerSound("Break_Ring", 1, 1);   // dropped
        f.Sound.PlayerSound("Jump_UI", 1, 1);      // another clip is not throttled
        // This is 0.12 s after the first start but only 0.07 s after the dropped request; if
        // dropped requests counted, the third one would be refused as well.
        f.Now = 0.12f;
        f.Sound.PlayerSound("Break_Ring", 1, 1);   // 0.12 after the first start

        Assert.Equal(["Break_Ring", "Jump_UI", "Break_Ring"], f.Played());
    }

    [Fact]
    public void One_shot_plays_with_given_volume_and_pitch_and_returns_after_length_plus_one_second()
    {
        var f = new Fixture();
        f.Sound.PlayerSound("Boom", 0.4f, 1.5f);
        var play = f.Device.Plays.Single();
        Assert.Equal((0.4f, 1.5f, false), (play.Volume, play.Pitch, play.Loop));

        // Pitch does not shorten the hold: at 1.5 the 2.0 s clip would sound for about 1.33 s, yet
        // the source is kept until the clock passes 2.0 + 1.
        f.Frame(3.0f);                        // exactly length + 1: still held
        Assert.Single(f.Sound.ActiveStates);
        f.Frame(0.016f);                      // first frame after 3.0 s
        Assert.Empty(f.Sound.ActiveStates);
        Assert.Equal(3, f.Sound.IdleSourceCount);
        // The returned source lets go of its clip, so an idle voice holds no reference to the last
        // sound.
        Assert.Null(f.Device.Voices.Single(v => v.Name == play.Voice).Clip);
    }

    [Fact]
    public void Missing_clip_plays_nothing_and_takes_no_source()
    {
        var f = new Fixture();
        f.Sound.PlayerSound("nope", 1, 1);
        Assert.Empty(f.Played());
        Assert.Equal(3, f.Sound.IdleSourceCount);
        // The loader is asked before a source is taken, so a failed load leaves the pool
        // untouched.
        Assert.Equal("Sound/nope", f.Loads.Single());
    }


    [Fact]
    public void Music_starts_once_as_a_loop_with_its_fade_in()
    {
        var f = new Fixture();
        f.Sound.PlayerBG("GameBgm");
        f.Frame(0.005f);
        f.Sound.PlayerBG("GameBgm");   // entering the menu again does not restart it

        var play = f.Device.Plays.Single();
        Assert.Equal(("GameBgm", true), (play.Clip, play.Loop));
        var voice = f.MusicVoice();
        Assert.Equal(0.5f, voice.Volume, 3);   // half-way through the 0.01 s fade-in
        f.Frame(0.016f);
        Assert.Equal(1.0f, voice.Volume);
        Assert.Equal(["GameBgm"], f.Sound.BgMusics);

        // Two minutes are well past the 60 s clip and its extra second, when a one-shot would have
        // been released.
        f.Frame(120f);                          // loops are never released by length
        Assert.True(voice.IsPlaying);
        Assert.Single(f.Sound.ActiveStates);
    }

    [Fact]
    public void Mute_fades_music_out_lets_effects_finish_and_stores_the_switch()
    {
        var f = new Fixture();
        f.Sound.PlayerBG("GameBgm");
        // Lets the 0.01 s fade-in finish, so the fade-out below starts from full volume.
        f.Frame(0.02f);
        f.Sound.PlayerSound("Lose", 1, 1);
        var music = f.MusicVoice();
        // Kept now because MainAudioSource follows the latest request, and the muted one further
        // down would change it.
        var effect = f.Sound.MainAudioSource!;

        f.Sound.SetMusicMute(true);
        Assert.True(f.Sound.IsMute());
        Assert.Equal(0f, f.Prefs.Values[SoundManager.LOCAL_KEY_MUSIC]);
        Assert.Empty(f.Sound.BgMusics);

        // The fade-out takes 0.1 s: half the volume is left after 0.05 s, and the next 0.06 s
        // carries it past the end.
        f.Frame(0.05f);
        Assert.Equal(0.5f, music.Volume, 3);
        Assert.True(effect.IsPlaying);
        f.Frame(0.06f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        Assert.True(effect.IsPlaying);           // the effect plays to its end
        // The remaining state is the effect. The music's state is released when its fade ends,
        // without waiting for the clip's length.
        Assert.Single(f.Sound.ActiveStates);

        f.Sound.PlayerSound("Jump_UI", 1, 1);    // muted: effects are silent too
        f.Sound.PlayerBG("GameBgm");             // only recorded
        Assert.Equal(["GameBgm", "Lose"], f.Played());
        Assert.Equal("GameBgm", f.Sound.CurrentMusic);
    }

    [Fact]
    public void Unmute_fades_the_current_music_in_over_a_tenth_of_a_second()
    {
        var f = new Fixture(storedSwitch: 0f);
        Assert.True(f.Sound.IsMute());
        f.Sound.PlayerBG("GameBgm");
        Assert.Empty(f.Played());

        // Switching on starts the remembered track by itself, with no new PlayerBG call. It begins
        // at volume 0 and takes 0.1 s to rise, so 0.025 s gives 0.25; a direct PlayerBG call uses
        // the shorter 0.01 s fade.
        f.Sound.SetMusicMute(false);
        Assert.Equal(1f, f.Prefs.Values[SoundManager.LOCAL_KEY_MUSIC]);
        var voice = f.MusicVoice();
        Assert.Equal(0f, voice.Volume);
        f.Frame(0.025f);
        Assert.Equal(0.25f, voice.Volume, 3);
        f.Frame(0.05f);
        Assert.Equal(0.75f, voice.Volume, 3);
        // The fade time is now 0.125 s, past its end, so the volume must stop at exactly 1.
        f.Frame(0.05f);
        Assert.Equal(1f, voice.Volume);
        Assert.Equal(["GameBgm"], f.Played());

        f.Sound.SetMusicMute(false);             // already playing: not started twice
        Assert.Single(f.Played());
    }

    /// <summary>
    /// A missing key counts as switched on, the same as a stored 1.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void Stored_switch_is_read_at_initialisation(float? stored, bool muted)
    {
        var f = new Fixture(stored);
        Assert.Equal(muted, f.Sound.IsMute());
        Assert.Equal(muted ? 0f : 1f, f.Sound.MusicVolume);
    }

    [Fact]
    public void Missing_music_still_counts_as_playing_until_switched_off_and_on()
    {
        var f = new Fixture();
        f.Sound.PlayerBG("NoSuchMusic");
        // The name is noted as playing even though its clip could not be loaded, so the second
        // request returns without asking the loader again.
        f.Sound.PlayerBG("NoSuchMusic");
        Assert.Equal(["NoSuchMusic"], f.Sound.BgMusics);
        Assert.Single(f.Loads);
        // Muting clears the noted names, and switching on requests the current music afresh, which
        // is the second load.
        f.Sound.SetMusicMute(true);
        f.Sound.SetMusicMute(false);
        Assert.Equal(2, f.Loads.Count);
        Assert.Empty(f.Played());
    }

    [Fact]
    public void Stopping_music_fades_it_out_and_forgets_the_name_while_stop_all_but_bgm_keeps_it()
    {
        var f = new Fixture();
        f.Sound.PlayerBG("GameBgm");
        f.Frame(0.02f);
        var first = f.MusicVoice();
        f.Sound.StopMusic("GameBgm");
        // The name goes at once while the voice is still fading, so BgMusics says what is wanted,
        // not what can still be heard.
        Assert.Empty(f.Sound.BgMusics);
        f.Frame(0.11f);
        Assert.False(first.IsPlaying);
        Assert.Empty(f.Sound.ActiveStates);

        f.Sound.PlayerBG("GameBgm");               // forgotten, so it starts again
        f.Frame(0.02f);
        // Fades the music voice over the given 0.5 s, so 0.25 s leaves half, but keeps its name in
        // BgMusics. That is why the PlayerBG call further down starts nothing and the count stays
        // at two plays.
        f.Sound.StopAllLoopButBGM(0.5f);
        f.Frame(0.25f);
        Assert.Equal(0.5f, f.MusicVoice().Volume, 3);
        f.Frame(0.3f);
        Assert.Empty(f.Sound.ActiveStates);
        Assert.Equal(["GameBgm"], f.Sound.BgMusics);   // still counted as playing
        f.Sound.PlayerBG("GameBgm");
        Assert.Equal(2, f.Played().Length);

        f.Sound.SetSoundMute(true);
        Assert.Equal(0f, f.Prefs.Values[SoundManager.LOCAL_KEY_SOUND]);
        f.Sound.PlayerSound("Jump_UI", 1, 1);      // the effects value silences nothing
        Assert.Equal(3, f.Played().Length);
    }

    [Fact]
    public void Clock_pauses_of_game_time_do_not_matter_only_real_time_does()
    {
        // The manager reads only its real-time clock; a frame without real time passing changes nothing.
        var f = new Fixture();
        f.Sound.PlayerSound("Break_Ring", 1, 1);
        // A hundred updates pass with the clock at 0; the source stays held and the clip stays
        // throttled, so neither rule counts frames.
        for (int i = 0; i < 100; i++) f.Sound.Update();
        Assert.Single(f.Sound.ActiveStates);
        f.Sound.PlayerSound("Break_Ring", 1, 1);
        Assert.Single(f.Played());
    }
}

/// <summary>Tests that read the global log run alone, so no other test changes its filter meanwhile.</summary>
[CollectionDefinition(nameof(SoundLogTests), DisableParallelization = true)]
public sealed class SoundLogCollection;

[Collection(nameof(SoundLogTests))]
public sealed class SoundLogTests
{
    private sealed class NoPrefs : ISoundPreferences
    {
        /// <summary>
        /// Returning the default leaves the manager unmuted, which this test needs, as a muted
        /// manager would play nothing.
        /// </summary>
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public void SetFloat(string key, float value) { }
    }

    [Fact]
    public void Pitch_zero_writes_its_warning_and_still_plays()
    {
        var device = new RecordingAudioDevice(() => 0);
        var clip = new AudioClip("Jump_UI", 1000, 1, new short[200]);
        var sound = new SoundManager(device, () => 0f, path => path == "Sound/Jump_UI" ? clip : null, new NoPrefs());
        sound.Initialize();
        var lines = new List<(LogLevel, string)>();
        // The lock keeps the list intact if a line is logged from another thread.
        LogListener listener = (level, _, message) => { lock (lines) lines.Add((level, message)); };
        // The filter and the listener are global, so both are put back in the finally block even
        // if playing throws; otherwise later tests would run with changed logging.
        var filter = Log.Filter;
        Log.Filter = LogLevel.Log;
        Log.AddListener(listener);
        try
        {
            sound.PlayerSound("Jump_UI", 1, 0);
            sound.PlayerSound("Jump_UI", 1, 1);   // throttled: no second line
        }
        finally
        {
            Log.RemoveListener(listener);
            Log.Filter = filter;
        }
        // The whole list is compared, so any further line logged during the two calls would fail
        // the test.
        Assert.Equal([(LogLevel.Warning, "Pitch is zero:Jump_UI")], lines);
        // The zero reaches the device unchanged: the manager warns about it but does not replace
        // it.
        Assert.Equal(0f, device.Plays.Single().Pitch);
    }
}
