/*
 * Drives the native-ad slot through whole screens and checks what the host hears: showNativeAd,
 * hideNativeAd and loadNative, and the rectangle passed with a show. A test builds a Rig over a
 * recording host, opens and closes screens through UIManager, and moves time forward by hand
 * before it reads the calls. The store tests run the real store, while the settings and result
 * tests put a slot on a small SlotScreen that Variant sets up. UIManager, ScreenRegistry,
 * Scheduler and PlayerData are shared statics, so the rig comes first in a test, and a test that
 * builds several resets the statics in between.
 */
using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

/// <summary>The native-ad slot: when the host is asked to show, load or hide, and the rectangle it is given.</summary>
public class NativeAdSlotTests : GameDataTest
{
    /// <summary>The store over a recording host, with covering screens that exist only for the test.</summary>
    private sealed class Rig
    {
        public StoreFixture F { get; }
        /// <summary>
        /// The caller's host answers are applied first, then each cover gets a factory in
        /// ScreenRegistry, both inside the fixture's phone callback. The layout source is wrapped
        /// only afterwards, because the empty cover layouts are created in the fixture's scene.
        /// </summary>
        public Rig(Action<RecordingHost>? phone = null, params string[] covers)
        {
            F = new StoreFixture(phone: p =>
            {
                phone?.Invoke(p);
                foreach (var name in covers) ScreenRegistry.TestScreens[name] = () => new RecordingScreen(name);
            });
            // The previous source is kept in a local for the fallback. Reading the property inside
            // the lambda would find the lambda itself and recurse without end.
            var layouts = UIManager.Instance.LayoutSource;
            UIManager.Instance.LayoutSource = path => covers.Any(c => path.EndsWith("/" + c)) ? new SceneObject(path[(path.LastIndexOf('/') + 1)..], null, F.Host.Scene) : layouts(path);
            // Drops the calls recorded while the fixture started, so that the counts below begin
            // at zero.
            F.Phone.Calls.Clear();
        }

        public RecordingHost Phone => F.Phone;
        public int Shows => Phone.Count("showNativeAd");
        public int Hides => Phone.Count("hideNativeAd");
        public int Loads => Phone.Count("loadNative");
        public StoreUI? Store => F.Screen;
        public bool RowShown => F.Find(StoreUI.NAME, "Content/img_top/adsize").ActiveSelf;
        /// <summary>
        /// The top offset of the coin list, which makes room for the ad row: -18 without it and
        /// -190 with it. The difference of 172 is the height of the ad area.
        /// </summary>
        public float ViewTop => F.Find(StoreUI.NAME, "Content/ViewGold").Placement.OffsetMax.Y;

        /// <summary>
        /// The store is given the coin tab as its argument; other screens get an empty array, not
        /// null.
        /// </summary>
        public void Open(string name) => UIManager.Instance.ShowGameUI(name, name == StoreUI.NAME ? new object[] { StoreType.GOLD } : Array.Empty<object>());
        public void Close(string name) => UIManager.Instance.CloseGameUI(name, null);
        public void Run(float seconds) => F.Host.Run(seconds);
    }

    [Fact]
    public void TheStore_ShowsItsAdHalfASecondAfterItShows_AndHidesItWhenItCloses()
    {
        var rig = new Rig();
        rig.Open(StoreUI.NAME);
        // 0.45 s stays just under the half second, and the further 0.1 s below passes it at 0.55
        // s.
        rig.Run(0.45f);
        Assert.Equal(0, rig.Shows);
        Assert.False(rig.RowShown);
        Assert.Equal(-18, rig.ViewTop);
        rig.Run(0.1f);
        var call = Assert.Single(rig.Phone.Calls, c => c.Method == "showNativeAd");
        Assert.Equal("shop", call.Args[0]);
        Assert.True(rig.Store!.nativeState);
        Assert.True(rig.RowShown);
        Assert.Equal(-190, rig.ViewTop);
        Assert.Empty(rig.Phone.Refused);

        rig.Close(StoreUI.NAME);
        Assert.Equal(1, rig.Hides);
        Assert.False(rig.Store.nativeState);
    }

    [Fact]
    public void AStoreClosedBeforeHalfASecond_MakesNoHostCall()
    {
        var rig = new Rig();
        rig.Open(StoreUI.NAME);
        rig.Run(0.3f);
        rig.Close(StoreUI.NAME);
        // Runs well past the moment the show was due, so a timer that outlived the close would be
        // caught here.
        rig.Run(1f);
        Assert.Equal(0, rig.Shows + rig.Hides + rig.Loads);
    }

    /// <summary>
    /// The answers are boxed as object because the host's result table is untyped. The paid total
    /// has to be a float literal, since the test unboxes it with a float cast and a boxed int would
    /// throw.
    /// </summary>
    public static TheoryData<string, object?, object?, object?, int, int, bool> HostCases => new()
    {
        // case, includeAD, ready, paid total → loads, shows, row shown
        { "ready", true, true, 0f, 0, 1, true },
        { "not ready: one load, nothing shown", true, false, 0f, 1, 0, false },
        { "no ads in the build: nothing", false, true, 0f, 0, 0, false },
        { "ads removed by payment: nothing", true, true, 30f, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(HostCases))]
    public void WhatTheHostIsAsked(string @case, object? includeAd, object? ready, object? paid, int loads, int shows, bool rowShown)
    {
        var rig = new Rig(p =>
        {
            p.Results["includeAD"] = includeAd;
            p.Results["isReadyNative"] = ready;
            p.Results["getPayAmount"] = paid;
        });
        rig.Open(StoreUI.NAME);
        rig.Run(1f);
        // Checked with Assert.True so that a failure prints the name of the case.
        Assert.True(loads == rig.Loads, @case);
        Assert.Equal(shows, rig.Shows);
        Assert.Equal(rowShown, rig.RowShown);
        Assert.Equal(rowShown ? -190 : -18, rig.ViewTop);
        // From a paid total of 30 the slot stops before it even asks the host whether an ad is
        // ready.
        if ((float)paid! >= 30f) Assert.Equal(0, rig.Phone.Count("isReadyNative"));
        // No retry while the screen stays.
        rig.Run(3f);
        Assert.Equal(loads, rig.Loads);
        Assert.Equal(shows, rig.Shows);
    }

    /// <summary>
    /// In the first case the store opens at 0 s and the cover at 0.2 s, so nothing is shown at 0.5
    /// s. Once the cover closes, 0.05 s is enough: a show after a cover does not wait the half
    /// second again.
    /// </summary>
    public static TheoryData<string, string[], bool> CoverCases => new()
    {
        // steps ("open X", "close X", "wait s"; the store is "Store") → whether the ad shows at the end
        { "a cover before the half second cancels the show; its close brings the ad at the next tick",
            new[] { "open Store", "wait 0.2", "open GetAwardUI", "wait 1", "close GetAwardUI", "wait 0.05" }, true },
        { "a cover over a shown ad hides it; its close shows it again",
            new[] { "open Store", "wait 1", "open GetAwardUI", "close GetAwardUI", "wait 0.05" }, true },
        { "two covers: the ad waits for the last one",
            new[] { "open Store", "wait 1", "open GetAwardUI", "open BagUI", "close GetAwardUI", "wait 1" }, false },
        { "two covers closed in the other order",
            new[] { "open Store", "wait 1", "open BagUI", "open NextDayGiftUI", "close BagUI", "wait 0.2", "close NextDayGiftUI", "wait 0.05" }, true },
        { "a cover opened before the store hides the store's ad until it closes",
            new[] { "open GetAwardUI", "open Store", "wait 1", }, false },
        { "… and its close after the store opened brings the ad",
            new[] { "open GetAwardUI", "open Store", "wait 1", "close GetAwardUI", "wait 0.05" }, true },
        { "the share dialog and the bag cover the ad too",
            new[] { "open Store", "wait 1", "open ShareUI", "wait 1" }, false },
        { "the store closed under a cover shows nothing later",
            new[] { "open Store", "wait 1", "open GetAwardUI", "close Store", "close GetAwardUI", "wait 1" }, false },
    };

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void Covers_HideTheAdWhileAnyShows_InEveryOrder(string @case, string[] steps, bool shownAtEnd)
    {
        var rig = new Rig(null, "GetAwardUI", "NextDayGiftUI", "ShareUI");
        var shown = false;
        // Mirrors what the player would see by following the last show or hide call. Repeated
        // hides leave it false, so the test does not depend on how many the slot sends.
        rig.Phone.OnCall = (method, _) =>
        {
            if (method == "showNativeAd") shown = true;
            if (method == "hideNativeAd") shown = false;
        };
        foreach (var step in steps)
        {
            var (verb, what) = (step.Split(' ')[0], step.Split(' ')[1]);
            var name = what == "Store" ? StoreUI.NAME : what;
            switch (verb)
            {
                case "open": rig.Open(name); break;
                case "close": rig.Close(name); break;
                // Parsed with the invariant culture, as "0.05" would be misread on a machine that
                // writes decimals with a comma.
                case "wait": rig.Run(float.Parse(what, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            // Never an ad shown while a cover shows.
            if (rig.F.Showing(StoreUI.NAME) && rig.Store!.NativeAd!.IsCovered) Assert.False(shown, @case + " at " + step);
        }
        Assert.True(shownAtEnd == shown, @case);
        // The slot's own flag has to agree with the state worked out from the host calls.
        Assert.Equal(shown, rig.Store!.nativeState);
        // A bound on live timers: opening and closing covers must replace the waiting show, not
        // pile up another one each time.
        Assert.True(Scheduler.Instance.TimerCount <= 3, @case);
    }

    [Fact]
    public void TheBagOpenedFromTheStore_HidesTheAd_AndItsWayToTheStoreBringsItBack()
    {
        var rig = new Rig();
        UIManager.Instance.CloseGameUI(Concentric.Game.Frontend.MenuUINewUI.NAME, null);
        rig.Open(BagUI.NAME);
        rig.Run(0.5f);
        rig.F.Press(BagUI.NAME, "root/ToStore", 1f);
        Assert.False(rig.F.Showing(BagUI.NAME));
        Assert.True(rig.Store!.nativeState);
        rig.F.Press(StoreUI.NAME, "Bag", 1f);
        Assert.False(rig.Store.nativeState);
        rig.F.Press(BagUI.NAME, "root/Close", 1f);
        Assert.True(rig.Store.nativeState);
    }

    [Fact]
    public void ACoverOpenedAndClosedTwice_LeavesOneWaitingShow()
    {
        var rig = new Rig(null, "GetAwardUI");
        rig.Open(StoreUI.NAME);
        // Taken while the store's first show is still waiting, so this count already includes that
        // timer. No time passes during the loop, and each close must therefore leave exactly as
        // many timers as before.
        var before = Scheduler.Instance.TimerCount;
        for (var i = 0; i < 2; i++)
        {
            rig.Open("GetAwardUI");
            rig.Close("GetAwardUI");
        }
        Assert.Equal(before, Scheduler.Instance.TimerCount);
        rig.Run(0.1f);
        Assert.Equal(1, rig.Shows);
    }

    /// <summary>
    /// The last case is the one with rounding. The scale is 540 / 720 = 0.75, so the design is 960
    /// high and sits 160 above the bottom. The top edge is 810 * 0.75 + 160 = 767.5, cut to 767,
    /// and 1280 - 767 = 513. The left edge 34 * 0.75 = 25.5 is cut to 25. At 1000 wide the scale
    /// stays 1 and the spare 280 is split, giving 34 + 140 = 174.
    /// </summary>
    [Theory]
    // window size → the rectangle handed to the host (x and y from the top-left, width, height), worked by hand
    // from the ad area of the store's layout: design x 34 to 686, y 638 to 810 (y up).
    [InlineData(720, 1280, 34, 470, 652, 172)]
    [InlineData(360, 640, 17, 235, 326, 86)]
    [InlineData(1000, 1280, 174, 470, 652, 172)]
    [InlineData(540, 1280, 25, 513, 489, 129)]
    public void TheRectangle_IsTheMarkersInWindowPixelsFromTheTop(int width, int height, int x, int y, int w, int h)
    {
        var rig = new Rig();
        // The window size is set before the store opens, so that the screen is laid out and
        // measured at that size.
        rig.F.Host.Scene.Display = new HeadlessDisplay(width, height);
        rig.Open(StoreUI.NAME);
        rig.Run(1f);
        var call = Assert.Single(rig.Phone.Calls, c => c.Method == "showNativeAd");
        Assert.Equal(new object?[] { "shop", x, y, w, h }, call.Args);
    }

    // ---- the settings' and the result screen's variants, on small layouts of their own ----

    private const string SettingsLayout = """
        name: SettingUI
        anchors: stretch
        children:
          - name: items
            anchors: top
            pivot: [0.5, 1]
            size: [600, 1000]
            components:
              - VerticalLayoutGroup: {ChildControlWidth: true}
            children:
              - {name: r0, size: [600, 100]}
              - {name: r1, size: [600, 100]}
              - {name: r2, size: [600, 100]}
              - {name: r3, size: [600, 100]}
              - name: adsize
                active: false
                size: [600, 200]
                children:
                  - name: bg
                    anchors: stretch
                    children:
                      - {name: topleft, anchors: top-left, size: [2, 2]}
                      - {name: bottomright, anchors: bottom-right, size: [2, 2]}
              - {name: r4, size: [600, 100]}
              - {name: r5, size: [600, 100]}
              - {name: r6, size: [600, 100]}
              - {name: r7, size: [600, 100]}
        """;

    /// <summary>
    /// ADFrame is not marked inactive here, unlike adsize in the settings layout. A hidden frame in
    /// the tests is therefore the slot's doing and not the layout's.
    /// </summary>
    private const string ResultLayout = """
        name: GameOverUINewUI
        anchors: stretch
        children:
          - name: Root
            anchors: stretch
            children:
              - name: ADFrame
                pos: [0, -300]
                size: [640, 260]
                children:
                  - {name: top_left, anchors: top-left, size: [2, 2]}
                  - {name: bottome_right, anchors: bottom-right, size: [2, 2]}
              - {name: ToolsBtn, size: [600, 120]}
        """;

    /// <summary>A screen that carries a slot as the settings or the result screen will.</summary>
    private sealed class SlotScreen(bool result) : UIBase
    {
        /// <summary>
        /// Exactly one of Slot and Result is set, chosen by the constructor flag. The other stays
        /// null, and the null-conditional calls below skip it.
        /// </summary>
        public NativeAdSlot? Slot;
        public ResultNativeAdSlot? Result;
        /// <summary>
        /// The slots are built here and not in the constructor because they need UIRoot.
        /// </summary>
        public override void OnInitialize()
        {
            if (result) Result = new ResultNativeAdSlot(NativeAdSlots.Result, UIRoot!);
            else Slot = new NativeAdSlot(NativeAdSlots.Setting, UIRoot!);
        }
        public override void OnShow(object[] args)
        {
            Slot?.OnScreenShow();
            Result?.OnScreenShow();
        }
        /// <summary>
        /// The slot learns of the closing only through this call, which is what lets it drop a
        /// waiting show or hide a shown ad.
        /// </summary>
        public override void OnClose()
        {
            Slot?.OnScreenClose();
            Result?.OnScreenClose();
        }
    }

    /// <summary>
    /// Prepares a rig whose settings or result screen is a SlotScreen, without opening it. Layout
    /// requests are tried against this screen's name first, then the rig's covers, then the
    /// fixture's own source.
    /// </summary>
    private static (Rig Rig, SlotScreen Screen) Variant(bool result, Action<RecordingHost>? phone = null)
    {
        var name = result ? "GameOverUINewUI" : "SettingUI";
        var screen = new SlotScreen(result);
        var rig = new Rig(p =>
        {
            phone?.Invoke(p);
            // The factory returns the one instance created above, so the test holds the same
            // screen that UIManager opens.
            ScreenRegistry.TestScreens[name] = () => screen;
        }, "GetAwardUI", "EvaluationUI", "AboutUsUI");
        var layouts = UIManager.Instance.LayoutSource;
        UIManager.Instance.LayoutSource = path => path.EndsWith("/" + name)
            ? LayoutAsset.Parse(name + ".yaml", result ? ResultLayout : SettingsLayout, GameLayouts.NewContext()).Instantiate(rig.F.Host.Scene, null)
            : layouts(path);
        return (rig, screen);
    }

    [Fact]
    public void TheSettingsAd_TakesARandomPlaceAmongItsSiblings_AndIsMeasuredThereATickLater()
    {
        var places = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            // Every seed builds a new rig on the same statics, so what the previous round left
            // there is cleared first.
            GameTestScene.ResetStatics();
            var (rig, screen) = Variant(result: false);
            // Seeded before the screen opens, because the place is drawn while the show is carried
            // out.
            SystemRandomSource.Shared = new SystemRandomSource(seed);
            rig.Open("SettingUI");
            var row = screen.Slot!.Gobj_adsize!;
            // Steps frame by frame to stop exactly between the two stages. The limit of 60 ends
            // the loop if the row never appears, and the next assertion then fails.
            for (var i = 0; i < 60 && !row.ActiveSelf; i++) rig.F.Host.Step();
            // The first stage: placed and shown, the host not yet called; the second comes a tick later.
            Assert.True(row.ActiveSelf);
            Assert.Equal(0, rig.Shows);
            rig.F.Host.Step();
            var call = Assert.Single(rig.Phone.Calls, c => c.Method == "showNativeAd");
            Assert.Equal("setting", call.Args[0]);
            places.Add(row.SiblingIndex);
            // Measured where the row now lies: 100 per row above it, from the top of the window.
            var top = (int)UIManager.Instance.WorldToScreenPoint(screen.Slot.Gobj_topleft!.Placement.Position).Y;
            Assert.Equal(1280 - top, call.Args[2]);
        }
        // With eight other rows the indices run from 0 to 8. The range ends at 7, so the ad is
        // never the last row.
        Assert.All(places, p => Assert.InRange(p, 0, 7));
        Assert.True(places.Count > 4, string.Join(",", places));
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("covered")]
    public void TheSettingsDeferredShow_IsDroppedWhenTheScreenClosesOrACoverOpensBetweenItsStages(string between)
    {
        var (rig, screen) = Variant(result: false);
        rig.Open("SettingUI");
        // Step to the first stage: the row is shown and the host not yet called.
        for (var i = 0; i < 60 && !screen.Slot!.Gobj_adsize!.ActiveSelf; i++) rig.F.Host.Step();
        // Confirms that the interruption below really falls between the stages.
        Assert.Equal(0, rig.Shows);
        if (between == "closed") rig.Close("SettingUI");
        else rig.Open("AboutUsUI");
        rig.Run(1f);
        Assert.Equal(0, rig.Shows);
        Assert.False(screen.Slot!.nativeState);
        if (between == "covered")
        {
            rig.Close("AboutUsUI");
            // Long enough for both stages to run again, the placing and, a tick later, the host
            // call.
            rig.Run(0.1f);
            Assert.Equal(1, rig.Shows);
        }
    }

    /// <summary>
    /// The tools row moves from 55 to 141, which is 86 up, whenever there is no frame. In the last
    /// case the removed flag is still false, so the paid total alone must suppress the frame.
    /// </summary>
    public static TheoryData<string, bool, object?, object?, bool, Vector2, int> ResultCases => new()
    {
        // case, ads removed flag, includeAD, paid total → frame shown, tools row, shows
        { "ads on: the frame and the ad", false, true, 0f, true, new Vector2(0, 55), 1 },
        { "the removed flag: no frame, the row moves up", true, true, 0f, false, new Vector2(0, 141), 0 },
        { "no ads in the build", false, false, 0f, false, new Vector2(0, 141), 0 },
        { "ads removed by payment: never an empty frame", false, true, 30f, false, new Vector2(0, 141), 0 },
    };

    [Theory]
    [MemberData(nameof(ResultCases))]
    public void TheResultScreen_ShowsItsFrameAndAdAtOnce_OrMovesItsToolsUp(string @case, bool removed, object? includeAd, object? paid,
        bool frame, Vector2 tools, int shows)
    {
        var (rig, screen) = Variant(result: true, p =>
        {
            p.Results["includeAD"] = includeAd;
            p.Results["getPayAmount"] = paid;
        });
        // Set before the screen opens, because the slot decides during the opening: the assertions
        // follow without any time passing.
        PlayerData.Instance.isRemoveBanner = removed;
        rig.Open("GameOverUINewUI");
        Assert.True(shows == rig.Shows, @case);
        Assert.Equal(frame, screen.Result!.Gobj_frame!.ActiveSelf);
        Assert.Equal(tools, screen.Result.Gobj_tools!.Placement.AnchoredPosition);
        if (shows == 1) Assert.Equal("end", rig.Phone.Calls.Single(c => c.Method == "showNativeAd").Args[0]);
    }

    [Fact]
    public void TheResultScreen_HidesOnEveryCoverAndClose_AndShowsAgainWhenTheLastCoverCloses()
    {
        var (rig, _) = Variant(result: true);
        rig.Open("GameOverUINewUI");
        Assert.Equal(1, rig.Shows);
        rig.Open("GetAwardUI");
        rig.Open("EvaluationUI");
        Assert.True(rig.Hides >= 1);
        rig.Close("GetAwardUI");
        // EvaluationUI still covers the screen, so closing the first cover must not bring a second
        // show.
        Assert.Equal(1, rig.Shows);
        rig.Close("EvaluationUI");
        Assert.Equal(2, rig.Shows);
        // The number of hides sent for two covers is left open, so the closing is measured against
        // the count at this point.
        var hides = rig.Hides;
        rig.Close("GameOverUINewUI");
        Assert.Equal(hides + 1, rig.Hides);
    }
}
