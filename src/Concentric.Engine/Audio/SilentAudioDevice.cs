namespace Concentric.Engine.Audio;

/// <summary>
/// A device that plays nothing but keeps time: a voice is playing from its start until its clip's
/// length (at the clamped pitch) has passed on the given clock, so the game behaves as with sound.
/// Used without a sound device and in tests.
/// </summary>
public class SilentAudioDevice : IAudioDevice
{
    private readonly Func<double> _clock;
    private readonly List<SilentVoice> _voices = new();
    private bool _paused;

    /// <param name="clock">Real seconds; a stopwatch when not given.</param>
    public SilentAudioDevice(Func<double>? clock = null)
    {
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
    }

    public virtual bool IsAudible => false;

    /// <summary>Every voice made so far, in order.</summary>
    public IReadOnlyList<IAudioVoice> Voices => _voices;

    public IAudioVoice CreateVoice(string name)
    {
        var voice = new SilentVoice(this, name);
        _voices.Add(voice);
        OnEvent(new AudioEvent(AudioEventKind.Created, name, null, 0, 0, false, Now));
        return voice;
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var voice in _voices)
        {
            if (paused) voice.DevicePause();
            else voice.DeviceResume();
        }
    }

    internal double Now => _clock();

    /// <summary>Called on every change a voice goes through; the recording device keeps them.</summary>
    protected virtual void OnEvent(AudioEvent e) { }

    private sealed class SilentVoice(SilentAudioDevice device, string name) : IAudioVoice
    {
        private AudioClip? _clip;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _loop;
        private bool _started;
        private double _startTime;       // clock time at which position 0 would have been
        private double _pausedAt;        // clock time of the pause while paused
        private bool _userPaused;
        private bool _devicePaused;

        public string Name => name;

        public AudioClip? Clip
        {
            get => _clip;
            set
            {
                if (ReferenceEquals(_clip, value)) return;
                HaltSilently();
                _clip = value;
                Emit(AudioEventKind.ClipSet);
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                float v = Math.Clamp(value, 0f, 1f);
                if (v == _volume) return;
                _volume = v;
                Emit(AudioEventKind.VolumeSet);
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                if (value == _pitch) return;
                // Playing speed changes are not re-timed: the game only sets pitch before play.
                _pitch = value;
                Emit(AudioEventKind.PitchSet);
            }
        }

        public bool Loop
        {
            get => _loop;
            set => _loop = value;
        }

        public bool IsPaused => _started && (_userPaused || _devicePaused);

        public bool IsPlaying
        {
            get
            {
                if (!_started || _clip is null) return false;
                if (_loop || IsPaused) return true;
                double position = (device.Now - _startTime) * AudioPitch.EffectiveFactor(_pitch);
                if (position < _clip.Length) return true;
                _started = false;
                return false;
            }
        }

        public void Play()
        {
            if (_clip is null) return;
            _started = true;
            _userPaused = false;
            _startTime = device.Now;
            _pausedAt = _startTime;
            Emit(AudioEventKind.Played);
        }

        public void Stop()
        {
            if (!_started) return;
            HaltSilently();
            Emit(AudioEventKind.Stopped);
        }

        public void Pause()
        {
            if (!IsPlaying || _userPaused) return;
            if (!_devicePaused) _pausedAt = device.Now;
            _userPaused = true;
            Emit(AudioEventKind.Paused);
        }

        public void Resume()
        {
            if (!_userPaused) return;
            _userPaused = false;
            if (!_devicePaused) _startTime += device.Now - _pausedAt;
            Emit(AudioEventKind.Resumed);
        }

        internal void DevicePause()
        {
            if (!IsPlaying) return;
            if (!_userPaused) _pausedAt = device.Now;
            _devicePaused = true;
        }

        internal void DeviceResume()
        {
            if (!_devicePaused) return;
            _devicePaused = false;
            if (!_userPaused) _startTime += device.Now - _pausedAt;
        }

        private void HaltSilently()
        {
            _started = false;
            _userPaused = false;
            _devicePaused = false;
        }

        private void Emit(AudioEventKind kind) =>
            device.OnEvent(new AudioEvent(kind, name, _clip?.Name, _volume, _pitch, _loop, device.Now));
    }
}

/// <summary>What happened to a voice.</summary>
public enum AudioEventKind
{
    Created,
    ClipSet,
    VolumeSet,
    PitchSet,
    Played,
    Stopped,
    Paused,
    Resumed,
}

/// <summary>One change of a voice, with the voice's settings just after it.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Voice, string? Clip, float Volume, float Pitch, bool Loop, double Time);

/// <summary>A silent device that keeps every voice change, for tests.</summary>
public sealed class RecordingAudioDevice(Func<double>? clock = null) : SilentAudioDevice(clock)
{
    private readonly List<AudioEvent> _events = new();

    /// <summary>Every change, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The starts only.</summary>
    public IEnumerable<AudioEvent> Plays => _events.Where(e => e.Kind == AudioEventKind.Played);

    public void Clear() => _events.Clear();

    protected override void OnEvent(AudioEvent e) => _events.Add(e);
}
