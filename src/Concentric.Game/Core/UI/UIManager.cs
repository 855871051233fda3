using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core.UI;

/// <summary>
/// Opens, closes and destroys every screen by its registered name. A name gives the screen class
/// (from the registry) and its layout "Prefabs/UI/" + name, copied once under the screen's canvas
/// and kept until the screen is destroyed.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    private const string LogTag = "[UI]";
    private readonly string respath = "Prefabs/UI/";
    private string _currentView_Name = "";
    private readonly Dictionary<string, SceneObject> _mViewDic = new();
    private readonly Dictionary<string, UIBase> _openedView = new();
    private readonly List<string> _showingView = new();
    private SceneObject? _bottomUITransform, _midUITransform, _topUITransform;
    private SceneObject? _uiCamera;
    private Effects.ScreenWave? _screenWave;
    private UIManager_GetUIClass _getUIClass = new();
    private int _layerShow = -1, _layerHide = -1;

    /// <summary>Loads a layout by its asset path and returns a new copy (not yet placed), or null when the asset is missing.</summary>
    public Func<string, SceneObject?> LayoutSource { get; set; } = NoLayouts;

    /// <summary>The layout source before the game installs its layouts: every layout is missing.</summary>
    public static readonly Func<string, SceneObject?> NoLayouts = _ => null;

    /// <summary>
    /// Told when a screen could not be built or shown (its layout or a picture it needs is broken):
    /// the screen is gone again, nothing of it is left over, and the failure names the file at fault.
    /// The start-up stops on it; later the player is told in the window.
    /// </summary>
    public Action<FileFailure>? ScreenFailed { get; set; }

    public string CurrentView_Name => _currentView_Name;
    public int ShowingViewCount => _showingView.Count;
    public SceneObject? BottomCanvas => _bottomUITransform;
    public SceneObject? MiddleCanvas => _midUITransform;
    public SceneObject? TopCanvas => _topUITransform;
    public SceneObject? UICamera => _uiCamera;

    /// <summary>The screen-wave effect of the UI camera.</summary>
    public Effects.ScreenWave? ScreenWave => _screenWave;
    public IReadOnlyList<string> ShowingView => _showingView;

    /// <summary>
    /// A screen joined the showing list (true: after its show hook and its registration) or left it
    /// (false: after its close hook, while its close animation may still run).
    /// </summary>
    public event Action<string, bool>? ShowingChanged;

    /// <summary>
    /// A world point (design units, y up) as the UI camera puts it on the window: pixels with the
    /// origin at the window's lower-left corner, through the letterbox.
    /// </summary>
    public System.Numerics.Vector2 WorldToScreenPoint(System.Numerics.Vector2 world)
    {
        var (width, height) = ScreenPixelSize;
        return Concentric.Engine.Rendering.Letterbox.Of(width, height).WorldToScreenPoint(world);
    }

    /// <summary>The window's drawing surface in pixels; the design size when nothing draws.</summary>
    public (int Width, int Height) ScreenPixelSize
    {
        get
        {
            var display = Scene.Current?.Display;
            return display is { Width: > 0, Height: > 0 } ? (display.Width, display.Height) : ((int)Scene.DesignSize.X, (int)Scene.DesignSize.Y);
        }
    }

    public void Initialize()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("no scene");
        var root = scene.Find("/UIRoot");
        _bottomUITransform = root?.Find("BottomCanvas");
        _midUITransform = root?.Find("MiddleCanvas");
        _topUITransform = root?.Find("TopCanvas");
        _uiCamera = root?.Find("UICamera");
        _screenWave = _uiCamera?.GetComponent<Effects.ScreenWave>();
        _layerShow = Layers.NameToLayer("UI");
        _layerHide = Layers.NameToLayer("HideUI");
        _getUIClass = new UIManager_GetUIClass();
    }

    public bool IsTheUIShowing(string UIName) => _showingView.Contains(UIName);
    public bool IsTheUICurrent(string UIName) => _currentView_Name == UIName;
    public bool IsUIOpened(string UIName) => _openedView.ContainsKey(UIName) && _mViewDic.ContainsKey(UIName);
    public bool IsUILoad(string UIName) => _mViewDic.ContainsKey(UIName);

    /// <summary>The screen instance created under a name, or null.</summary>
    public UIBase? GetOpenedUI(string UIName) => _openedView.TryGetValue(UIName, out var ui) ? ui : null;

    public void ShowGameUI(string UIName, object[] args)
    {
        _mViewDic.TryGetValue(UIName, out var view);
        _openedView.TryGetValue(UIName, out var ui);
        if (view is not null && ui is not null)
        {
            TryShow(UIName, view, ui, false, args);
            return;
        }
        if (view is not null)
        {
            ui = GetGameUI(UIName);
            if (ui is null) return;
            _showingView.Remove(UIName);
            TryShow(UIName, view, ui, true, args);
            return;
        }
        if (ui is not null)
        {
            Log.Warning($"{LogTag} The conflict in viewDic&uiDic.Skip...");
            _openedView.Remove(UIName);
            ui.DestoryUI();
        }
        _showingView.Remove(UIName);
        ui = GetGameUI(UIName);
        if (ui is null) return;

        SceneObject? copy;
        try
        {
            copy = LayoutSource(respath + UIName);
        }
        catch (Exception e)
        {
            Failed(UIName, ui, null, e);
            return;
        }
        if (copy is null)
        {
            Log.Error($"{LogTag} The Game view/ui [ {UIName} ] is not exist");
            // A screen whose layout never loaded never ran its initialise hook: do not keep it.
            _openedView.Remove(UIName);
            return;
        }
        var canvas = CanvasOf(ui.GetUICanvas());
        copy.SetParent(canvas);
        copy.Name = UIName;
        FitToCanvas(copy);
        _mViewDic.TryAdd(UIName, copy);
        TryShow(UIName, copy, ui, true, args);
    }

    private void TryShow(string UIName, SceneObject view, UIBase ui, bool isNew, object[] args)
    {
        try
        {
            DoShowGameUI(view, ui, isNew, args);
        }
        catch (Exception e)
        {
            Failed(UIName, ui, view, e);
        }
    }

    /// <summary>A screen that could not be built or shown: it is taken down whole, logged, and reported.</summary>
    private void Failed(string UIName, UIBase ui, SceneObject? view, Exception e)
    {
        var failure = FileFailure.From(e);
        Log.Error($"{LogTag} The screen [ {UIName} ] could not be shown: {failure}");
        if (e is not FileFailureException and not Engine.Layouts.LayoutException and not Engine.Assets.AssetLoadException) Log.Exception(e, UIName);
        MessageCenter.Instance.RemoveObserver(ui);
        _showingView.Remove(UIName);
        _openedView.Remove(UIName);
        if (_mViewDic.Remove(UIName, out var kept)) view ??= kept;
        view?.Destroy();
        try
        {
            ui.DestoryUI();
        }
        catch (Exception again)
        {
            // Half built, it may trip over itself on the way out too; it is gone either way.
            Log.Exception(again, UIName);
        }
        if (_currentView_Name == UIName) _currentView_Name = _showingView.Count > 0 ? _showingView[^1] : "";
        ScreenFailed?.Invoke(failure);
    }

    private UIBase? GetGameUI(string UIName)
    {
        if (_openedView.TryGetValue(UIName, out var ui)) return ui;
        ui = _getUIClass.GetUIClass(UIName);
        if (ui is null)
        {
            Log.Error($"{LogTag} The name of the UIClass [ {UIName} ] is not exist");
            return null;
        }
        ui.UIName = UIName;
        _openedView[UIName] = ui;
        return ui;
    }

    private SceneObject? CanvasOf(EUICanvas canvas) => canvas switch
    {
        EUICanvas.Bottom => _bottomUITransform,
        EUICanvas.Top => _topUITransform,
        _ => _midUITransform,
    };

    private static void FitToCanvas(SceneObject copy)
    {
        var p = copy.Placement;
        p.LocalScale = System.Numerics.Vector2.One;
        p.LocalRotation = 0;
        p.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        p.Stretch();
        copy.SetActive(false);
    }

    private void DoShowGameUI(SceneObject view, UIBase ui, bool isNew, object[] args)
    {
        view.SetAsLastSibling();
        _currentView_Name = view.Name;
        if (_showingView.Contains(view.Name)) return;
        view.SetActive(true);
        _showingView.Add(view.Name);
        ui.IsClosing = false;
        if (isNew)
        {
            view.GetOrAddComponent<ScreenInputGate>().Screen = ui;
            ui.InitializeUI(view);
        }
        ui.ShowUI(args);
        MessageCenter.Instance.RegisterObserver(ui);
        RaiseShowingChanged(view.Name, true);
    }

    private void RaiseShowingChanged(string name, bool showing)
    {
        if (ShowingChanged is null) return;
        // One failing listener must not keep the others from hearing of the change.
        foreach (var listener in ShowingChanged.GetInvocationList())
        {
            try { ((Action<string, bool>)listener)(name, showing); }
            catch (Exception e) { Log.Exception(e, "screen showing listener"); }
        }
    }

    public void CloseGameUI(string UIName, Action? callback)
    {
        if (!_showingView.Contains(UIName)) return;
        var ui = GetGameUI(UIName);
        if (ui is null) return;
        MessageCenter.Instance.RemoveObserver(ui);
        _showingView.Remove(UIName);
        ui.IsClosing = true;
        ui.CloseUI(() =>
        {
            if (_showingView.Contains(UIName)) return;
            ui.IsClosing = false;
            if (_mViewDic.TryGetValue(UIName, out var view)) view.SetActive(false);
            callback?.Invoke();
        });
        RaiseShowingChanged(UIName, false);
    }

    public void DestoryGameUI(string UIName)
    {
        if (!_mViewDic.ContainsKey(UIName))
        {
            Log.Warning($"{LogTag} The _mViewDic doesn't contain GameObject [ {UIName} ].");
            return;
        }
        CloseGameUI(UIName, () =>
        {
            if (_openedView.TryGetValue(UIName, out var ui))
            {
                ui.DestoryUI();
                _openedView.Remove(UIName);
            }
            if (_mViewDic.Remove(UIName, out var view)) view.Destroy();
        });
    }

    public void CloseAllGameUI()
    {
        foreach (var name in _showingView.ToArray()) CloseGameUI(name, null);
    }

    public void CloseAllGameUIInCanvas(EUICanvas canvas)
    {
        var parent = CanvasOf(canvas);
        foreach (var name in _showingView.ToArray())
            if (_mViewDic.TryGetValue(name, out var view) && view.Parent == parent) CloseGameUI(name, null);
    }

    public void DestroyAllGameUI()
    {
        foreach (var name in _mViewDic.Keys.ToArray()) DestoryGameUI(name);
    }

    public void DestroyAllGameUIInCanvas(EUICanvas canvas)
    {
        var parent = CanvasOf(canvas);
        foreach (var (name, view) in _mViewDic.ToArray())
            if (view.Parent == parent) DestoryGameUI(name);
    }

    /// <summary>Moves a subtree to the layer "UI" (shown) or "HideUI".</summary>
    public void SetGameObjLayer(SceneObject root, bool show)
    {
        var layer = show ? _layerShow : _layerHide;
        if (layer < 0) return;
        SetLayer(root, layer);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Children) SetLayer(child, layer);
    }

    /// <summary>Plays the screen wave once: a second of glitch over the whole screen (the roll-back item).</summary>
    public void PlayScreenEffect()
    {
        if (_screenWave is not null) _screenWave.Enabled = true;
    }

    public void PreloadUIObj() { }
    public void JustLoadUIObj() { }

    /// <summary>Forgets every screen (a new test scene).</summary>
    internal void ResetScreensForTests()
    {
        _mViewDic.Clear();
        _openedView.Clear();
        _showingView.Clear();
        _currentView_Name = "";
    }
}
