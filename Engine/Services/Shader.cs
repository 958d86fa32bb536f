namespace Engine;

/// <summary>A shader known by name; the desktop backend maps names to its GLSL programs and reports which it supports.</summary>
public sealed class Shader
{
    public string name = "";

    public Shader() { }
    public Shader(string name) { this.name = name; }

    /// <summary>Asks the backend whether it can draw with the shader (headless: every named shader is supported).</summary>
    public static Func<string, bool> SupportQuery { get; set; } = n => !string.IsNullOrEmpty(n);

    public bool isSupported => SupportQuery(name);

    public static Shader Find(string name) => new(name);
}
