/*
 * Exercises the preference store against real files: values must come back with their type,
 * deletes must reach the file, and writes must wait for the end of the frame or a flush. Each test
 * works in its own temporary folder. The round-trip tests dispose one store and open a second on
 * the same folder, so the later reads come from disk, while the timing tests read the rows
 * straight from the file beside a store that is still open. The folder is declared before the
 * store, so it is disposed after it.
 */
using Concentric.Engine.Storage;

namespace Concentric.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// The runtime type of each value picks the setter and getter, so 1.0f must stay a float and
    /// not come back as an int. The texts hold a quote, a NUL and a combining accent, which must
    /// return character for character, and the last row shows that an empty key is a key like any
    /// other.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "GoldNum", 200 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "LOCAL_KEY_MUSIC", 1.0f },
        { "key_allMonetary", 12.34f },
        { "tiny", float.Epsilon },
        { "negative zero", -0.0f },
        { "infinite", float.PositiveInfinity },
        { "not a number", float.NaN },
        { "key_StoreLimit", "1_2,3_4" },
        { "empty", "" },
        { "chinese", "连续消除 金币×200" },
        { "emoji and accents", "🎯 café ñ ü \u0301 \U0001F600" },
        { "quote'; DROP TABLE prefs; --", "it's \"quoted\"\n\ttabbed\0nul" },
        { "", "empty key" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Value_SurvivesReopen_WithItsType(string key, object value)
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            Set(store, key, value);
            store.EndFrame();
            Assert.False(store.HasPendingChanges);
        }

        using var reopened = new PreferenceStore(folder.Path);
        Assert.True(reopened.HasKey(key));
        // Both sides are objects, so type and value must match. NaN passes because the comparison
        // goes through Equals, where NaN equals itself, unlike with ==.
        Assert.Equal(value, Get(reopened, key, value));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "text")]
    [InlineData("float", "int")]
    [InlineData("float", "text")]
    [InlineData("text", "int")]
    [InlineData("text", "float")]
    public void KeyOfAnotherType_ReadsAsDefault_BeforeAndAfterReopen(string storedKind, string readKind)
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            // The stored values are 1, 1f and "1", which would convert easily. A read that
            // converted would give 1 instead of the fallback and fail.
            SetKind(store, "k", storedKind);
            AssertReadsDefault(store, readKind);
        }
        using var reopened = new PreferenceStore(folder.Path);
        // No EndFrame ran above, so finding the key shows that disposing the store writes pending
        // changes. Without this check the defaults below would also pass for a key that was never
        // saved.
        Assert.True(reopened.HasKey("k"));
        AssertReadsDefault(reopened, readKind);

        static void AssertReadsDefault(PreferenceStore s, string kind)
        {
            switch (kind)
            {
                case "int": Assert.Equal(-7, s.GetInt("k", -7)); break;
                case "float": Assert.Equal(-7.5f, s.GetFloat("k", -7.5f)); break;
                default: Assert.Equal("fallback", s.GetText("k", "fallback")); break;
            }
        }
    }

    [Fact]
    public void SettingAnotherType_ReplacesTheValue()
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            store.SetText("k", "five");
            // Puts the text in the file first, so the int has to replace a saved row and not just
            // a pending change.
            store.EndFrame();
            store.SetInt("k", 5);
        }
        using var reopened = new PreferenceStore(folder.Path);
        Assert.Equal(5, reopened.GetInt("k"));
        Assert.Equal("none", reopened.GetText("k", "none"));
    }

    [Fact]
    public void MissingKey_ReadsTheGivenDefault()
    {
        using var folder = new TempFolder();
        using var store = new PreferenceStore(folder.Path);
        Assert.False(store.HasKey("GoldNum"));
        Assert.Equal(200, store.GetInt("GoldNum", 200));
        // Asking with 200 on the line before must not have stored 200: a read leaves no value and
        // no pending change behind.
        Assert.Equal(0, store.GetInt("GoldNum"));
        Assert.Equal(1.0f, store.GetFloat("LOCAL_KEY_MUSIC", 1.0f));
        Assert.Equal("", store.GetText("key_StoreLimit"));
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_ReachTheFile_AndLaterSetsOfTheFrameSurvive()
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            store.SetInt("a", 1);
            store.SetFloat("b", 2f);
            store.SetText("c", "3");
            store.EndFrame();

            // The key is already saved, so the delete has to remove a row from the file, not
            // merely cancel a pending set.
            store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
            store.EndFrame();
        }
        using (var store = new PreferenceStore(folder.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2f, store.GetFloat("b"));

            store.DeleteAll();
            Assert.False(store.HasKey("b"));
            // The order within the frame counts: if the delete-all reached the file after this
            // set, the new value would be lost on reopening.
            store.SetInt("after", 9);   // same frame as the delete-all
            store.EndFrame();
        }
        using var reopened = new PreferenceStore(folder.Path);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
        Assert.Equal(9, reopened.GetInt("after"));
    }

    [Fact]
    public void Set_ChangesMemoryAtOnce_AndTheFileOnlyAtTheEndOfTheFrame()
    {
        using var folder = new TempFolder();
        using var store = new PreferenceStore(folder.Path);

        for (var i = 0; i < 100; i++) store.SetInt("k" + i, i);
        store.SetText("k5", "five");
        store.DeleteKey("k6");

        Assert.Equal(99, store.GetInt("k99"));
        Assert.Equal("five", store.GetText("k5"));
        // Pending changes count keys, not calls: 102 calls touched k0 to k99, and setting k5 again
        // or deleting k6 adds no entry.
        Assert.Equal(100, store.PendingChangeCount);
        Assert.Empty(StoreFile.ReadRows(store.FilePath));

        store.EndFrame();
        var rows = StoreFile.ReadRows(store.FilePath);
        // 100 keys less the deleted k6.
        Assert.Equal(99, rows.Count);
        Assert.Equal("five", rows["k5"]);
        Assert.False(rows.ContainsKey("k6"));
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void Flush_WritesAtOnce_AndTheFileIsInWalMode()
    {
        using var folder = new TempFolder();
        using var store = new PreferenceStore(folder.Path);
        store.SetInt("GameMode", 2);
        Assert.True(store.Flush());
        // SQLite integers are read back as long, hence 2L for a value set as an int.
        Assert.Equal(2L, StoreFile.ReadRows(store.FilePath)["GameMode"]);

        // WAL mode is recorded in the database file, so a separate connection can see it. Without
        // pooling, disposing the connection closes its file handle, which could otherwise hinder
        // deleting the folder.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    private static void Set(PreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetText(key, (string)value); break;
        }
    }

    /// <summary>
    /// The arms share no common type, so each result is boxed as it is and an int is not widened to
    /// float. The defaults differ from every value in StoredValues, so a missed read cannot pass as
    /// a match.
    /// </summary>
    private static object Get(PreferenceStore store, string key, object like) => like switch
    {
        int => store.GetInt(key, 12345),
        float => store.GetFloat(key, 12345f),
        _ => store.GetText(key, "default"),
    };

    private static void SetKind(PreferenceStore store, string key, string kind)
    {
        switch (kind)
        {
            case "int": store.SetInt(key, 1); break;
            case "float": store.SetFloat(key, 1f); break;
            default: store.SetText(key, "1"); break;
        }
    }
}
