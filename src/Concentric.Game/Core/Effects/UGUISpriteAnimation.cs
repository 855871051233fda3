/*
 * Steps an Image through a list of sprites on a timer. Init finds the Image and applies AutoPlay;
 * the control methods then set the playing flag, direction or frame index that OnUpdate reads.
 * OnUpdate moves the index by one when enough time has built up, wraps or ends the run at either
 * edge, and shows the sprite through SetSprite.
 */
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core.Effects;

/// <summary>A frame-by-frame animation of the image on its object, forwards or backwards, once or in a loop.</summary>
public sealed class UGUISpriteAnimation : Component
{
    public Image? ImageSource { get; private set; }
    public int mCurFrame { get; private set; }
    public float mDelta { get; private set; }
    public float FPS { get; set; } = 15;
    public List<Sprite?> SpriteFrames { get; set; } = new();
    public bool IsPlaying { get; private set; }
    public bool Foward { get; set; } = true;
    public bool AutoPlay { get; set; }
    public bool Loop { get; set; }
    public bool SetNativeSize { get; set; }

    /// <summary>Called when a run that does not loop reaches either end.</summary>
    public Action? onCompleted;

    private bool _init;

    public int FrameCount => SpriteFrames.Count;

    protected override bool HasUpdate => true;

    protected override void OnStart()
    {
        // Init may already have been called by hand and followed by Play; a second run would set
        // IsPlaying back to AutoPlay.
        if (!_init) Init();
    }

    public void Init()
    {
        ImageSource = SceneObject.GetComponent<Image>();
        IsPlaying = AutoPlay;
        if (AutoPlay) Foward = true;
        _init = true;
    }

    /// <summary>Shows frame <paramref name="index"/> when there is such a sprite.</summary>
    public void SetSprite(int index)
    {
        // A null entry leaves the former picture up, yet still takes its turn as a frame.
        if (index < 0 || index >= FrameCount || SpriteFrames[index] is not { } sprite || ImageSource is null) return;
        ImageSource.Sprite = sprite;
        if (SetNativeSize) ImageSource.SetNativeSize();
    }

    public void Play()
    {
        IsPlaying = true;
        Foward = true;
    }

    public void PlayReverse()
    {
        // Runs from the current frame: at frame 0 the first step wraps to the last frame with
        // Loop, and otherwise ends the run.
        IsPlaying = true;
        Foward = false;
    }

    public void Pause() => IsPlaying = false;

    public void Resume()
    {
        if (!IsPlaying) IsPlaying = true;
    }

    /// <summary>When playing: back to frame 0 and stopped. When not playing: nothing.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        mCurFrame = 0;
        SetSprite(mCurFrame);
        IsPlaying = false;
    }

    /// <summary>Once set up: frame 0, playing forwards.</summary>
    public void Rewind()
    {
        if (!_init) return;
        mCurFrame = 0;
        SetSprite(mCurFrame);
        Play();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || FrameCount == 0) return;
        mDelta += Clock.DeltaTime;
        // At 15 FPS the interval is about 0.067 s: with updates of 0.02 s the fourth (0.08 s)
        // steps. The excess is dropped, so one update moves one frame at most. FPS 0 makes the
        // interval infinite, and nothing moves.
        if (mDelta <= 1f / FPS) return;
        mDelta = 0;
        mCurFrame += Foward ? 1 : -1;
        if (mCurFrame >= FrameCount)
        {
            if (Loop) mCurFrame = 0;
            else
            {
                mCurFrame = FrameCount - 1;
                Finish();
                return;
            }
        }
        else if (mCurFrame < 0)
        {
            if (Loop) mCurFrame = FrameCount - 1;
            else
            {
                mCurFrame = 0;
                Finish();
                return;
            }
        }
        SetSprite(mCurFrame);
    }

    private void Finish()
    {
        // Cleared before the callback, so that a callback which calls Play or Rewind leaves the
        // animation running.
        IsPlaying = false;
        onCompleted?.Invoke();
    }
}
