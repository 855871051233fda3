namespace Concentric.Engine.Storage;

/// <summary>The key-value store of the player's progress, as the game sees it.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetText(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetText(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes this frame's changes in one go; the scene calls it last in every frame.</summary>
    void EndFrame();

    /// <summary>Writes every pending change now (pause, quit, explicit save); false when it could not.</summary>
    bool Flush();

    /// <summary>True while changes cannot reach the storage (a read-only folder, a full disk); they are kept and tried again.</summary>
    bool IsWriteFailing => false;

    /// <summary>Where a damaged store was kept when this one started afresh, or null.</summary>
    string? SetAsidePath => null;
}

/// <summary>
/// The store the running game uses. Until a backend installs the on-disk store, values live in
/// memory only (plain tests use that).
/// </summary>
public static class Preferences
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetText(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetText(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes every pending change now; whether the store holds them all.</summary>
    public static bool Save() => Store.Flush();

    /// <summary>
    /// While false, the end of a frame leaves its changes pending for a later frame's end (pause, quit and
    /// <see cref="Save"/> still write them). Start-up holds them while its worker runs the first update
    /// ahead of the window, so the first frame's data reaches the file when the window takes over, as it
    /// did when the window ran that update.
    /// </summary>
    public static bool WriteAtFrameEnd { get; set; } = true;

    /// <summary>
    /// Makes <paramref name="store"/> the game's store and ties it to the scene: this frame's changes
    /// are written at the end of every frame, and everything at once on pause and on quit.
    /// </summary>
    public static void Install(Concentric.Engine.Scenes.Scene scene, IPreferenceStore store)
    {
        Store = store;
        scene.AddSystem(new EndOfFrameWriter(store));
        scene.Paused += paused => { if (paused) store.Flush(); };
        scene.Quitting += () => store.Flush();
    }

    private sealed class EndOfFrameWriter(IPreferenceStore store) : Concentric.Engine.Scenes.ISceneSystem
    {
        public Concentric.Engine.Scenes.FramePhase Phase => Concentric.Engine.Scenes.FramePhase.EndOfFrame;
        public void Run(Concentric.Engine.Scenes.Scene scene)
        {
            if (WriteAtFrameEnd && ReferenceEquals(Store, store)) store.EndFrame();
        }
    }
}

/// <summary>A store in memory, with the same type rules as the on-disk one: a key of another type reads as the default.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // Values are kept unboxed, so a counter written every second (the play-time clock) costs no garbage.
    private enum PreferenceKind { Int, Float, Text }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new();

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    public string GetText(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;
    public void SetInt(string key, int value) => _values[key] = new Entry(PreferenceKind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => _values[key] = new Entry(PreferenceKind.Float, 0, value, null);
    public void SetText(string key, string value) => _values[key] = new Entry(PreferenceKind.Text, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void EndFrame() { }
    public bool Flush() => true;
}
