/*
 * Plays a small model of a fading screen against a real tweener to check what happens when a fade
 * is interrupted by its opposite. Both fades write the same Alpha, so each one first completes the
 * other, which runs that fade's completion inside the call. The tests then count frames of 0.05 s
 * to see when values, flags and callbacks change.
 */
using Concentric.Engine.Tweens;

namespace Concentric.Engine.Tests.Tweens;

/// <summary>The way a fading screen drives its two fades: finishing the other fade at once before starting its own.</summary>
public class ScreenFadeTests
{
    private sealed class FadingScreen(Tweener tweener)
    {
        public float Alpha = 1f;
        public bool Opening, Closing;
        public int ClosedCalls;
        private Tween? _open, _close;

        public void Show()
        {
            // Completing first clears Closing and runs the caller's callback before the new fade
            // exists; otherwise two tweens would write Alpha. The pattern is also false for null,
            // as on the first Show.
            if (_close is { IsActive: true }) _close.Kill(complete: true);
            Opening = true;
            Alpha = 0f;
            _open = tweener.To(() => Alpha, a => Alpha = a, 1f, 0.3f).SetDelay(0.1f).OnComplete(() => Opening = false);
        }

        public void Close(Action done)
        {
            if (_open is { IsActive: true }) _open.Kill(complete: true);
            Closing = true;
            _close = tweener.To(() => Alpha, a => Alpha = a, 0f, 0.3f).OnComplete(() =>
            {
                Closing = false;
                ClosedCalls++;
                done();
            });
        }
    }

    private readonly Tweener _tweener = new();

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _tweener.Update(0.05f, 0.05f);
    }

    [Fact]
    public void ClosedDuringFadeIn_JumpsToFullThenFadesOutAndCallsBackAfterTheFade()
    {
        var screen = new FadingScreen(_tweener);
        bool closed = false;
        screen.Show();
        // After 0.15 s the 0.1 s delay is over and the fade is 0.05 s in, so OutQuad gives about
        // 0.31.
        Frames(3);
        Assert.InRange(screen.Alpha, 0.01f, 0.9f);

        screen.Close(() => closed = true);
        Assert.Equal(1f, screen.Alpha);
        Assert.False(screen.Opening);

        Frames(5);
        Assert.False(closed);
        Frames(1);
        Assert.True(closed);
        Assert.Equal(0f, screen.Alpha);
    }

    [Fact]
    public void ReopenedDuringFadeOut_FinishesTheFadeOutAtOnceThenFadesInAfterTheDelay()
    {
        var screen = new FadingScreen(_tweener);
        screen.Close(() => { });
        Frames(2);

        screen.Show();
        Assert.Equal(1, screen.ClosedCalls);
        Assert.False(screen.Closing);
        Assert.Equal(0f, screen.Alpha);

        // These two frames only use up the delay; the next six cover the 0.3 s fade.
        Frames(2);
        Assert.Equal(0f, screen.Alpha, 4);
        Frames(6);
        Assert.Equal(1f, screen.Alpha);
        Assert.False(screen.Opening);
    }
}
