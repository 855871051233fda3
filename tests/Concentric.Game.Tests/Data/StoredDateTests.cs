/*
 * Checks that `StoredDate` writes text that does not depend on the culture and still reads text in
 * the current culture's own form. The parsing tests switch the thread's culture through
 * `InCulture`, while the others go through `Preferences` or a booted game to see what is stored
 * and logged.
 */
using System.Globalization;
using Concentric.Engine.Storage;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>Dates in the store survive a change of the device culture.</summary>
public class StoredDateTests : GameDataTest
{
    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("zh-CN", "fr-FR")]
    [InlineData("en-GB", "en-US")]
    public void DateWrittenInOneCulture_ReadsTheSameInAnother(string writer, string reader)
    {
        // Day and month are both below 13, so swapping them would give a valid but wrong 3 April
        // instead of an error.
        var date = new DateTime(2026, 3, 4, 17, 5, 9, DateTimeKind.Local);
        var text = InCulture(writer, () => StoredDate.ToText(date));
        Assert.True(InCulture(reader, () => StoredDate.TryParse(text, out var back) && back == date));
    }

    [Theory]
    [InlineData("zh-CN")]
    [InlineData("en-US")]
    public void OldCultureText_StillReads_InTheCultureThatWroteIt(string culture)
    {
        // The 27th cannot be a month, so a wrong field order fails here.
        var date = new DateTime(2026, 12, 27, 8, 30, 0);
        Assert.True(InCulture(culture, () => StoredDate.TryParse(date.ToString(CultureInfo.CurrentCulture), out var back) && back == date));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a date")]
    [InlineData("2026-13-45T99:00:00")]
    public void UnreadableText_IsNoDate(string text) => Assert.False(StoredDate.TryParse(text, out _));

    [Fact]
    public void Read_TakesAnUnreadableStoredDateAsAbsent_WithALogLine()
    {
        GameTestScene.NewHost();
        Preferences.SetString("key_AdTime", "31.02.2026 25:61");
        using var log = new LogCapture();
        Assert.Null(StoredDate.Read("key_AdTime"));
        Assert.Null(StoredDate.Read("key_shareTime"));
        // Two reads, one line: the missing key is silent and only the unreadable text is logged.
        Assert.Single(log.Errors());
        StoredDate.Write("key_AdTime", new DateTime(2026, 1, 2, 3, 4, 5));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), StoredDate.Read("key_AdTime"));
    }

    [Fact]
    public void FirstStartDate_IsStoredInTheRoundTripForm()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var text = store.GetText("key_NextDayGift_Time");
        Assert.True(DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _), text);
    }

    /// <summary>
    /// The culture is restored even when the action throws, so a failing case cannot change the
    /// tests after it.
    /// </summary>
    private static T InCulture<T>(string name, Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
