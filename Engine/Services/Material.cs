/*
 * Holds shader settings as three separate lists of named values (floats, vectors, textures) plus
 * the shader they are meant for. A setter searches its list by name, overwrites the entry it finds
 * or appends a new one, then raises the version number, so a name occurs at most once per list
 * when entries come through the setters. Getters search the same way and fall back to zero or
 * null. Colours have no list of their own and go through the vector methods.
 */
using System.Numerics;

namespace Engine;

/// <summary>A shader with named float, vector, colour and texture properties. Colours are vectors
/// (r, g, b, a): a colour set can be read as a vector and the other way round.</summary>
public sealed class Material : Asset
{
    /// <summary>
    /// Entries are mutable objects, so an existing one is updated in place and keeps its position.
    /// Writing to its value directly leaves Version unchanged; use SetFloat for that.
    /// </summary>
    public sealed class FloatProperty
    {
        public string name = "";
        public float value;
    }

    public sealed class VectorProperty
    {
        public string name = "";
        public Vector4 value;
    }

    public sealed class TextureProperty
    {
        public string name = "";
        public Texture2D? texture;
    }

    [Stored] private Shader? shader;
    [Stored] private List<FloatProperty> floats = new();
    [Stored] private List<VectorProperty> vectors = new();
    [Stored] private List<TextureProperty> textures = new();

    public Material() { }
    public Material(Shader? shader) { this.shader = shader; }

    /// <summary>A copy of another material: its shader, name and all its properties.</summary>
    public Material(Material source)
    {
        // Shader and name are assigned as fields, which leaves Version alone; only the copied
        // properties raise it. A source with two floats and one texture gives a copy at Version 3,
        // whatever the source's own Version.
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        CopyPropertiesFrom(source);
    }

    public Shader? Shader
    {
        get => shader;
        set { shader = value; Version++; }
    }

    /// <summary>Bumped on every change, so a backend re-uploads only what changed.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value)
    {
        ArgumentNullException.ThrowIfNull(property);
        var p = floats.Find(f => f.name == property);
        if (p == null)
        {
            floats.Add(new FloatProperty { name = property, value = value });
        }
        else
        {
            p.value = value;
        }

        // Raised even when the new value equals the old one.
        Version++;
    }

    public float GetFloat(string property) => floats.Find(f => f.name == property)?.value ?? 0f;

    public void SetVector(string property, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(property);
        var p = vectors.Find(v => v.name == property);
        if (p == null)
        {
            vectors.Add(new VectorProperty { name = property, value = value });
        }
        else
        {
            p.value = value;
        }

        Version++;
    }

    /// <summary>
    /// A missing vector and a stored zero vector look the same here; HasVector tells them apart.
    /// </summary>
    public Vector4 GetVector(string property) => vectors.Find(v => v.name == property)?.value ?? Vector4.Zero;

    public void SetColor(string property, Color value) => SetVector(property, value);
    public Color GetColor(string property) => GetVector(property);

    public void SetTexture(string property, Texture2D? texture)
    {
        ArgumentNullException.ThrowIfNull(property);
        var p = textures.Find(t => t.name == property);
        if (p == null)
        {
            textures.Add(new TextureProperty { name = property, texture = texture });
        }
        else
        {
            // Setting null keeps the entry, so HasTexture stays true while GetTexture returns
            // null.
            p.texture = texture;
        }

        Version++;
    }

    public Texture2D? GetTexture(string property) => textures.Find(t => t.name == property)?.texture;

    public bool HasFloat(string property) => floats.Exists(f => f.name == property);
    public bool HasVector(string property) => vectors.Exists(v => v.name == property);
    public bool HasColor(string property) => HasVector(property);
    public bool HasTexture(string property) => textures.Exists(t => t.name == property);
    /// <summary>
    /// The lists are independent, so one name can exist as a float, a vector and a texture at once.
    /// </summary>
    public bool HasProperty(string property) => HasFloat(property) || HasVector(property) || HasTexture(property);

    /// <summary>The properties in the order they were set; a backend walks these every frame without allocating.</summary>
    public IReadOnlyList<FloatProperty> Floats => floats;
    public IReadOnlyList<VectorProperty> Vectors => vectors;
    public IReadOnlyList<TextureProperty> Textures => textures;

    /// <summary>
    /// Evaluated lazily over the live list: adding a float during enumeration makes the loop throw.
    /// </summary>
    public IEnumerable<string> FloatNames => floats.Select(f => f.name);
    public IEnumerable<string> VectorNames => vectors.Select(v => v.name);
    public IEnumerable<string> TextureNames => textures.Select(t => t.name);

    /// <summary>Copies every property of the source; properties it lacks stay as they are here.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Copying onto itself would change no value but would still raise Version once per
        // property.
        if (ReferenceEquals(source, this))
        {
            return;
        }

        foreach (var f in source.floats)
        {
            SetFloat(f.name, f.value);
        }

        foreach (var v in source.vectors)
        {
            SetVector(v.name, v.value);
        }

        foreach (var t in source.textures)
        {
            // The texture reference is shared by both materials, while the entry holding it is
            // separate, so a later SetTexture on one does not affect the other.
            SetTexture(t.name, t.texture);
        }
    }
}
