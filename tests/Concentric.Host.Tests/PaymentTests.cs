/*
 * Drives the simulated host through payments and checks three records of each one: the answer the
 * game receives, the paid total and the rows of the SQLite ledger. A test builds a PhoneRig,
 * starts an order with Pay, then steps frames, because answers reach the rig's recorder inside a
 * game frame and not during the call. Rig.Restart, or a second host on a killed process's folders,
 * plays the next run over the same ledger. ReadOrders looks at the file through its own
 * connection, so what it returns is on disk and not merely in the host's memory.
 */
using Concentric.Engine.Storage;
using Concentric.TestSupport;
using Microsoft.Data.Sqlite;

namespace Concentric.Host.Tests;

public class PaymentTests
{
    /// <summary>
    /// The host takes the price before the product, the reverse of this helper's parameters.
    /// </summary>
    private static void Pay(PhoneRig rig, string product = "1", int price = 6) =>
        rig.Host.Call("pay", price, product, "600金币", "获得600金币", null);

    // forced outcome, the button pressed on the sheet (or Escape), the answer, whether it was paid
    public static TheoryData<PayOutcome, string?, string, bool> PayCases => new()
    {
        { PayOutcome.Ask, "Pay", HostAnswers.OnPurchaseSuccess, true },
        { PayOutcome.Ask, "Cancel", HostAnswers.OnPurchaseFailed, false },
        { PayOutcome.Ask, "Fail", HostAnswers.OnPurchaseFailed, false },
        { PayOutcome.Ask, "escape", HostAnswers.OnPurchaseFailed, false },
        { PayOutcome.Succeed, null, HostAnswers.OnPurchaseSuccess, true },
        { PayOutcome.Cancel, null, HostAnswers.OnPurchaseFailed, false },
        { PayOutcome.Fail, null, HostAnswers.OnPurchaseFailed, false },
    };

    [Theory]
    [MemberData(nameof(PayCases))]
    public void APayment_AnswersOnce_AndOnlyAPaidOneCountsInThePaidTotal(PayOutcome outcome, string? press, string answer, bool paid)
    {
        // A forced outcome other than Ask settles the payment without a sheet, which is why those
        // rows have no button to press.
        using var rig = new PhoneRig(s => s.Pay = outcome);
        Pay(rig);
        rig.Step();
        if (press is not null)
        {
            var sheet = Assert.IsType<PaymentSheet>(rig.Host.Sheet);
            Assert.True(rig.Game.IsPaused);
            if (press == "escape") rig.Frames.PressBack();
            else Assert.True(sheet.Press(press));
            // Escape goes in through the frame host, so a frame has to run before the sheet is
            // checked. A button press already acts inside Press.
            rig.Step();
            Assert.Null(rig.Host.Sheet);
            Assert.False(rig.Game.IsPaused);
        }
        else
        {
            Assert.Null(rig.Host.Sheet);
        }
        // The extra frames give a second answer time to turn up, so that Assert.Single below
        // proves there was just one.
        rig.Step(5);
        var got = Assert.Single(rig.Answers);
        Assert.Equal(answer, got.Method);
        // Only a success carries the product id; a failure carries a message for the player
        // instead.
        if (paid) Assert.Equal("1", got.Argument);
        Assert.Equal(paid ? 6f : 0f, rig.Host.Call<float>("getPayAmount"));
        // The order stays pending even though it was paid, because nothing here calls
        // reportOrderComplete.
        Assert.Equal(paid ? 1 : 0, rig.Host.Ledger!.Pending().Count);
    }

    [Fact]
    public void APaidOrder_IsInTheLedgerFileAndThePaidTotal_BeforeTheSuccessAnswerIsSent()
    {
        using var rig = new PhoneRig(s => s.Pay = PayOutcome.Succeed);
        // No total can be -1, so the last assertion also fails if the success answer never comes.
        float totalSeenByTheGame = -1;
        rig.Bridge.OnAnswer = (method, _) =>
        {
            if (method == HostAnswers.OnPurchaseSuccess) totalSeenByTheGame = rig.Host.Call<float>("getPayAmount");
        };
        // No frame is stepped between this call and the two checks after it, so the ledger row
        // must be written within the call itself while the answer still waits.
        Pay(rig, "3", 30);
        // Read by another connection, as the next run would: the order is on disk before any answer.
        Assert.Equal(new[] { ("3", 30L, 0L) }, ReadOrders(rig.Phone.LedgerFile));
        Assert.Empty(rig.Host.Sent);
        rig.Step(3);
        Assert.Equal(30f, totalSeenByTheGame);
    }

    [Fact]
    public void AnOrderNeverReported_IsDeliveredAgainAtTheNextStart_OnceForEachOrder()
    {
        using var rig = new PhoneRig(s => s.Pay = PayOutcome.Succeed);
        Pay(rig, "1", 6);
        Pay(rig, "2", 12);
        Pay(rig, "1", 6);
        rig.Step(3);
        // Two orders for product "1" are pending and one report settles one of them, the older:
        // the next run delivers "2" and then "1", where settling the newer would give "1" and then
        // "2".
        rig.Host.Call("reportOrderComplete", "1", false);
        // The total counts paid orders whether reported or not: 6 + 12 + 6 = 24.
        Assert.Equal(24f, rig.Host.Call<float>("getPayAmount"));

        // Restart also replaces the recorder, so the answers read below belong to the new run
        // alone.
        rig.Restart();
        rig.Step(3);
        Assert.Equal(new[] { (HostAnswers.CheckPayCallBack, "2"), (HostAnswers.CheckPayCallBack, "1") },
            rig.Answers.Select(a => (a.Method, a.Argument)));
        Assert.Equal(24f, rig.Host.Call<float>("getPayAmount"));

        // Reported as re-orders this time: the run after has nothing to deliver.
        rig.Host.Call("reportOrderComplete", "2", true);
        rig.Host.Call("reportOrderComplete", "1", true);
        rig.Restart();
        rig.Step(3);
        Assert.Empty(rig.Answers);
        Assert.Equal(24f, rig.Host.Call<float>("getPayAmount"));
    }

    [Fact]
    public void AReportOfNoPendingOrder_ChangesNothing()
    {
        using var rig = new PhoneRig(s => s.Pay = PayOutcome.Succeed);
        Pay(rig, "1");
        // Opened after the payment, so the lines searched below come from the report and not from
        // the order.
        using var log = new LogLines();
        rig.Host.Call("reportOrderComplete", "2", false);
        Assert.Single(rig.Host.Ledger!.Pending());
        Assert.Contains(log.Lines, l => l.Message.Contains("matches no pending order"));
    }

    [Fact]
    public void TwoPaymentSheets_ShowOneAfterTheOther_AndEachAnswersItsOwnOrder()
    {
        // The default settings ask on a sheet, which lets two orders queue up.
        using var rig = new PhoneRig();
        Pay(rig, "1", 6);
        Pay(rig, "2", 12);
        rig.Step();
        Assert.Equal("1", ((PaymentSheet)rig.Host.Sheet!).ProductId);
        // The count leaves out the sheet on show: two orders give one shown and one waiting.
        Assert.Equal(1, rig.Host.WaitingSheets);
        // Closing a sheet brings up the next one within the same call; no frame is stepped before
        // the checks. The game must stay paused across the change and resume only after the last
        // sheet.
        rig.Host.Sheet!.Press("Cancel");
        Assert.Equal("2", ((PaymentSheet)rig.Host.Sheet!).ProductId);
        Assert.True(rig.Game.IsPaused);
        rig.Host.Sheet!.Press("Pay");
        Assert.False(rig.Game.IsPaused);
        rig.Step(3);
        Assert.Equal(new[] { (HostAnswers.OnPurchaseFailed, HostCaptions.PayCancelledMessage), (HostAnswers.OnPurchaseSuccess, "2") },
            rig.Answers.Select(a => (a.Method, a.Argument)));
    }

    [Fact]
    public void ADamagedLedger_IsSetAsideUnderADatedName_ThePlayerIsToldOnce_AndAFreshLedgerWorks()
    {
        // Initialize opens the ledger, so it is held back until the damaged file is in place.
        using var rig = new PhoneRig(s => s.Pay = PayOutcome.Succeed, initialize: false);
        // 28 bytes of text and 4000 zeros: without SQLite's file header this cannot be read as a
        // database.
        var damaged = "these bytes are not a ledger"u8.ToArray().Concat(new byte[4000]).ToArray();
        File.WriteAllBytes(rig.Phone.LedgerFile, damaged);
        using var log = new LogLines();
        rig.Host.Call("Initialize");
        rig.Step();

        var aside = Directory.GetFiles(rig.Phone.DataFolder, HostLedger.FileName + ".corrupt-*").Single();
        // The player's orders might still be recovered from the old file, so it has to be kept
        // byte for byte.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(rig.Host.Notices);
        var notice = Assert.IsType<NoticeSheet>(rig.Host.Sheet);
        Assert.Contains(Path.GetFileName(aside), notice.Message);
        Assert.Single(log.Errors, e => e.Contains("ledger"));

        Assert.True(notice.Press("Ok"));
        Assert.False(rig.Game.IsPaused);
        Pay(rig, "1", 6);
        rig.Step(3);
        Assert.Equal(HostAnswers.OnPurchaseSuccess, Assert.Single(rig.Answers).Method);
        // One row shows that the new ledger starts empty and takes orders as usual.
        Assert.Equal(new[] { ("1", 6L, 0L) }, ReadOrders(rig.Phone.LedgerFile));
    }

    [Fact]
    public void ALedgerOfAnotherShape_IsAlsoSetAside_NotChanged()
    {
        using var rig = new PhoneRig(initialize: false);
        // This is a valid database with a foreign table and version, so it opens without error and
        // has to be recognised by its shape. The block closes the connection before the host needs
        // the file.
        using (var c = SqliteFiles.Open(rig.Phone.LedgerFile))
            SqliteFiles.Execute(c, "CREATE TABLE something_else (x INTEGER); PRAGMA user_version = 7;");
        rig.Host.Call("Initialize");
        var aside = Directory.GetFiles(rig.Phone.DataFolder, HostLedger.FileName + ".corrupt-*").Single();
        using (var c = SqliteFiles.Open(aside))
            Assert.Equal(new[] { "table something_else" }, SqliteFiles.SchemaObjects(c));
        Assert.True(rig.Host.Ledger!.IsOpen);
    }

    [Fact]
    public void WithoutAWorkingLedger_PaymentsAreRefused()
    {
        using var rig = new PhoneRig(s => s.Pay = PayOutcome.Succeed, initialize: false);
        // A folder where the ledger file should be: it can be neither opened nor moved aside.
        Directory.CreateDirectory(rig.Phone.LedgerFile);
        rig.Host.Call("Initialize");
        // The Ledger object exists even when its file could not be opened, so IsOpen is the thing
        // to test, not null.
        Assert.False(rig.Host.Ledger!.IsOpen);
        Assert.Single(rig.Host.Notices);
        Pay(rig);
        rig.Step(3);
        // The outcome is forced to Succeed, yet the missing ledger wins: an order that cannot be
        // recorded is not taken as paid.
        Assert.Equal((HostAnswers.OnPurchaseFailed, HostCaptions.PayNoLedgerMessage), (rig.Answers[0].Method, rig.Answers[0].Argument));
        Assert.Equal(0f, rig.Host.Call<float>("getPayAmount"));
    }

    [Fact]
    public void KilledBetweenPayAndReport_TheNextStartDeliversTheOrderAgain()
    {
        using var folder = new TempFolder("concentric-hostchild");
        var config = folder.Folder("config");
        var data = folder.Folder("data");
        // Written before the child starts, since the child has nobody to press a button on a
        // payment sheet.
        File.WriteAllText(Path.Combine(config, HostSettings.FileName), new HostSettings { Pay = PayOutcome.Succeed }.ToJson());
        using (var child = KillableChild.Start("Concentric.HostChild", "pay", config, data))
        {
            Assert.True(child.WaitForLine(TimeSpan.FromMinutes(2)), "the child never reported the payment");
            Assert.Equal("paid", child.Lines[0]);
            // The child prints "paid" once its game has the success answer and never reports the
            // order, so the kill leaves it pending on disk.
            child.Kill();
        }

        // This rig lends its scene, frames and recorder; its own host is never initialized. The
        // host under test is built on the child's folders and takes over as the overlay.
        using var rig = new PhoneRig(initialize: false);
        var host = new SimulatedHost(rig.Game, config, data);
        rig.Frames.Overlay = host;
        try
        {
            host.Call("Initialize");
            rig.Step(3);
            Assert.Equal(new[] { (HostAnswers.CheckPayCallBack, "1") }, rig.Answers.Select(a => (a.Method, a.Argument)));
            Assert.Equal(6f, host.Call<float>("getPayAmount"));
        }
        finally
        {
            // The rig disposes only its own host. This one must go before the rig and the
            // temporary folder, which are disposed as the method ends.
            host.Dispose();
        }
    }

    /// <summary>
    /// Rows come back in the order they were inserted. Without pooling, the file is released when
    /// the connection closes and is not held open for later steps.
    /// </summary>
    private static List<(string Product, long Price, long Reported)> ReadOrders(string ledger)
    {
        var rows = new List<(string, long, long)>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ledger, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT product_id, price, reported FROM orders ORDER BY id";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        return rows;
    }
}
