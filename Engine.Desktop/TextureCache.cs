/*
 * Resolve turns an engine texture into an id to draw with, loading or replacing its GPU copy on
 * the way; TryGet builds on it for callers that need the whole GPU texture. Both share one
 * dictionary, where id 0 marks a texture without a usable copy. Sweep and Dispose unload what it
 * holds, so they need raylib's OpenGL context still open.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of the engine's textures, loaded from their files when first drawn and again
/// when their version changes. A texture made in code without a file draws as plain white.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two texture objects with the same file each get their own copy.
    /// </summary>
    private readonly Dictionary<Texture2D, (Raylib_cs.Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures loaded now, and their pixels' bytes as uploaded (four per pixel, no mipmaps).</summary>
    public (int Count, long Bytes) Loaded => (textures.Count, textures.Values.Sum(t => 4L * t.Gpu.Width * t.Gpu.Height));
    private readonly List<Texture2D> stale = new();
    /// <summary>
    /// Paths already logged as failed; kept across version changes, so each is reported once per
    /// cache.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public uint Resolve(Texture2D? texture)
    {
        if (texture is null || texture.IsDestroyed)
        {
            return Rlgl.GetTextureIdDefault();
        }

        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu.Id != 0 ? entry.Gpu.Id : Rlgl.GetTextureIdDefault();
        }

        // On a first request entry is default with id 0, so only an outdated copy is unloaded
        // here.
        if (entry.Gpu.Id != 0)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        var gpu = default(Raylib_cs.Texture2D);
        if (!string.IsNullOrEmpty(texture.FilePath))
        {
            gpu = Raylib.LoadTexture(texture.FilePath);
            if (!Raylib.IsTextureValid(gpu))
            {
                if (reported.Add(texture.FilePath))
                {
                    Log.Error($"Texture {texture.FilePath} could not be loaded; it draws as plain white.");
                }

                gpu = default;
            }
            else
            {
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            }
        }
        // Failures are stored too: a bad file at version 3 is not read again until the version
        // moves to 4.
        textures[texture] = (gpu, texture.Version);
        return gpu.Id != 0 ? gpu.Id : Rlgl.GetTextureIdDefault();
    }

    public bool TryGet(Texture2D texture, out Raylib_cs.Texture2D gpu)
    {
        // Called for its side effect; the id it returns could be the white default, which the
        // lookup below tells apart.
        Resolve(texture);
        if (textures.TryGetValue(texture, out var e) && e.Gpu.Id != 0) { gpu = e.Gpu; return true; }
        gpu = default;
        return false;
    }

    /// <summary>Unloads the copies of destroyed textures.</summary>
    public void Sweep()
    {
        foreach (var (t, e) in textures)
        {
            if (t.IsDestroyed)
            {
                stale.Add(t);
            }
        }

        foreach (var t in stale)
        {
            if (textures.Remove(t, out var e) && e.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(e.Gpu);
            }
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in textures.Values)
        {
            if (e.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(e.Gpu);
            }
        }

        textures.Clear();
    }
}
