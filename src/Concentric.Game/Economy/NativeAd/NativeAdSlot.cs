using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// What every native-ad slot shares: the rectangle between its two markers in window pixels, and
/// the covers. The host draws its ad above the whole game, so the ad is hidden while any screen of
/// the slot's cover list shows and comes back when the last of them has closed, whatever order
/// they open and close in, and also when one was already open as the ad screen showed.
/// </summary>
public abstract class NativeAdSlotBase
{
    private readonly IReadOnlyList<string> _covers;
    private bool _screenShowing;
    private bool _held;

    protected NativeAdSlotBase(SceneObject screenRoot, string topLeft, string bottomRight, IReadOnlyList<string> covers)
    {
        ScreenRoot = screenRoot;
        _covers = covers;
        Gobj_topleft = Find(topLeft);
        Gobj_bottomright = Find(bottomRight);
    }

    protected SceneObject ScreenRoot { get; }

    /// <summary>The marker at the ad area's top-left corner.</summary>
    public SceneObject? Gobj_topleft { get; }

    /// <summary>The marker at the ad area's bottom-right corner.</summary>
    public SceneObject? Gobj_bottomright { get; }

    /// <summary>Whether a screen that covers this one shows now.</summary>
    public bool IsCovered
    {
        get
        {
            var ui = UIManager.Instance;
            foreach (var name in _covers)
                if (ui.IsTheUIShowing(name)) return true;
            return false;
        }
    }

    /// <summary>True between the screen's show hook and its close hook.</summary>
    protected bool ScreenShowing => _screenShowing;

    protected static DovaroSdkTools Bridge => DovaroSdkTools.instance;

    protected static GameADManager Ads => GameADManager.Instance;

    /// <summary>
    /// The ad rectangle in window pixels: x and y of the top-left marker measured from the window's
    /// left and top edges, then the width and height between the markers (positive in either order).
    /// </summary>
    public (int X, int Y, int Width, int Height) GetRectSize()
    {
        var ui = UIManager.Instance;
        var tl = ui.WorldToScreenPoint(Gobj_topleft?.Placement.Position ?? Vector2.Zero);
        var br = ui.WorldToScreenPoint(Gobj_bottomright?.Placement.Position ?? Vector2.Zero);
        var d = br - tl;
        return ((int)tl.X, ui.ScreenPixelSize.Height - (int)tl.Y, (int)MathF.Abs(d.X), (int)MathF.Abs(d.Y));
    }

    /// <summary>
    /// A cover may have opened or closed (the screen's open and close messages, and every change of
    /// the showing screens): covered, the ad hides; the last cover gone, it comes back.
    /// </summary>
    public void CoversChanged()
    {
        if (!_screenShowing) return;
        if (IsCovered)
        {
            _held = true;
            Hide();
        }
        else if (_held)
        {
            _held = false;
            Restore();
        }
    }

    /// <summary>From the screen's show hook: the slot follows the covers until the close hook.</summary>
    protected void BeginShowing()
    {
        if (!_screenShowing) UIManager.Instance.ShowingChanged += OnShowingChanged;
        _screenShowing = true;
        _held = IsCovered;
    }

    /// <summary>From the screen's close hook.</summary>
    protected void EndShowing()
    {
        if (_screenShowing) UIManager.Instance.ShowingChanged -= OnShowingChanged;
        _screenShowing = false;
        _held = false;
    }

    /// <summary>Asked to show while covered: the ad waits for the last cover to close.</summary>
    protected bool WaitForCovers()
    {
        if (!IsCovered) return false;
        _held = true;
        return true;
    }

    /// <summary>A cover opened: hide the ad.</summary>
    protected abstract void Hide();

    /// <summary>The last cover closed: bring the ad back.</summary>
    protected abstract void Restore();

    protected SceneObject? Find(string path)
    {
        var found = ScreenRoot.Find(path);
        if (found is null) Log.Error($"native ad: no \"{path}\" under \"{ScreenRoot.Name}\"");
        return found;
    }

    private void OnShowingChanged(string name, bool showing)
    {
        foreach (var cover in _covers)
        {
            if (cover != name) continue;
            CoversChanged();
            return;
        }
    }
}

/// <summary>
/// The native-ad slot of the stores, the achievements screen and the settings: the ad row stands
/// where the host shows the ad, hidden while no ad shows; the screen's content gives up room while
/// it shows. Shown half a second after the screen, again at the next tick after the last cover
/// closes; no retry when no ad was ready (a load is asked for the next time).
/// </summary>
public sealed class NativeAdSlot : NativeAdSlotBase
{
    private readonly (Placement Placement, NativeAdContent Content)[] _content;

    public NativeAdSlot(NativeAdSlotSpec spec, SceneObject screenRoot)
        : base(screenRoot, spec.TopLeft, spec.BottomRight, spec.Covers)
    {
        Spec = spec;
        Gobj_adsize = Find(spec.Row);
        _content = spec.Content
            .Select(c => (Find(c.Path)?.Placement, c))
            .Where(c => c.Placement is not null)
            .Select(c => (c.Placement!, c.c))
            .ToArray();
    }

    public NativeAdSlotSpec Spec { get; }

    /// <summary>The ad row.</summary>
    public SceneObject? Gobj_adsize { get; }

    /// <summary>True from the moment this screen asked the host to show its ad until it asks to hide it.</summary>
    public bool nativeState { get; private set; }

    /// <summary>End of the screen's show hook, after its content is built.</summary>
    public void OnScreenShow()
    {
        BeginShowing();
        RestartNative(0.5f);
    }

    /// <summary>Last step of the screen's close hook.</summary>
    public void OnScreenClose()
    {
        EndShowing();
        CloseNative();
    }

    /// <summary>Gives the content its room back, hides the ad row and shows the ad after <paramref name="waitTime"/> seconds.</summary>
    public void RestartNative(float waitTime)
    {
        SetContent(withAd: false);
        Gobj_adsize?.SetActive(false);
        Scheduler.Instance.AddTimer(waitTime, false, ShowNative);
    }

    /// <summary>Shows the ad when one is ready, else asks the host to load one for the next time.</summary>
    public void ShowNative()
    {
        if (!ScreenShowing || WaitForCovers()) return;
        if (Ads.NoAds()) return;
        var (x, y, w, h) = GetRectSize();
        if (Ads.IncludeAD() && Bridge.isReadyNative())
        {
            if (Spec.Deferred)
            {
                // The row takes a random place among its siblings first; only the measure after the
                // layout has moved it counts, so the host is called at the next tick.
                if (Gobj_adsize is not null)
                {
                    Gobj_adsize.SiblingIndex = SystemRandomSource.Shared.Range(0, 8);
                    Gobj_adsize.SetActive(true);
                }
                Scheduler.Instance.AddFrame(1, false, ShowNativeDeferred);
                return;
            }
            Bridge.ShowNativeAd(Spec.SceneName, x, y, w, h);
            nativeState = true;
            SetContent(withAd: true);
            Gobj_adsize?.SetActive(true);
        }
        else if (Ads.IncludeAD())
        {
            Bridge.loadNative();
        }
    }

    /// <summary>Cancels a waiting show and hides the ad if this screen showed it; the row and the content stay as they are.</summary>
    public void CloseNative()
    {
        Scheduler.Instance.RemoveTimer(ShowNative);
        Scheduler.Instance.RemoveFrame(ShowNativeDeferred);
        if (!nativeState) return;
        nativeState = false;
        Bridge.HideNativeAd();
    }

    protected override void Hide() => CloseNative();

    protected override void Restore()
    {
        CloseNative();
        RestartNative(0);
    }

    private void ShowNativeDeferred()
    {
        // A close or a cover between the two stages drops the show.
        if (!ScreenShowing || WaitForCovers()) return;
        var (x, y, w, h) = GetRectSize();
        Bridge.ShowNativeAd(Spec.SceneName, x, y, w, h);
        nativeState = true;
        Gobj_adsize?.SetActive(true);
    }

    private void SetContent(bool withAd)
    {
        foreach (var (placement, content) in _content)
        {
            var value = withAd ? content.WithAd : content.WithoutAd;
            switch (content.Room)
            {
                case NativeAdRoom.OffsetMaxY:
                    placement.OffsetMax = new Vector2(placement.OffsetMax.X, value);
                    break;
                case NativeAdRoom.Height:
                    placement.SizeDelta = new Vector2(placement.SizeDelta.X, value);
                    break;
            }
        }
    }
}

/// <summary>
/// The result screen's slot: no timer and no flag. The frame shows while ads can show and the tools
/// row moves up into its place when they cannot; the ad is asked for at once.
/// </summary>
public sealed class ResultNativeAdSlot : NativeAdSlotBase
{
    public ResultNativeAdSlot(ResultNativeAdSpec spec, SceneObject screenRoot)
        : base(screenRoot, spec.TopLeft, spec.BottomRight, spec.Covers)
    {
        Spec = spec;
        Gobj_frame = Find(spec.Frame);
        Gobj_tools = Find(spec.ToolsRow);
    }

    public ResultNativeAdSpec Spec { get; }

    public SceneObject? Gobj_frame { get; }
    public SceneObject? Gobj_tools { get; }

    /// <summary>
    /// Whether the frame gives way: ads removed by the flag, absent from the build, or removed by
    /// payment (a player who paid never sees an empty frame).
    /// </summary>
    public static bool AdsGone() => PlayerData.Instance.isRemoveBanner || !Ads.IncludeAD() || Ads.NoAds();

    /// <summary>The show hook: the frame and the tools row, then the ad at once.</summary>
    public void OnScreenShow()
    {
        BeginShowing();
        RemoveNativeAD(AdsGone());
        ShowNativeAd();
    }

    /// <summary>The close hook.</summary>
    public void OnScreenClose()
    {
        EndShowing();
        CloseNativeAd();
    }

    /// <summary>True hides the frame and moves the tools row up into its place; false shows it with the row below.</summary>
    public void RemoveNativeAD(bool state)
    {
        Gobj_frame?.SetActive(!state);
        if (Gobj_tools is not null) Gobj_tools.Placement.AnchoredPosition = state ? Spec.ToolsWithoutAd : Spec.ToolsWithAd;
    }

    /// <summary>Shows the ad in the frame when one is ready, else asks the host to load one.</summary>
    public void ShowNativeAd()
    {
        if (!ScreenShowing || WaitForCovers()) return;
        if (Ads.NoAds()) return;
        if (!(Ads.IncludeAD() && !PlayerData.Instance.isRemoveBanner)) return;
        var (x, y, w, h) = GetRectSize();
        if (Ads.IncludeAD() && Bridge.isReadyNative()) Bridge.ShowNativeAd(Spec.Scene.ToString(), x, y, w, h);
        else if (Ads.IncludeAD()) Bridge.loadNative();
    }

    /// <summary>Hides the host's ad, whether or not this screen showed one.</summary>
    public void CloseNativeAd() => Bridge.HideNativeAd();

    protected override void Hide() => CloseNativeAd();

    protected override void Restore() => ShowNativeAd();
}
