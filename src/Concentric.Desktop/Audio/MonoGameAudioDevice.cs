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
            ? i.State != SoundState.Stopped
            : timing.IsPlaying;

        public bool IsPaused => timing.IsPaused;

        public void Play()
        {
            if (timing.Clip is not { } clip) return;
            timing.Play();
            device.Guard(() =>
            {
                // A looping flag can only be set before an instance first plays, so each play gets a fresh one.
                DropInstance();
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
            if (_instance is { } i && !device._paused) device.Guard(i.Resume);
        }

        internal void DevicePaused(bool paused)
        {
            if (_instance is not { } i) return;
            if (paused) device.Guard(i.Pause);
            else if (!timing.IsPaused) device.Guard(i.Resume);
        }

        internal void DropInstance()
        {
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
