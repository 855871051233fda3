using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Host;

/// <summary>The look of the host's screens: a phone's plain system sheets.</summary>
internal static class HostLook
{
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public static readonly Color VideoBackdrop = new(0.02f, 0.02f, 0.04f, 0.96f);
    public static readonly Color Sheet = Color.FromHex("#F7F8FF");
    public static readonly Color Ink = Color.FromHex("#2B2F4A");
    public static readonly Color MutedInk = Color.FromHex("#6B7090");
    public static readonly Color Rule = Color.FromHex("#DDE1F0");
    public static readonly Color Mint = Color.FromHex("#3DDC97");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Sky = Color.FromHex("#4FA3FF");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Grey = Color.FromHex("#9AA0B8");
    public static readonly Color Strip = Color.FromHex("#262A40");
    public static readonly Color AdArt = Color.FromHex("#8EC5FF");

    public const float BodySize = 30;
    public const float TitleSize = 40;
}

/// <summary>Small builders for the host's screens; positions are from the parent's centre, y up.</summary>
internal static class HostUi
{
    public static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.Placement.AnchoredPosition = position;
        o.Placement.SizeDelta = size;
        if (color is { } c) o.AddComponent<Image>().Color = c;
        return o;
    }

    /// <summary>A full-parent rectangle (a backdrop that also takes every press).</summary>
    public static SceneObject Fill(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Placement.Stretch();
        o.AddComponent<Image>().Color = color;
        return o;
    }

    public static Text Label(SceneObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Box(parent, name, position, box);
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string caption, Color color, Vector2 position, Vector2 size, Action onClick)
    {
        var o = Box(parent, name, position, size, color);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(o, "Caption", caption, 32, Color.White, Vector2.Zero, size);
        return button;
    }

    /// <summary>The small "simulated" tag in a sheet's corner.</summary>
    public static void SimulatedTag(SceneObject parent, Vector2 position)
    {
        var tag = Box(parent, "Simulated", position, new Vector2(96, 44), HostLook.Coral);
        Label(tag, "Caption", HostCaptions.Simulated, 24, Color.White, Vector2.Zero, tag.Placement.SizeDelta);
    }

    /// <summary>A light card in the middle of the screen with a title and the simulated tag.</summary>
    public static SceneObject Card(SceneObject root, string title, float height, float y = 0)
    {
        var card = Box(root, "Card", new Vector2(0, y), new Vector2(600, height), HostLook.Sheet);
        Label(card, "Title", title, HostLook.TitleSize, HostLook.Ink, new Vector2(-40, height / 2 - 64), new Vector2(440, 60), TextAnchor.MiddleLeft);
        SimulatedTag(card, new Vector2(230, height / 2 - 64));
        Box(card, "Rule", new Vector2(0, height / 2 - 116), new Vector2(552, 2), HostLook.Rule);
        return card;
    }

    /// <summary>A light sheet along the bottom edge, as a phone's payment and share sheets rise.</summary>
    public static SceneObject BottomSheet(SceneObject root, string title, float height)
    {
        var sheet = new SceneObject("Sheet", root);
        sheet.Placement.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        sheet.Placement.Pivot = new Vector2(0.5f, 0);
        sheet.Placement.AnchoredPosition = Vector2.Zero;
        sheet.Placement.SizeDelta = new Vector2(0, height);
        sheet.AddComponent<Image>().Color = HostLook.Sheet;
        var inner = Box(sheet, "Content", Vector2.Zero, new Vector2(720, height));
        inner.Placement.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Label(inner, "Title", title, HostLook.TitleSize, HostLook.Ink, new Vector2(-60, height / 2 - 64), new Vector2(520, 60), TextAnchor.MiddleLeft);
        SimulatedTag(inner, new Vector2(270, height / 2 - 64));
        Box(inner, "Rule", new Vector2(0, height / 2 - 116), new Vector2(640, 2), HostLook.Rule);
        return inner;
    }
}

/// <summary>
/// One of the host's screens that covers the game (video, payment, store page, share, exit, notice):
/// it pauses the game while open, runs on real time and takes the pointer and Escape (Escape closes it early).
/// </summary>
public abstract class HostSheet : Component
{
    private bool _closed;

    /// <summary>What the sheet is, for tests and the log ("RewardVideo", "Payment", ...).</summary>
    public abstract string Kind { get; }

    /// <summary>Runs once, after the sheet has closed (answers go out from here).</summary>
    internal Action? Closed;

    internal SimulatedHost Host = null!;

    protected override bool HasUpdate => true;

    /// <summary>Builds the sheet's objects under its root.</summary>
    internal abstract void Build(SceneObject root);

    protected override void OnUpdate()
    {
        if (_closed) return;
        if (Scene.Input.BackReleased)
        {
            Back();
            return;
        }
        Tick(Clock.DeltaTime);
    }

    /// <summary>Escape, as the phone's back key: closes the sheet the way its cancel button would.</summary>
    public abstract void Back();

    /// <summary>Real seconds passing while the sheet is open.</summary>
    protected virtual void Tick(float seconds) { }

    /// <summary>Presses the sheet's button of that object name, as a click would. False when there is none.</summary>
    public bool Press(string buttonName)
    {
        var target = SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == buttonName);
        if (target is null || !target.IsInteractable()) return false;
        target.Press();
        return true;
    }

    /// <summary>Closes the sheet; <paramref name="then"/> runs after it has gone.</summary>
    protected void Close(Action? then = null)
    {
        if (_closed) return;
        _closed = true;
        if (then is not null) Closed += then;
        Host.SheetClosed(this);
    }
}

/// <summary>A rewarded video: counts down its length; watched to the end it succeeds, closed early it fails.</summary>
public sealed class RewardVideoSheet : HostSheet
{
    private Text _count = null!;
    private Image _progress = null!;

    public override string Kind => "RewardVideo";
    public string AdScene { get; init; } = "";
    public float Length { get; init; }

    /// <summary>Whether an answer goes out at all (a forced "never" sends none).</summary>
    public bool Answers { get; init; } = true;

    public float Remaining { get; private set; }

    internal override void Build(SceneObject root)
    {
        Remaining = Length;
        HostUi.Fill(root, "Backdrop", HostLook.VideoBackdrop);
        HostUi.Label(root, "Title", HostCaptions.RewardVideoTitle, 30, Color.White, new Vector2(-150, 560), new Vector2(360, 60), TextAnchor.MiddleLeft);
        HostUi.SimulatedTag(root, new Vector2(-100, 560));
        HostUi.Button(root, "Close", HostCaptions.RewardVideoClose, new Color(1, 1, 1, 0.18f), new Vector2(250, 560), new Vector2(160, 72), Back);
        HostUi.Label(root, "CloseHint", HostCaptions.RewardVideoCloseHint, 22, HostLook.Grey, new Vector2(190, 500), new Vector2(300, 40), TextAnchor.MiddleRight);

        var screen = HostUi.Box(root, "Screen", new Vector2(0, 60), new Vector2(720, 405), Color.FromHex("#1B2A4A"));
        HostUi.Box(screen, "Art", new Vector2(0, 0), new Vector2(560, 300), Color.FromHex("#24406E"));
        HostUi.Label(screen, "Playing", HostCaptions.RewardVideoPlaying, 40, Color.White, new Vector2(0, 70), new Vector2(600, 60));
        _count = HostUi.Label(screen, "Count", HostCaptions.SecondsLeft(Remaining), 88, HostLook.Gold, new Vector2(0, -30), new Vector2(600, 110));

        HostUi.Box(root, "Track", new Vector2(0, -220), new Vector2(600, 12), Color.FromHex("#3A3F5C"));
        var fill = HostUi.Box(root, "Progress", new Vector2(0, -220), new Vector2(600, 12), HostLook.Gold);
        _progress = fill.GetComponent<Image>()!;
        _progress.Sprite = null;
        _progress.Type = ImageType.Simple;
        HostUi.Label(root, "Hint", HostCaptions.RewardVideoHint, 30, Color.White, new Vector2(0, -290), new Vector2(640, 50));
        HostUi.Label(root, "Scene", HostCaptions.Scene(AdScene), 24, HostLook.Grey, new Vector2(0, -340), new Vector2(640, 40));
        ShowProgress();
    }

    protected override void Tick(float seconds)
    {
        Remaining = MathF.Max(0, Remaining - seconds);
        _count.Content = HostCaptions.SecondsLeft(Remaining);
        ShowProgress();
        if (Remaining <= 0) Close(() => { if (Answers) Host.Answer(HostAnswers.ShowAwardVideoCallBack, ""); });
    }

    private void ShowProgress()
    {
        var done = Length <= 0 ? 1 : 1 - Remaining / Length;
        var bar = _progress.SceneObject.Placement;
        bar.SizeDelta = new Vector2(600 * done, 12);
        bar.AnchoredPosition = new Vector2(-300 + 300 * done, -220);
    }

    /// <summary>Closed before the end: no reward.</summary>
    public override void Back() => Close(() => { if (Answers) Host.Answer(HostAnswers.ShowAwardVideoFailedCallBack, "closed early"); });
}

/// <summary>An interstitial (a still ad, closable at once) or an interstitial video (closable when its count-down ends). No answer.</summary>
public sealed class InterstitialSheet : HostSheet
{
    private Button _close = null!;
    private Text _count = null!;

    public override string Kind => IsVideo ? "InterstitialVideo" : "Interstitial";
    public bool IsVideo { get; init; }
    public string EventType { get; init; } = "";
    public float Length { get; init; }
    public float Remaining { get; private set; }

    internal override void Build(SceneObject root)
    {
        Remaining = IsVideo ? Length : 0;
        HostUi.Fill(root, "Backdrop", HostLook.Dim);
        var card = HostUi.Card(root, IsVideo ? HostCaptions.InterstitialVideoTitle : HostCaptions.InterstitialTitle, 720);
        var art = HostUi.Box(card, "Art", new Vector2(0, 40), new Vector2(520, 340), HostLook.AdArt);
        HostUi.Label(art, "Body", HostCaptions.InterstitialBody, 36, HostLook.Ink, new Vector2(0, 30), new Vector2(480, 60));
        _count = HostUi.Label(art, "Count", "", 48, HostLook.Ink, new Vector2(0, -50), new Vector2(480, 70));
        HostUi.Label(card, "Scene", HostCaptions.Scene(EventType), 24, HostLook.MutedInk, new Vector2(0, -180), new Vector2(520, 40));
        _close = HostUi.Button(card, "Close", HostCaptions.AdClose, HostLook.Sky, new Vector2(0, -272), new Vector2(320, 88), Back);
        ShowCount();
    }

    protected override void Tick(float seconds)
    {
        if (Remaining <= 0) return;
        Remaining = MathF.Max(0, Remaining - seconds);
        ShowCount();
    }

    private void ShowCount()
    {
        _count.Content = Remaining > 0 ? HostCaptions.SecondsLeft(Remaining) : "";
        _close.Interactable = Remaining <= 0;
    }

    /// <summary>Escape closes it only once it may be closed, as its button.</summary>
    public override void Back()
    {
        if (Remaining > 0) return;
        Close();
    }
}

/// <summary>The payment sheet: pay, cancel, or a failed payment (for trying the failure path). Escape cancels.</summary>
public sealed class PaymentSheet : HostSheet
{
    public override string Kind => "Payment";
    public int Price { get; init; }
    public string ProductId { get; init; } = "";
    public string ProductName { get; init; } = "";
    public string ProductDesc { get; init; } = "";

    internal override void Build(SceneObject root)
    {
        HostUi.Fill(root, "Backdrop", HostLook.Dim);
        var sheet = HostUi.BottomSheet(root, HostCaptions.PayTitle, 620);
        HostUi.Label(sheet, "Name", ProductName, 36, HostLook.Ink, new Vector2(0, 150), new Vector2(640, 56));
        HostUi.Label(sheet, "Desc", ProductDesc, 28, HostLook.MutedInk, new Vector2(0, 96), new Vector2(640, 48));
        HostUi.Label(sheet, "Price", HostCaptions.Price(Price), 72, HostLook.Ink, new Vector2(0, 10), new Vector2(640, 100));
        HostUi.Button(sheet, "Pay", HostCaptions.PayConfirm, HostLook.Mint, new Vector2(0, -110), new Vector2(640, 96), PayNow);
        HostUi.Button(sheet, "Cancel", HostCaptions.PayCancel, HostLook.Grey, new Vector2(-164, -230), new Vector2(312, 88), Back);
        HostUi.Button(sheet, "Fail", HostCaptions.PayFailButton, HostLook.Coral, new Vector2(164, -230), new Vector2(312, 88), FailNow);
    }

    private void PayNow() => Close(() => Host.CompletePayment(ProductId, Price));

    private void FailNow() => Close(() => Host.Answer(HostAnswers.OnPurchaseFailed, HostCaptions.PayFailedMessage));

    public override void Back() => Close(() => Host.Answer(HostAnswers.OnPurchaseFailed, HostCaptions.PayCancelledMessage));
}

/// <summary>The game's page in the store; the rate-us flow sends the player here and waits for the way back.</summary>
public sealed class StorePageSheet : HostSheet
{
    public override string Kind => "StorePage";

    /// <summary>Whether closing answers "GotoMarketCallBack" ("gotoMarket" does, the store-page link does not).</summary>
    public bool Answers { get; init; }

    internal override void Build(SceneObject root)
    {
        HostUi.Fill(root, "Backdrop", HostLook.Dim);
        var card = HostUi.Card(root, HostCaptions.StoreTitle, 640);
        HostUi.Label(card, "Game", Concentric.Engine.Platform.Application.ProductName, 52, HostLook.Ink, new Vector2(0, 110), new Vector2(520, 70));
        HostUi.Label(card, "Stars", "★★★★★", 48, HostLook.Gold, new Vector2(0, 40), new Vector2(520, 60));
        HostUi.Label(card, "Body", HostCaptions.StoreBody, HostLook.BodySize, HostLook.MutedInk, new Vector2(0, -60), new Vector2(520, 110));
        HostUi.Button(card, "Back", HostCaptions.StoreBack, HostLook.Sky, new Vector2(0, -232), new Vector2(320, 88), Back);
    }

    public override void Back() => Close(() => { if (Answers) Host.Answer(HostAnswers.GotoMarketCallBack, ""); });
}

/// <summary>The share sheet: the player is away for the configured time (or until they come back), then the game resumes.</summary>
public sealed class ShareSheet : HostSheet
{
    private Text _count = null!;

    public override string Kind => "Share";
    public string Content { get; init; } = "";
    public float Length { get; init; }
    public bool Answers { get; init; }
    public float Remaining { get; private set; }

    internal override void Build(SceneObject root)
    {
        Remaining = Length;
        HostUi.Fill(root, "Backdrop", HostLook.Dim);
        var sheet = HostUi.BottomSheet(root, HostCaptions.ShareTitle, 560);
        HostUi.Label(sheet, "Content", Content, 28, HostLook.Ink, new Vector2(0, 90), new Vector2(620, 150));
        _count = HostUi.Label(sheet, "Sending", "", 30, HostLook.MutedInk, new Vector2(0, -30), new Vector2(620, 50));
        HostUi.Button(sheet, "Back", HostCaptions.ShareBack, HostLook.Sky, new Vector2(0, -170), new Vector2(640, 96), Back);
        ShowCount();
    }

    protected override void Tick(float seconds)
    {
        Remaining = MathF.Max(0, Remaining - seconds);
        ShowCount();
        if (Remaining <= 0) Back();
    }

    private void ShowCount() => _count.Content = HostCaptions.ShareSending + "  " + HostCaptions.SecondsLeft(Remaining);

    public override void Back() => Close(() => { if (Answers) Host.Answer(HostAnswers.ShareCallBack, ""); });
}

/// <summary>The host's exit confirmation; confirming quits through the window's normal quit path.</summary>
public sealed class ExitSheet : HostSheet
{
    public override string Kind => "Exit";

    internal override void Build(SceneObject root)
    {
        HostUi.Fill(root, "Backdrop", HostLook.Dim);
        var card = HostUi.Card(root, HostCaptions.ExitTitle, 420);
        HostUi.Label(card, "Body", HostCaptions.ExitBody, 32, HostLook.Ink, new Vector2(0, 10), new Vector2(520, 60));
        HostUi.Button(card, "Cancel", HostCaptions.ExitCancel, HostLook.Grey, new Vector2(-136, -130), new Vector2(256, 88), Back);
        HostUi.Button(card, "Confirm", HostCaptions.ExitConfirm, HostLook.Coral, new Vector2(136, -130), new Vector2(256, 88),
            () => Close(Concentric.Engine.Platform.Application.Quit));
    }

    public override void Back() => Close();
}

/// <summary>A message of the host itself (a settings file or a ledger it could not use).</summary>
public sealed class NoticeSheet : HostSheet
{
    public override string Kind => "Notice";
    public string Title { get; init; } = "";
    public string Message { get; init; } = "";

    internal override void Build(SceneObject root)
    {
        HostUi.Fill(root, "Backdrop", HostLook.Dim);
        var card = HostUi.Card(root, Title, 560);
        HostUi.Label(card, "Message", Message, 26, HostLook.Ink, new Vector2(0, 0), new Vector2(540, 260));
        HostUi.Button(card, "Ok", HostCaptions.NoticeOk, HostLook.Sky, new Vector2(0, -200), new Vector2(320, 88), Back);
    }

    public override void Back() => Close();
}
