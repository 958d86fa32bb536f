using System.Numerics;

namespace Engine;

/// <summary>A shader with named float, vector, colour and texture properties. Colours are held as vectors
/// (r, g, b, a), so a colour set can be read as a vector and the other way round.</summary>
public sealed class Material
{
    public string name = "";
    public Shader? shader;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> textures = new(StringComparer.Ordinal);

    public Material() { }
    public Material(Shader? shader) { this.shader = shader; }
    /// <summary>A copy of another material: its shader and all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        CopyPropertiesFrom(source);
    }

    /// <summary>Bumped on every change, so a backend can re-upload only what changed.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value) { floats[property] = value; Version++; }
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetVector(string property, Vector4 value) { vectors[property] = value; Version++; }
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetColor(string property, Vector4 rgba) => SetVector(property, rgba);
    public Vector4 GetColor(string property) => GetVector(property);

    /// <summary>Textures are engine objects of the graphics layer; kept untyped here so the material does not depend on it.</summary>
    public void SetTexture(string property, object? texture) { textures[property] = texture; Version++; }
    public object? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public T? GetTexture<T>(string property) where T : class => GetTexture(property) as T;

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || vectors.ContainsKey(property) || textures.ContainsKey(property);

    public bool HasFloat(string property) => floats.ContainsKey(property);
    public bool HasVector(string property) => vectors.ContainsKey(property);
    public bool HasTexture(string property) => textures.ContainsKey(property);

    public IEnumerable<string> FloatNames => floats.Keys;
    public IEnumerable<string> VectorNames => vectors.Keys;
    public IEnumerable<string> TextureNames => textures.Keys;

    /// <summary>Copies every property of the source (values it lacks stay as they are here).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        Version++;
    }
}
