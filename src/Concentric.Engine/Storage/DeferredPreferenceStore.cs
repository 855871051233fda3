namespace Concentric.Engine.Storage;

/// <summary>
/// A store that is still being opened on a worker thread: opening the file (the SQLite library,
/// the schema check, reading every row) runs while the window is made, and the first use of the
/// store waits for it. From then on every call goes straight to the opened store. Main thread only,
/// like the store it wraps.
/// </summary>
public sealed class DeferredPreferenceStore : IPreferenceStore, IDisposable
{
    private readonly Task<PreferenceStore> _opening;
    private PreferenceStore? _store;
    private bool _disposed;

    public DeferredPreferenceStore(Task<PreferenceStore> opening) => _opening = opening;

    /// <summary>Starts opening the store in <paramref name="folder"/> on a worker thread.</summary>
    public static DeferredPreferenceStore OpenInBackground(string folder) => new(Task.Run(() => PreferenceStore.Open(folder)));

    /// <summary>Whether the opening has finished (the next call will not wait).</summary>
    public bool IsOpen => _opening.IsCompleted;

    /// <summary>The opened store, waiting for it the first time; an exception of the opening comes out here.</summary>
    public PreferenceStore Store
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _store ??= _opening.GetAwaiter().GetResult();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public string GetText(string key, string defaultValue = "") => Store.GetText(key, defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetText(string key, string value) => Store.SetText(key, value);
    public bool HasKey(string key) => Store.HasKey(key);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();
    public void EndFrame() => Store.EndFrame();
    public bool Flush() => Store.Flush();
    public bool IsWriteFailing => ((IPreferenceStore)Store).IsWriteFailing;
    public string? SetAsidePath => ((IPreferenceStore)Store).SetAsidePath;

    /// <summary>Waits for the opening if need be, then writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        PreferenceStore? store = _store;
        if (store is null)
        {
            try { store = _opening.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Nothing was opened, so nothing is left to write; the failure was reported at first use.
            }
        }
        _disposed = true;
        store?.Dispose();
    }
}
