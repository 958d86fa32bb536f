namespace Engine;

/// <summary>A shader known by its name (the asset's name); the desktop backend maps names to its GLSL
/// programs and answers which it supports through <see cref="SupportQuery"/>.</summary>
public sealed class Shader : Asset
{
    public Shader() { }
    public Shader(string name) { this.name = name; }

    /// <summary>Asks the backend whether it can draw with a shader. Headless, every named shader is supported.</summary>
    public static Func<Shader, bool> SupportQuery { get; set; } = s => s.name.Length > 0;

    public bool IsSupported => SupportQuery(this);

    public static Shader Find(string name) => new(name);
}
