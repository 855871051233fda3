// A game session on a headless host, over the on-disk store, that the player-data crash tests kill
// with SIGKILL at chosen moments. The game boots as it does on the desktop (player data loaded).
//
//   once <folder>     one frame changes coins, items, a best score and a store limit; stdout "changed"
//                     after that frame's end-of-frame write; then idle frames run until killed.
//   session <folder>  every frame plays one more step of a scripted session (SessionStep) and stdout gets
//                     the step's number after the frame's write. Runs until killed.
//   items <folder>    a classic game: one placement with the pointer, then refresh, roll-back and bomb taken
//                     from the item bar with the pointer; after each, once that frame's end-of-frame write is
//                     done, stdout gets "used <item> <refresh> <bomb> <roll-back> <used this game>". Then idle
//                     frames run until killed (ItemSession).
//   play <folder>     plays classic games with the pointer, move after move (a new game after each game over);
//                     stdout gets "tick" after every frame and "state <moves> <play state> <digest>" of the
//                     saved game as the file holds it after every move (PlaySession). Runs until killed.
//   tutorial <folder> on a fresh folder, plays the classic first-run tutorial with the pointer to its end;
//                     once the frame of its last step has ended, stdout gets "tutorial over"; then idle
//                     frames run until killed (TutorialSession).
//   debuglog <folder> hands DebugLog.Lines lines to the debug logger's file (data folder <folder>), prints
//                     "queued" and ends at once, without waiting for the file.
//   rewards <folder>  claims the day's sign-in, the next-day gift and the online gift through their pop-ups
//                     with the pointer (RewardSession); stdout "claimed" after that frame's write; then idle
//                     frames run until killed.
//   buy <folder> <stop>   with the simulated phone on the folder (the test forced payments to succeed), buys
//                     coin pack "3" through the purchase service and stops for good at one step of it
//                     (PurchaseSession.Stops), after printing that step's name. The test kills it there.
//   achieve <folder> complete|claim   one frame revives once, which completes the achievement "Back Again"
//                     (1001); with "claim" the next frame takes its coins. stdout "completed" (and "claimed")
//                     after each frame's end-of-frame write; then idle frames run until killed.
//   check <folder>    the next start on the same folder: runs until every delivered order is credited, then
//                     prints "gold <n> bombs <n> pending <n> paid <total>" and ends.
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using System.Numerics;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

if (args is ["buy", var buyFolder, var stop] && PurchaseSession.Stops.Contains(stop)) return PurchaseSession.Buy(buyFolder, stop);
if (args is ["check", var checkFolder]) return PurchaseSession.Check(checkFolder);
var achieveStep = args is ["achieve", _, "complete" or "claim"] ? args[2] : null;
if (achieveStep is not null) args = ["achieve", args[1]];
if (args.Length != 2 || args[0] is not ("once" or "session" or "play" or "items" or "tutorial" or "debuglog" or "rewards" or "achieve"))
{
    Console.Error.WriteLine("usage: Concentric.PlayerDataChild once|session|play|items|tutorial|debuglog|rewards <folder> | achieve <folder> complete|claim | buy <folder> <stop> | check <folder>");
    return 2;
}

if (args[0] == "debuglog")
{
    AppPaths.Override(dataFolder: args[1]);
    Concentric.Game.Legacy.MDebug.SetWriteLog(true);
    for (var i = 0; i < DebugLog.Lines; i++) Concentric.Game.Legacy.MDebug.WriteLog(" line " + i, Concentric.Game.Legacy.LogLevel.Info);
    Console.Out.WriteLine("queued");
    Console.Out.Flush();
    return 0;
}

Log.Tag = "child";
var store = new PreferenceStore(args[1]);
var host = new HeadlessHost(new Scene()) { DrawFrames = false };
Application.Services = host;
Preferences.Install(host.Scene, store);
if (args[0] == "rewards")
{
    host.Scene.Clock.Now = () => RewardSession.Now;
    RewardSession.Prepare(store);
}
GameBootstrap.Build(host.Scene);
host.Step();
var data = PlayerData.Instance;
var stdout = Console.Out;
// The scripted games are ordinary ones, not the first-run tutorial.
if (args[0] is "play" or "items") data.isClassicTutorialing = false;

if (args[0] == "play")
{
    PlaySession.Run(host, args[1], stdout);
    return 0;
}

if (args[0] == "rewards")
{
    RewardSession.Run(host, stdout);
    return IdleFrames.RunUntilKilled(host);
}

if (args[0] == "items")
{
    ItemSession.Run(host, stdout);
    return IdleFrames.RunUntilKilled(host);
}

if (args[0] == "tutorial")
{
    TutorialSession.Run(host, stdout);
    return IdleFrames.RunUntilKilled(host);
}

if (args[0] == "achieve")
{
    AchieveManager.Instance.TriggerEnter(Concentric.Game.Core.Config.EAchievementType.RecoverCount);
    host.Step();
    stdout.WriteLine("completed");
    stdout.Flush();
    if (achieveStep == "claim")
    {
        var info = AchieveManager.Instance.AchieveList.Single(i => i.ID == 1001);
        AchieveManager.Instance.GetAchieveReward(info, null);
        host.Step();
        stdout.WriteLine("claimed");
        stdout.Flush();
    }
    return IdleFrames.RunUntilKilled(host);
}

if (args[0] == "once")
{
    OnceFrame.Apply(data);
    host.Step();
    stdout.WriteLine("changed");
    stdout.Flush();
    return IdleFrames.RunUntilKilled(host);
}

while (true)
{
    var step = SessionStep.Apply(data);
    host.Step();
    stdout.WriteLine(step);
    stdout.Flush();
}

/// <summary>The changes of the single frame of "once".</summary>
public static class OnceFrame
{
    public static void Apply(PlayerData data)
    {
        data.ChangeGold(123);
        data.ChangeBombNum(2);
        data.ChangeRefreshNum(-1);
        data.ChangeRollBackNum(4);
        data.ChangeReviveItemCount(3);
        data.ChangeUsedItemCount(1);
        data.ChangeCanUseItemCount(2);
        data.ClassicMaxScore = 4567;
        data.OneMaxScore = 890;
        data.MaxCombo = 12;
        data.SetStoreBuyTimes("12");
        data.SetDoubleState("6");
    }
}

/// <summary>
/// One step of the scripted session: the step number is the coins above the starting 200. The tests
/// check a reopened store against <see cref="Expected"/> of the step it holds.
/// </summary>
public static class SessionStep
{
    public static int Apply(PlayerData data)
    {
        var step = data.GoldNum - 200 + 1;
        data.ChangeGold(1);
        data.ChangeBombNum(1);
        data.ChangeReviveItemCount(-1);
        data.ClassicMaxScore = 10 * step;
        data.MaxCombo = step;
        data.SetStoreBuyTimes(StoreRow(step));
        return step;
    }

    public static string StoreRow(int step) => "row" + step % 3;

    /// <summary>What the store holds after <paramref name="step"/> steps (0: none yet).</summary>
    public static (int Gold, int Bombs, int Revives, int Best, int Combo, string Limits) Expected(int step)
    {
        var limits = new Dictionary<string, int>();
        for (var s = 1; s <= step; s++) limits[StoreRow(s)] = limits.GetValueOrDefault(StoreRow(s)) + 1;
        return (200 + step, 3 + step, 5 - step, 10 * step, step, PlayerData.TurnString(limits));
    }
}

/// <summary>
/// Classic games played with the pointer as a player plays them, over the on-disk store: the first
/// piece that fits goes to the first cell it fits, and a finished game is followed by a new one.
/// After every move the saved game is read back from the file and reported.
/// </summary>
public static class PlaySession
{
    public const GameMode Mode = GameMode.Classic;

    public static void Run(HeadlessHost host, string folder, TextWriter stdout)
    {
        host.Scene.AddSystem(new Ticker(stdout));
        var data = PlayerData.Instance;
        data.GameMode = Mode;
        Main.Instance.ChangeState(GameState.StateName);
        host.Run(0.5f);
        var screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(Mode))!;
        Report(stdout, folder);
        while (true)
        {
            var move = data.GameState == GamePlayState.GameOver ? default : FirstMove(screen);
            if (move.Piece is null)
            {
                screen.ResetGame();
                host.Step();
            }
            else
            {
                // The piece rides 120 units above the finger; window positions are y down.
                var from = ToScreen(move.Piece.Placement.Position);
                var to = ToScreen(move.Cell!.Placement.Position - new Vector2(0, 120));
                host.Drag(from, to, steps: 10);
                host.Run(1.0f); // the breaks and the deal
            }
            Report(stdout, folder);
        }
    }

    private static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, 1280 - canvas.Y);

    public static (DragBlock? Piece, ChessesItem? Cell) FirstMove(GamePlayScreen screen)
    {
        foreach (var piece in screen.Blocks)
        {
            if (piece.Used) continue;
            foreach (var cell in screen.Maps.OrderBy(kv => kv.Key).Select(kv => kv.Value))
                if (cell.CheckCanPutOn(piece.Data)) return (piece, cell);
        }
        return default;
    }

    private static void Report(TextWriter stdout, string folder)
    {
        var saved = SavedGame.Read(folder);
        stdout.WriteLine($"state {saved.Moves} {saved.PlayState} {saved.Digest}");
        stdout.Flush();
    }

    private sealed class Ticker(TextWriter stdout) : ISceneSystem
    {
        public FramePhase Phase => FramePhase.EndOfFrame;

        public void Run(Scene scene)
        {
            stdout.WriteLine("tick");
            stdout.Flush();
        }
    }
}

/// <summary>A classic game whose items are taken from the bar with the pointer, each reported once it is in the file.</summary>
public static class ItemSession
{
    public static void Run(HeadlessHost host, TextWriter stdout)
    {
        var data = PlayerData.Instance;
        data.GameMode = PlaySession.Mode;
        Main.Instance.ChangeState(GameState.StateName);
        host.Run(0.5f);
        var screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(PlaySession.Mode))!;
        var (piece, cell) = PlaySession.FirstMove(screen);
        host.Drag(ToScreen(piece!.Placement.Position), ToScreen(cell!.Placement.Position - new Vector2(0, 120)), steps: 10);
        host.Run(1.5f);
        foreach (var (item, path) in new[] { ("Refresh", "PropBar/RefreshBtn"), ("RollBacking", "PropBar/RollBackBtn"), ("Bomb", "PropBar/BombBtn") })
        {
            Tap(host, screen, "PropBtnBG/OpenPropBtn");
            host.Run(0.7f);
            PointerDown(host, screen, path);
            host.Step();
            // The tap's release uses the item; the frame it comes in ends with the store's write.
            host.PointerUp(Centre(screen, path));
            host.Step();
            stdout.WriteLine($"used {item} {data.RefreshNum} {data.BombNum} {data.RollBackNum} {data.CurrentUsedItemCount}");
            stdout.Flush();
            host.Run(0.7f);
        }
    }

    private static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, 1280 - canvas.Y);

    private static Vector2 Centre(GamePlayScreen screen, string path)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        screen.UIRoot!.Find(path)!.Placement.GetWorldCorners(corners);
        return ToScreen((corners[0] + corners[2]) / 2);
    }

    private static void PointerDown(HeadlessHost host, GamePlayScreen screen, string path) => host.PointerDown(Centre(screen, path));

    private static void Tap(HeadlessHost host, GamePlayScreen screen, string path) => host.Click(Centre(screen, path));
}

/// <summary>The classic tutorial played with the pointer, step by step, as its script asks.</summary>
public static class TutorialSession
{
    public static void Run(HeadlessHost host, TextWriter stdout)
    {
        PlayerData.Instance.GameMode = PlaySession.Mode;
        Main.Instance.ChangeState(GameState.StateName);
        host.Run(0.5f);
        var screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(PlaySession.Mode))!;
        for (var frames = 0; screen.IsTutorialPending && frames < 5000; frames++)
        {
            var step = screen.CurrentTutorialStep;
            if (screen.IsWaitingForTutorialStep || step is null)
            {
                host.Step();
                continue;
            }
            if (step.type == NewTutorialData.ItemStep)
            {
                Tap(host, screen, "PropBtnBG/OpenPropBtn");
                host.Run(0.7f);
                Tap(host, screen, step.mItemId switch { 1 => "PropBar/BombBtn", 2 => "PropBar/RefreshBtn", _ => "PropBar/RollBackBtn" });
            }
            else
            {
                var piece = screen.Blocks[0];
                var cell = screen.Maps[step.mCanPutOnIndex];
                host.Drag(ToScreen(piece.Placement.Position), ToScreen(cell.Placement.Position - new Vector2(0, 120)), steps: 10);
            }
            host.Run(0.3f);
        }
        stdout.WriteLine(screen.IsTutorialPending ? "tutorial stuck" : "tutorial over");
        stdout.Flush();
    }

    private static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, 1280 - canvas.Y);

    private static void Tap(HeadlessHost host, GamePlayScreen screen, string path)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        screen.UIRoot!.Find(path)!.Placement.GetWorldCorners(corners);
        host.Click(ToScreen((corners[0] + corners[2]) / 2));
    }
}

/// <summary>The saved classic game as a store file holds it: the moves made in it, its play state and a digest of every key.</summary>
public sealed record SavedGame(int Moves, int PlayState, string Digest)
{
    private static readonly string[] GameKeys = ["CurrentScore", "CurrentCombo", "CurrentMaxCombo", "MultiLine", "MergeCount", "GamePlayerState"];

    /// <summary>Reads the file of <paramref name="folder"/> without opening it as a store (a second reader beside the game).</summary>
    public static SavedGame Read(string folder)
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection(
                   $"Data Source={Path.Combine(folder, PreferenceStore.FileName)};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                if (key.StartsWith(PlaySession.Mode + "_", StringComparison.Ordinal) || GameKeys.Contains(key))
                    rows[key] = Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            }
        }
        int Int(string key) => rows.TryGetValue(key, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
        // Each move uses one tray piece; each deal brings three: the moves are the dealt pieces not in the tray.
        var dealt = Int($"{PlaySession.Mode}_SpawnBlock_Count");
        var waiting = Enumerable.Range(0, 3).Count(i => rows.ContainsKey($"{PlaySession.Mode}_DragBlock_{i}_used") && Int($"{PlaySession.Mode}_DragBlock_{i}_used") == 0);
        var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(string.Join(";", rows.Select(kv => kv.Key + "=" + kv.Value)))))[..16];
        return new SavedGame(dealt - waiting, Int("GamePlayerState"), digest);
    }
}

/// <summary>
/// The three reward pop-ups claimed as a player claims them, over the on-disk store: the first start was
/// yesterday and the first online gift is already earned, so all three are due. The game's local clock
/// stands still at <see cref="Now"/>, so a session around midnight claims the same day as any other.
/// </summary>
public static class RewardSession
{
    /// <summary>The local time of the session's clock; the next start reads its claims at the same time.</summary>
    public static readonly DateTime Now = new(2026, 6, 15, 10, 0, 0);

    /// <summary>Coins, bombs and refreshes once all three are claimed: 100 (sign-in day 1) + 300 (next-day pack) + 20 (online gift).</summary>
    public static readonly (int Gold, int Bombs, int Refresh) Expected = (620, 4, 4);

    public static void Prepare(IPreferenceStore store)
    {
        store.SetText(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(Now.AddDays(-1)));
        store.SetText(PlayerData.GameOnlineTimeKey, StoredDate.ToText(Now));
        store.SetInt(PlayerData.OnlineGiftTimeKey, 60);
    }

    public static void Run(HeadlessHost host, TextWriter stdout)
    {
        host.Run(0.5f);
        Claim(host, Concentric.Game.Economy.SignUI.NAME, "boxbg/OK", () => Open(Concentric.Game.Economy.SignUI.NAME, false, OpenPackageUIEnum.Home));
        Claim(host, Concentric.Game.Economy.NextDayGiftUI.NAME, "root/Confirm", () => Open(Concentric.Game.Economy.NextDayGiftUI.NAME, false, OpenPackageUIEnum.Home));
        var menu = (Concentric.Game.Frontend.MenuUINewUI)UIManager.Instance.GetOpenedUI(Concentric.Game.Frontend.MenuUINewUI.NAME)!;
        Claim(host, Concentric.Game.Economy.GiftUI.NAME, "root/Confirm", menu.BtnEvnt_OnlineGiftBtn);
        host.Step();
        stdout.WriteLine("claimed");
        stdout.Flush();
    }

    private static void Open(string name, params object[] args) => UIManager.Instance.ShowGameUI(name, args);

    /// <summary>Opens a pop-up, lets its box pop in, presses its claim button with the pointer and lets it close.</summary>
    private static void Claim(HeadlessHost host, string screen, string button, Action open)
    {
        open();
        host.Run(0.4f);
        var p = UIManager.Instance.TopCanvas!.Find(screen + "/" + button)!.Placement.Position;
        host.Click(new Vector2(p.X, 1280 - p.Y));
        host.Run(0.4f);
    }
}

/// <summary>How many lines "debuglog" hands over before it ends.</summary>
public static class DebugLog
{
    public const int Lines = 20000;
}

/// <summary>
/// After a session has said where it stands, the game goes on as a running game does, with idle frames
/// at about a display's refresh, until the test kills it (mid-frame, like a real crash). No test checks
/// how many idle frames ran: the pause between them only keeps the child from spinning a core.
/// </summary>
public static class IdleFrames
{
    public static int RunUntilKilled(HeadlessHost host)
    {
        while (true)
        {
            Thread.Sleep(16);
            host.Step();
        }
    }
}
