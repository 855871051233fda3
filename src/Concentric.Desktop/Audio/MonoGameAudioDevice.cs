using System.Runtime.CompilerServices;
using Concentric.Engine.Audio;
using Concentric.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Concentric.Desktop.Audio;

/// <summary>
/// Plays voices through MonoGame's sound effects. When there is no sound device, or the audio
/// library fails at any point, the device turns silent for the rest of the run (voices keep
/// their timing through a <see cref="SilentAudioDevice"/>) and says so once in the log.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<Voice> _voices = new();
    private readonly SilentAudioDevice _silent;
    private bool _failed;
    private bool _paused;
    private readonly ManualResetEvent _firstFrameShown = new(false);
    private bool _shown;

    private MonoGameAudioDevice(Func<double>? clock)
    {
        _silent = new SilentAudioDevice(clock);
    }

    /// <summary>Opens the sound output; without one, the device is silent from the start.</summary>
    public static MonoGameAudioDevice Open(Func<double>? clock = null)
    {
        var device = new MonoGameAudioDevice(clock);
        device.Guard(() =>
        {
            // Making one tiny effect is what first touches the audio library and its device. Without a
            // device the library prints its own errors on stderr; our one line below says it plainly.
            Platform.NativeStandardError.Muted(() =>
            {
                using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
            });
        });
        return device;
    }

    public bool IsAudible => !_failed;

    /// <summary>
    /// Called by the window after every drawn frame: streamed voices get their next decoded buffers,
    /// and after the first frame they may start decoding (so the music starts right after it).
    /// </summary>
    public void AfterFrame()
    {
        if (!_shown)
        {
            _shown = true;
            _firstFrameShown.Set();
        }
        foreach (var voice in _voices) voice.TopUp();
    }

    public IAudioVoice CreateVoice(string name)
    {
        var voice = new Voice(this, name, _silent.CreateVoice(name));
        _voices.Add(voice);
        return voice;
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        _silent.SetPaused(paused);
        foreach (var voice in _voices) voice.DevicePaused(paused);
    }

    private SoundEffect EffectOf(AudioClip clip) =>
        _effects.GetValue(clip, c =>
        {
            var bytes = new byte[c.Samples.Length * 2];
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples).CopyTo(bytes);
            if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("big-endian audio");
            return new SoundEffect(bytes, c.SampleRate, c.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo) { Name = c.Name };
        });

    /// <summary>Runs an audio call; the first failure turns the device silent and is logged once.</summary>
    private void Guard(Action action)
    {
        if (_failed) return;
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        // NoAudioHardwareException without a device; missing or broken OpenAL libraries show up as
        // DllNotFound, TypeInitialization or InvalidOperation exceptions: all mean no sound.
        {
            _failed = true;
            // The library's own message points at console output that was muted; say what it means.
            var cause = e is NoAudioHardwareException ? "no sound device could be opened" : e.GetType().Name + ": " + e.Message;
            Log.Warning("No sound output (" + cause + "); the game runs silent.");
            foreach (var voice in _voices) voice.DropInstance();
        }
    }

    /// <summary>A voice keeps its settings itself and mirrors them to its MonoGame instance while sound works.</summary>
    private sealed class Voice(MonoGameAudioDevice device, string name, IAudioVoice timing) : IAudioVoice
    {
        private SoundEffectInstance? _instance;
        private StreamFeed? _feed;
        private bool _started;

        /// <summary>Buffers queued for playing beyond the one that plays.</summary>
        private const int Queued = 3;

        /// <summary>Queues the decoded buffers of a streamed clip; starts it with its first, stops it after its last.</summary>
        internal void TopUp()
        {
            if (_instance is not DynamicSoundEffectInstance stream || _feed is not { } feed) return;
            device.Guard(() =>
            {
                while (stream.PendingBufferCount < Queued && feed.TryTake(out var buffer))
                {
                    stream.SubmitBuffer(buffer.Data, 0, buffer.Count);
                    StreamFeed.Return(buffer.Data);
                }
                if (!_started && stream.PendingBufferCount > 0)
                {
                    _started = true;
                    stream.Play();
                    if (device._paused || timing.IsPaused) stream.Pause();
                }
                else if (_started && feed.Finished && stream.PendingBufferCount == 0)
                {
                    stream.Stop();
                }
            });
        }

        public string Name => name;

        public AudioClip? Clip
        {
            get => timing.Clip;
            set
            {
                if (ReferenceEquals(timing.Clip, value)) return;
                DropInstance();
                timing.Clip = value;
            }
        }

        public float Volume
        {
            get => timing.Volume;
            set
            {
                timing.Volume = value;
                if (_instance is { } i) device.Guard(() => i.Volume = timing.Volume);
            }
        }

        public float Pitch
        {
            get => timing.Pitch;
            set
            {
                timing.Pitch = value;
                if (_instance is { } i) device.Guard(() => i.Pitch = AudioPitch.ToOctaves(value));
            }
        }

        public bool Loop
        {
            get => timing.Loop;
            set => timing.Loop = value;
        }

        public bool IsPlaying => _instance is { } i && !device._failed
            ? i.State != SoundState.Stopped || (_feed is not null && !_started)
            : timing.IsPlaying;

        public bool IsPaused => timing.IsPaused;

        public void Play()
        {
            if (timing.Clip is not { } clip) return;
            timing.Play();
            device.Guard(() =>
            {
                DropInstance();
                if (clip.IsStreamed)
                {
                    // Decoded as it plays; it starts playing once its first buffer is queued.
                    var stream = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo)
                    {
                        Volume = timing.Volume,
                        Pitch = AudioPitch.ToOctaves(timing.Pitch),
                    };
                    _feed = new StreamFeed(clip, timing.Loop, device._firstFrameShown);
                    _started = false;
                    _instance = stream;
                    TopUp();
                    return;
                }
                // A looping flag can only be set before an instance first plays, so each play gets a fresh one.
                var instance = device.EffectOf(clip).CreateInstance();
                instance.IsLooped = timing.Loop;
                instance.Volume = timing.Volume;
                instance.Pitch = AudioPitch.ToOctaves(timing.Pitch);
                instance.Play();
                if (device._paused) instance.Pause();
                _instance = instance;
            });
        }

        public void Stop()
        {
            timing.Stop();
            DropInstance();
        }

        public void Pause()
        {
            timing.Pause();
            if (_instance is { } i) device.Guard(i.Pause);
        }

        public void Resume()
        {
            timing.Resume();
            if (_instance is { } i && !device._paused && (_feed is null || _started)) device.Guard(i.Resume);
        }

        internal void DevicePaused(bool paused)
        {
            if (_instance is not { } i || (_feed is not null && !_started)) return;
            if (paused) device.Guard(i.Pause);
            else if (!timing.IsPaused) device.Guard(i.Resume);
        }

        internal void DropInstance()
        {
            var feed = _feed;
            _feed = null;
            feed?.Dispose();
            var i = _instance;
            _instance = null;
            if (i is null) return;
            try
            {
                i.Stop();
                i.Dispose();
            }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
            {
                // The library is already gone; nothing is left to stop.
            }
        }
    }
}
