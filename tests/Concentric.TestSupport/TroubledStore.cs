using Concentric.Engine.Storage;

namespace Concentric.TestSupport;

/// <summary>
/// A store in memory whose file troubles a test sets (a failing write, a damaged file set aside), and
/// which counts the frames whose end asked it to write.
/// </summary>
public sealed class TroubledStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _values = new();
    public bool Failing;
    public string? Aside;
    public int FrameEnds;
    public bool IsWriteFailing => Failing;
    public string? SetAsidePath => Aside;
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetText(string key, string defaultValue = "") => _values.GetText(key, defaultValue);
    public void SetInt(string key, int value) => _values.SetInt(key, value);
    public void SetFloat(string key, float value) => _values.SetFloat(key, value);
    public void SetText(string key, string value) => _values.SetText(key, value);
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) => _values.DeleteKey(key);
    public void DeleteAll() => _values.DeleteAll();
    public void EndFrame() => FrameEnds++;
    public bool Flush() => !Failing;
}
