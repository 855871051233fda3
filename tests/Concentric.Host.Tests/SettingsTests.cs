/*
 * Checks how the host's settings file is created, parsed, rejected and read ahead of time. Some
 * tests call HostSettings.Parse or Load directly, while others go through a PhoneRig with
 * Initialize held back, so that the file can be prepared before the host loads it. Throughout, a
 * missing file is normal and gets written with defaults, whereas a malformed one is reported and
 * left untouched.
 */
using Concentric.TestSupport;

namespace Concentric.Host.Tests;

public class SettingsTests
{
    [Fact]
    public void OnFirstStart_TheSettingsFileIsWrittenWithTheDefaults_AndReadsBackTheSame()
    {
        using var rig = new PhoneRig(initialize: false);
        // Deleting the file after the rig is built makes Initialize meet a first start.
        File.Delete(rig.Phone.SettingsFile);
        rig.Host.Call("Initialize");
        var text = File.ReadAllText(rig.Phone.SettingsFile);
        Assert.Equal(new HostSettings().ToJson(), text);
        Assert.Contains("\"video\": \"watch\"", text);
        Assert.Contains("\"pay\": \"ask\"", text);
        var back = HostSettings.Parse(text, out var problem);
        Assert.Null(problem);
        // Comparing the written text again covers every setting that ToJson writes, without naming
        // them one by one.
        Assert.Equal(text, back.ToJson());
        Assert.Empty(rig.Host.Notices);
        Assert.Null(rig.Host.Sheet);
    }

    [Fact]
    public void APartialFile_TakesWhatItGives_AndTheDefaultsForTheRest()
    {
        // The comment line inside the JSON is part of the test: a hand-edited file may contain
        // one.
        var settings = HostSettings.Parse("""
            // a developer's file
            { "channel": "oppo", "video": "never", "pay": "cancel", "videoSeconds": 0, "switches": { "share": false } }
            """, out var problem);
        Assert.Null(problem);
        Assert.Equal("oppo", settings.Channel);
        Assert.Equal(VideoOutcome.Never, settings.Video);
        Assert.Equal(PayOutcome.Cancel, settings.Pay);
        // Zero is a legal duration and must not be mistaken for a missing value; -1 is refused in
        // the test below.
        Assert.Equal(0, settings.VideoSeconds);
        Assert.False(settings.Switches["share"]);
        // The switches hold what the file lists, so a name it leaves out is absent, not false.
        Assert.False(settings.Switches.ContainsKey("kefu"));
        Assert.True(settings.IncludeAD);
        Assert.Equal(30, settings.NoAdAmount);
    }

    /// <summary>
    /// The rows cover broken syntax, a root that is not an object, wrong value types, an unknown
    /// outcome, a misspelt key ("videoSecond") and values out of range. One bad entry discards the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{ \"channel\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{ \"includeAD\": \"yes\" }")]
    [InlineData("{ \"video\": \"sometimes\" }")]
    [InlineData("{ \"pay\": 2 }")]
    [InlineData("{ \"videoSecond\": 3 }")]
    [InlineData("{ \"videoSeconds\": -1 }")]
    [InlineData("{ \"adLoadSeconds\": 100000 }")]
    [InlineData("{ \"noAdAmount\": -5 }")]
    [InlineData("{ \"sdkVersion\": \"1,2;3\" }")]
    [InlineData("{ \"switches\": { \"share\": 1 } }")]
    public void AMalformedFile_IsReportedOnce_TheDefaultsAreUsed_AndTheFileIsLeftAsItIs(string text)
    {
        using var rig = new PhoneRig(initialize: false);
        rig.Phone.WriteSettings(text);
        using var log = new LogLines();
        rig.Host.Call("Initialize");
        rig.Step(3);

        // The developer's text must survive so that it can be corrected; writing the defaults over
        // it would lose the work.
        Assert.Equal(text, File.ReadAllText(rig.Phone.SettingsFile));
        Assert.Equal(new HostSettings().ToJson(), rig.Host.Settings.ToJson());
        Assert.Single(rig.Host.Notices);
        Assert.Single(log.Errors, e => e.Contains("settings"));
        var notice = Assert.IsType<NoticeSheet>(rig.Host.Sheet);
        Assert.Equal(HostCaptions.SettingsProblemTitle, notice.Title);
        Assert.Contains(HostSettings.FileName, notice.Message);

        // The game goes on once the player has read it.
        rig.BackOutOfTheSheet();
        Assert.True(rig.Host.Call<bool>("includeAD"));
    }

    // What the file holds when the settings are read ahead, and when "Initialize" loads them (null: no file).
    private const string Oppo = "{ \"channel\": \"oppo\" }";
    /// <summary>
    /// Cut off after the colon, so it is invalid JSON, like a file caught half written.
    /// </summary>
    private const string Broken = "{ \"channel\": ";

    /// <summary>
    /// The file at load time decides. With Oppo read ahead and Broken at the load, the result is
    /// "desktop" and a problem; the other way round, the stale failure is dropped and "oppo" is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(Oppo, Oppo, "oppo", false)]
    [InlineData(null, Oppo, "oppo", false)]
    [InlineData(Broken, Oppo, "oppo", false)]
    [InlineData(Oppo, Broken, "desktop", true)]
    [InlineData(Oppo, null, "desktop", false)]
    [InlineData(Broken, Broken, "desktop", true)]
    public async Task SettingsReadAhead_AreTakenOnlyWhileTheFileStillHoldsThem(string? before, string? atLoad, string channel, bool problem)
    {
        using var folder = new TempFolder("concentric-host-settings");
        var path = folder.File(HostSettings.FileName);
        void Write(string? text)
        {
            if (text is null) File.Delete(path);
            else File.WriteAllText(path, text);
        }
        Write(before);
        var ahead = HostSettings.ReadAhead(folder.Path);
        // The early read must finish before the file changes, otherwise it might see the later
        // text and the case would test nothing.
        await ahead;
        Write(atLoad);
        var settings = HostSettings.Load(folder.Path, out var why, ahead);
        Assert.Equal(channel, settings.Channel);
        // A file missing at the load gives the defaults without a problem; only a malformed one
        // sets the reason.
        Assert.Equal(problem, why is not null);
        // Reading ahead writes nothing; a file absent at the load gets the defaults.
        Assert.Equal(atLoad ?? new HostSettings().ToJson(), File.ReadAllText(path));
    }
}
