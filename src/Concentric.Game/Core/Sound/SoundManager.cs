using Concentric.Engine.Audio;
using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core.Sound;

/// <summary>
/// Plays every sound of the game: one-shot effects by name, each clip at most once per 0.1 s of
/// real time, and looping music with short fades, on a pool of voices that grows by four when
/// empty and takes finished voices back. One stored switch silences music and effects together.
/// Call <see cref="Update"/> once per frame; fades and throttling read the real-time clock.
/// </summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    public const string LOCAL_KEY_MUSIC = "LOCAL_KEY_MUSIC";
    public const string LOCAL_KEY_SOUND = "LOCAL_KEY_SOUND";
    public const float ConstSoundVolume = 1.0f;
    public const float ConstMusicVolume = 1.0f;

    /// <summary>Folder prefix of sound assets.</summary>
    private const string SoundFolder = GlobalConst.PATH_SOUND;
    private const int GrowCount = 4;
    private const float OneShotGrace = 1.0f;
    private const float MuteFadeTime = 0.1f;
    private const float MusicFadeTime = 0.01f;

    private IAudioDevice _device;
    private Func<float> _realtime;
    private Func<string, AudioClip?> _loadClip;
    private ISoundPreferences _preferences;

    private float _musicVolume = 1.0f;
    private float _soundVolume = 1.0f;
    private readonly int _initCount = 3;
    private int index;
    private IAudioVoice? mMainAudioSource;
    private readonly Stack<IAudioVoice> _soundSource = new();
    private readonly List<AudioKey> _audioKey = new();
    private readonly List<AudioState> _audioState = new();
    private readonly List<string> _bgMusics = new();
    private string currentMusic = string.Empty;
    private int _created;

    /// <param name="device">The sound output that makes the voices.</param>
    /// <param name="realtime">Real seconds since start-up, not slowed or stopped by game-time pauses.</param>
    /// <param name="loadClip">The resource loader's clip look-up by path ("Sound/" + name); null when missing.</param>
    /// <param name="preferences">The preference store's float values.</param>
    /// <summary>The sound manager of the running game: the backend's device, the scene's real clock, the resource cache, the store.</summary>
    public SoundManager()
    {
        _device = AudioDevices.Current;
        _realtime = () => Concentric.Engine.Scenes.Scene.Current?.Clock.RealTime ?? 0f;
        _loadClip = path => ResourceManager.Instance.Load<AudioClip>(path);
        _preferences = new StoredSoundPreferences();
    }

    protected override bool HasUpdate => true;

    protected override void OnUpdate() => Update();

    protected override void OnPause(bool paused) => _device.SetPaused(paused);

    private sealed class StoredSoundPreferences : ISoundPreferences
    {
        public float GetFloat(string key, float defaultValue) => Concentric.Engine.Storage.Preferences.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => Concentric.Engine.Storage.Preferences.SetFloat(key, value);
    }

    public SoundManager(IAudioDevice device, Func<float> realtime, Func<string, AudioClip?> loadClip, ISoundPreferences preferences)
    {
        _device = device;
        _realtime = realtime;
        _loadClip = loadClip;
        _preferences = preferences;
    }

    /// <summary>The sound switch: above 0 is on; also the volume music plays at.</summary>
    public float MusicVolume => _musicVolume;

    /// <summary>The stored effects value; nothing that plays uses it.</summary>
    public float SoundVolume => _soundVolume;

    /// <summary>The mute counter kept by the counter operations.</summary>
    public int MuteCounter => index;

    /// <summary>The voice of the last one-shot request; null when that request was throttled.</summary>
    public IAudioVoice? MainAudioSource => mMainAudioSource;

    /// <summary>The last music name asked for.</summary>
    public string CurrentMusic => currentMusic;

    /// <summary>Names of the music loops now playing.</summary>
    public IReadOnlyList<string> BgMusics => _bgMusics;

    /// <summary>Voices in use, in the order they were taken.</summary>
    public IReadOnlyList<AudioState> ActiveStates => _audioState;

    /// <summary>Idle voices in the pool.</summary>
    public int IdleSourceCount => _soundSource.Count;

    /// <summary>Every voice the pool ever made (it never shrinks).</summary>
    public int TotalSourceCount => _created;

    /// <summary>Once at start-up: fills the pool and reads the stored switch.</summary>
    public void Initialize()
    {
        index = 0;
        AddPool(_initCount);
        _musicVolume = GetVolume(LOCAL_KEY_MUSIC);
        _soundVolume = GetVolume(LOCAL_KEY_SOUND);
    }

    /// <summary>Whether sound is switched off.</summary>
    public bool IsMute() => _musicVolume <= 0f;

    /// <summary>Plays "Sound/" + name once, unless sound is off or that clip started less than 0.1 s ago.</summary>
    public void PlayerSound(string soundName, float volume, float pitch)
    {
        if (_musicVolume <= 0f) return;
        var item = new AudioItem { name = soundName, volume = volume, pitch = pitch };
        item.clip = _loadClip(SoundFolder + soundName);
        if (item.clip is null) return;

        var key = _audioKey.Find(k => ReferenceEquals(k.key, item.clip));
        if (key is null)
        {
            key = new AudioKey { key = item.clip, lastTime = -1000f };
            _audioKey.Add(key);
        }

        float now = _realtime();
        if (now - key.lastTime > item.minInterval)
        {
            key.lastTime = now;
            var source = RequireFromPool(item, loop: false, fadeTime: 0f);
            source.Volume = item.volume;
            source.Pitch = item.pitch;
            source.Clip = item.clip;
            source.Play();
            if (source.Pitch == 0f) Log.Warning("Pitch is zero:" + item.clip.Name);
            mMainAudioSource = source;
        }
        else
        {
            mMainAudioSource = null;
        }
    }

    /// <summary>Starts the named music as a loop; a name already playing goes on without restart.</summary>
    public void PlayerBG(string musicName)
    {
        currentMusic = musicName;
        if (_musicVolume <= 0f || _bgMusics.Contains(musicName)) return;
        _bgMusics.Add(musicName);
        var item = new AudioItem { name = musicName, volume = _musicVolume };
        item.clip = _loadClip(SoundFolder + musicName);
        PlayLoop(item, MusicFadeTime);
    }

    /// <summary>Switches all sound off (true) or on (false) and stores the switch.</summary>
    public void SetMusicMute(bool mute)
    {
        if (mute)
        {
            StopAllMusic(MuteFadeTime);
            _musicVolume = 0f;
        }
        else
        {
            _musicVolume = ConstMusicVolume;
            if (!_bgMusics.Contains(currentMusic))
            {
                _bgMusics.Add(currentMusic);
                var item = new AudioItem { name = currentMusic, volume = _musicVolume };
                item.clip = _loadClip(SoundFolder + currentMusic);
                PlayLoop(item, MuteFadeTime);
            }
        }
        _preferences.SetFloat(LOCAL_KEY_MUSIC, _musicVolume);
    }

    /// <summary>Plays the item as a loop with a fade-in, when its clip exists.</summary>
    public void PlayLoop(AudioItem item, float fadeTime)
    {
        if (item.clip is null) return;
        var source = RequireFromPool(item, loop: true, fadeTime);
        source.Clip = item.clip;
        // The fade sets the level from the next frame on; starting silent keeps a fade-in from
        // opening with one frame at full volume.
        source.Volume = fadeTime > 0f ? 0f : item.volume;
        source.Play();
    }

    /// <summary>Fades out the first voice that this item started.</summary>
    public void StopLoop(AudioItem item, float fadeTime)
    {
        var state = _audioState.Find(s => ReferenceEquals(s.item, item));
        if (state is not null) RequestFadeOut(state, fadeTime);
    }

    /// <summary>Fades out (0.1 s) the first voice playing that music, and forgets the name.</summary>
    public void StopMusic(string musicName)
    {
        if (!_bgMusics.Contains(musicName)) return;
        var state = _audioState.Find(s => s.item.name == musicName);
        if (state is not null) RequestFadeOut(state, MuteFadeTime);
        _bgMusics.Remove(musicName);
    }

    /// <summary>Fades out every voice in use and forgets the music names.</summary>
    public void StopAllMusic(float fadeTime)
    {
        StopAllLoopButBGM(fadeTime);
        _bgMusics.Clear();
    }

    /// <summary>Fades out every voice in use but keeps the music names.</summary>
    public void StopAllLoopButBGM(float fadeTime)
    {
        foreach (var state in _audioState) RequestFadeOut(state, fadeTime);
    }

    /// <summary>Sets and stores the effects value (which nothing that plays reads).</summary>
    public void SetSoundMute(bool mute)
    {
        _soundVolume = mute ? 0f : ConstSoundVolume;
        _preferences.SetFloat(LOCAL_KEY_SOUND, _soundVolume);
    }

    /// <summary>Kept for callers; stopping single effects is left to their end.</summary>
    public void StopSound()
    {
    }

    public void IncrementMuteCounter() => index++;

    public void DecrementMuteCounter() => index--;

    /// <summary>The stored value of the key, 1.0 when absent.</summary>
    public float GetVolume(string key) => _preferences.GetFloat(key, 1.0f);

    /// <summary>Once per frame: runs the fades and takes finished voices back.</summary>
    public void Update()
    {
        float now = _realtime();
        int i = 0;
        while (i < _audioState.Count)
        {
            var state = _audioState[i];
            float elapsed = now - state.stateTime;
            var source = state.audio;
            if (source.Loop)
            {
                if (state.isFadingIn)
                {
                    if (elapsed >= state.fadeTime)
                    {
                        source.Volume = state.item.volume;
                        state.isFadingIn = false;
                    }
                    else
                    {
                        source.Volume = elapsed / state.fadeTime * state.item.volume;
                    }
                }
                else if (state.isFadingOut)
                {
                    if (elapsed >= state.fadeTime)
                    {
                        source.Volume = 0f;
                        Release(i);
                        continue;
                    }
                    source.Volume = state.fadeOutStartVolume * (1f - elapsed / state.fadeTime);
                }
            }
            else if (elapsed > state.length + OneShotGrace)
            {
                Release(i);
                continue;
            }
            i++;
        }
    }

    private void AddPool(int count)
    {
        for (int k = 0; k < count; k++)
        {
            var voice = _device.CreateVoice("audio" + _soundSource.Count);
            _created++;
            _soundSource.Push(voice);
        }
    }

    private IAudioVoice RequireFromPool(AudioItem item, bool loop, float fadeTime)
    {
        while (_soundSource.Count == 0) AddPool(GrowCount);
        var source = _soundSource.Pop();
        source.Loop = loop;
        _audioState.Add(new AudioState
        {
            audio = source,
            stateTime = _realtime(),
            length = item.clip?.Length ?? 0f,
            isFadingIn = loop,
            isFadingOut = false,
            fadeTime = fadeTime,
            fadeOutStartVolume = 0f,
            item = item,
        });
        return source;
    }

    private void RequestFadeOut(AudioState state, float fadeTime)
    {
        state.stateTime = _realtime();
        state.fadeOutStartVolume = state.audio.Volume;
        state.isFadingIn = false;
        state.isFadingOut = true;
        state.fadeTime = fadeTime;
    }

    private void Release(int stateIndex)
    {
        var source = _audioState[stateIndex].audio;
        source.Stop();
        source.Clip = null;
        _soundSource.Push(source);
        _audioState.RemoveAt(stateIndex);
    }
}
