using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GLSL programs behind the engine's shader names: "&lt;name&gt;.vs" and/or "&lt;name&gt;.fs" under the
/// shader folder (a missing half is raylib's default). Material properties are set as uniforms of the
/// same names: floats as float, vectors and colours as vec4, textures as samplers.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    /// <summary>The shader of every interface graphic without a material of its own.</summary>
    public const string DefaultName = "UI/Default";

    private readonly string folder;
    private readonly Dictionary<string, Raylib_cs.Shader?> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> locations = new();

    public ShaderLibrary(string folder) => this.folder = folder;

    private string Source(string name, string extension) => System.IO.Path.Combine(folder, name.Replace('\\', '/') + extension);

    private bool HasSource(string name) =>
        !string.IsNullOrEmpty(name) && !name.Contains("..", StringComparison.Ordinal)
        && (File.Exists(Source(name, ".vs")) || File.Exists(Source(name, ".fs")));

    /// <summary>Whether the backend can draw the named shader: the default, or one whose GLSL sources
    /// compile on this device (compiled here, once, so that a caller can fall back before drawing).</summary>
    public bool IsSupported(string name) => name == DefaultName || (HasSource(name) && Program(name) is not null);

    /// <summary>The program of a shader name; null for the default program or a name that failed.</summary>
    internal Raylib_cs.Shader? Program(string name)
    {
        if (name == DefaultName || string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (programs.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Raylib_cs.Shader? program = null;
        if (HasSource(name))
        {
            var vs = File.Exists(Source(name, ".vs")) ? File.ReadAllText(Source(name, ".vs")) : null;
            var fs = File.Exists(Source(name, ".fs")) ? File.ReadAllText(Source(name, ".fs")) : null;
            var loaded = LoadFromSource(vs, fs);
            if (Raylib.IsShaderValid(loaded) && loaded.Id != Rlgl.GetShaderIdDefault())
            {
                program = loaded;
            }
            else
            {
                Log.Error($"Shader {name} did not compile; graphics with it draw with the default shader.");
            }
        }
        else
        {
            Log.Warning($"Shader {name} has no GLSL source under {folder}; graphics with it draw with the default shader.");
        }

        programs[name] = program;
        return program;
    }

    private static unsafe Raylib_cs.Shader LoadFromSource(string? vs, string? fs)
    {
        // Null halves stand for raylib's default vertex or fragment stage.
        var v = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(vs);
        var f = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(fs);
        try { return Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f); }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(v);
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(f);
        }
    }

    internal unsafe void Apply(Raylib_cs.Shader program, Material material, TextureCache textures)
    {
        // Indexed loops over the property lists: this runs for every material draw of every frame.
        var floats = material.Floats;
        for (var i = 0; i < floats.Count; i++)
        {
            var loc = Location(program, floats[i].name);
            if (loc >= 0)
            {
                var v = floats[i].value;
                Raylib.SetShaderValue(program, loc, &v, ShaderUniformDataType.Float);
            }
        }

        var vectors = material.Vectors;
        for (var i = 0; i < vectors.Count; i++)
        {
            var loc = Location(program, vectors[i].name);
            if (loc >= 0)
            {
                var v = vectors[i].value;
                Raylib.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec4);
            }
        }

        var maps = material.Textures;
        for (var i = 0; i < maps.Count; i++)
        {
            var loc = Location(program, maps[i].name);
            if (loc >= 0 && maps[i].texture is { } t && textures.TryGet(t, out var gpu))
            {
                Raylib.SetShaderValueTexture(program, loc, gpu);
            }
        }
    }

    private int Location(Raylib_cs.Shader program, string name)
    {
        if (!locations.TryGetValue((program.Id, name), out var loc))
        {
            loc = Raylib.GetShaderLocation(program, name);
            locations[(program.Id, name)] = loc;
        }
        return loc;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values)
        {
            if (p is { } s)
            {
                Raylib.UnloadShader(s);
            }
        }

        programs.Clear();
        locations.Clear();
    }
}
