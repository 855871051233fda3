using Concentric.Engine.Scenes;

namespace Concentric.Game.Core.UI;

/// <summary>The layer a screen is placed on; Bottom is drawn first.</summary>
public enum EUICanvas
{
    Bottom = 0,
    Middle = 1,
    Top = 2,
}

/// <summary>
/// Base of every screen. The screen manager creates it by name, gives it its layout copy, shows it
/// (<see cref="ShowUI"/>: show animation, then <see cref="OnShow"/>), registers it for its message ids,
/// and closes it (<see cref="CloseUI"/>: <see cref="OnClose"/>, then the close animation).
/// </summary>
public abstract class UIBase : IObserver
{
    /// <summary>The screen's layout copy under its canvas.</summary>
    public SceneObject? UIRoot { get; private set; }

    /// <summary>The registered name of the screen.</summary>
    public string UIName { get; internal set; } = "";

    /// <summary>True between a close request and the end of the close animation: the screen takes no pointer input then.</summary>
    public bool IsClosing { get; internal set; }

    /// <summary>
    /// A pop-up over another screen keeps the pointer while it closes (its own handlers do nothing
    /// then), so a second tap on its button does not fall through to the screen beneath.
    /// </summary>
    public virtual bool HoldsPointerWhileClosing => false;

    /// <summary>The component of a type on the object at a path under the screen's root, or null: how binders find their widgets.</summary>
    protected T? Find<T>(string path) where T : class => UIRoot?.Find(path)?.GetComponent<T>();

    /// <summary>The tweens of the running scene.</summary>
    protected static Concentric.Engine.Tweens.Tweener Tweens => Concentric.Engine.Scenes.Scene.Current!.Tweens;

    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
    public virtual List<uint>? NotificationRegister() => null;
    public virtual void NotificationHandle(uint msgID, object[] content) { }

    public virtual EUICanvas GetUICanvas() => EUICanvas.Middle;

    public virtual void InitializeUI(SceneObject root)
    {
        UIRoot = root;
        OnInitialize();
    }

    public virtual void ShowUI(object[] args)
    {
        DoShowAnimation();
        OnShow(args);
    }

    public virtual void CloseUI(Action done)
    {
        OnClose();
        DoCloseAnimation(done);
    }

    public virtual void DestoryUI() => OnDestory();

    public virtual void ChangeLanguage(EAppLanguage language) => OnChangeLanguage(language);

    public virtual void DoShowAnimation() { }

    public virtual void DoCloseAnimation(Action done) => done();

    public virtual void OnInitialize() { }
    public virtual void OnShow(object[] args) { }
    public virtual void OnClose() { }
    public virtual void OnDestory() { }
    public virtual void OnChangeLanguage(EAppLanguage language) { }
}
