/*
 * Checks that StreamFeed delivers a clip's samples in order, repeats them seamlessly when looping,
 * finishes when not, and decodes nothing before its start event is set. Take collects the feed's
 * byte buffers as samples, which are compared with a generated ramp whose values reveal gaps and
 * repeats.
 */
using Concentric.Desktop.Audio;
using Concentric.Engine.Audio;

namespace Concentric.Desktop.Tests.Audio;

public sealed class StreamFeedTests
{
    /// <summary>A clip whose every sample says where it is, of a length that no buffer divides.</summary>
    private static AudioClip Ramp(int frames, int channels) =>
        new("ramp", 8000, channels, Enumerable.Range(0, frames * channels).Select(i => (short)(i % 30000)).ToArray());

    /// <summary>
    /// May return more than asked for, because whole buffers are added. It ends early once the feed
    /// has finished.
    /// </summary>
    private static List<short> Take(StreamFeed feed, int samples)
    {
        var heard = new List<short>();
        while (heard.Count < samples && !feed.Finished)
        {
            // An empty answer only means no buffer is ready yet, so it yields and tries again.
            if (!feed.TryTake(out var buffer)) { Thread.Yield(); continue; }
            for (var i = 0; i < buffer.Count; i += 2) heard.Add(BitConverter.ToInt16(buffer.Data, i));
            // Handed back only after its samples are copied out, since the feed may then reuse the
            // array.
            StreamFeed.Return(buffer.Data);
        }
        return heard;
    }

    [Theory]
    [InlineData(1, 5000)]
    [InlineData(2, 3001)]
    public void ALoop_RunsOnFromTheStartWithoutAGapOrARepeat(int channels, int frames)
    {
        var clip = Ramp(frames, channels);
        using var start = new ManualResetEvent(true);
        using var feed = new StreamFeed(clip, loop: true, start);
        // Three whole rounds and seven frames more: 15007 samples for the mono case, 18020 for the
        // stereo one.
        var want = frames * channels * 3 + 7 * channels;
        var heard = Take(feed, want);
        var expected = Enumerable.Range(0, want).Select(i => clip.Samples[i % clip.Samples.Length]);
        Assert.Equal(expected, heard.Take(want));
    }

    [Fact]
    public void AClipThatDoesNotLoop_PlaysOnceAndFinishes()
    {
        var clip = Ramp(5000, 1);
        using var start = new ManualResetEvent(true);
        using var feed = new StreamFeed(clip, loop: false, start);
        // No count can be reached here, so only Finished ends the loop.
        var heard = Take(feed, int.MaxValue);
        Assert.Equal(clip.Samples.ToArray(), heard);
        Assert.True(feed.Finished);
    }

    [Fact]
    public void NothingIsDecodedBeforeTheStart()
    {
        var opened = 0;
        var clip = new AudioClip("counted", 8000, 1, 100, () =>
        {
            // Interlocked because the stream may be opened on another thread than the test's.
            Interlocked.Increment(ref opened);
            return Ramp(100, 1).OpenStream();
        });
        using var start = new ManualResetEvent(false);
        using (var feed = new StreamFeed(clip, loop: true, start))
        {
            Assert.False(feed.TryTake(out _));
        }
        // Stopped before its start: the file was never opened.
        Assert.Equal(0, opened);
    }
}
