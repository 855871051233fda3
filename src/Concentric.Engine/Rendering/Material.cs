using System.Numerics;

namespace Concentric.Engine.Rendering;

/// <summary>
/// The named values a drawing effect reads: floats, four-part vectors and texture offsets, set by name
/// (the names effects use start with "_", such as "_Center" or "_MainTex"). Our renderer has no
/// shaders; the graphics and screen effects that honour a material read its values and draw with plain
/// quads, render targets and clip rectangles. Setting a value that is already there allocates nothing.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Vector2> _offsets = new();

    public Material(string name = "") => Name = name;

    public string Name { get; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasVector(string name) => _vectors.ContainsKey(name);

    /// <summary>Shifts the named texture by this much of its size (1 is a whole texture).</summary>
    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;

    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
}
