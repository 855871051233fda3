using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Concentric.Engine.Audio;
using Concentric.Engine.Diagnostics;

namespace Concentric.Desktop.Audio;

/// <summary>
/// Decodes a streamed clip on a thread of its own, a quarter of a second at a time, a few buffers
/// ahead of what plays; a loop reads on from the clip's start without a gap. The thread waits for
/// <c>start</c> before it opens the file, so the first frames of the game are not slowed by it.
/// </summary>
internal sealed class StreamFeed : IDisposable
{
    /// <summary>Buffers decoded ahead: with the ones queued for playing, about a second of sound.</summary>
    private const int Ahead = 3;

    private readonly BlockingCollection<(byte[] Data, int Count)> _ready = new(boundedCapacity: Ahead);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    public StreamFeed(AudioClip clip, bool loop, WaitHandle start)
    {
        FramesPerBuffer = Math.Max(1024, clip.SampleRate / 4);
        _thread = new Thread(() => Run(clip, loop, start)) { IsBackground = true, Name = "stream " + clip.Name };
        _thread.Start();
    }

    public int FramesPerBuffer { get; }

    /// <summary>True once the clip (not looped) has ended and every buffer was taken.</summary>
    public bool Finished => _ready.IsCompleted;

    /// <summary>The next decoded buffer, if one is ready; give it back with <see cref="Return"/> once submitted.</summary>
    public bool TryTake(out (byte[] Data, int Count) buffer) => _ready.TryTake(out buffer);

    public static void Return(byte[] data) => ArrayPool<byte>.Shared.Return(data);

    private void Run(AudioClip clip, bool loop, WaitHandle start)
    {
        try
        {
            if (WaitHandle.WaitAny([start, _stop.Token.WaitHandle]) != 0) return;
            using var stream = clip.OpenStream();
            var samples = new short[FramesPerBuffer * clip.Channels];
            while (!_stop.IsCancellationRequested)
            {
                var filled = 0;
                while (filled < samples.Length)
                {
                    var n = stream.Read(samples.AsSpan(filled));
                    if (n == 0)
                    {
                        if (!loop) break;
                        stream.Rewind();
                        n = stream.Read(samples.AsSpan(filled));
                        if (n == 0) break; // an empty clip
                    }
                    filled += n;
                }
                if (filled == 0) break;
                var bytes = ArrayPool<byte>.Shared.Rent(filled * 2);
                MemoryMarshal.AsBytes(samples.AsSpan(0, filled)).CopyTo(bytes);
                _ready.Add((bytes, filled * 2), _stop.Token);
                if (filled < samples.Length) break;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"sound \"{clip.Name}\" stopped: {e.Message}");
        }
        finally
        {
            _ready.CompleteAdding();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // The thread ends within one buffer's decoding; it closes the file itself.
        _thread.Join(TimeSpan.FromSeconds(2));
        while (_ready.TryTake(out var left)) Return(left.Data);
    }
}
