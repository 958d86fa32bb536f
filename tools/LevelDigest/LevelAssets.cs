using Engine;
using Quorel.Core;

namespace Quorel.Tools.LevelDigest;

/// <summary>The level assets of a folder, loaded as the game loads them: through the engine's resource store.</summary>
public static class LevelAssets
{
    static LevelAssets() => TypeRegistry.Register(typeof(LevelDefinition).Assembly);

    /// <summary>
    /// The level of every *.json file of <paramref name="folder"/>, in ordinal order of the file names;
    /// a file that does not load as a level asset with data gives its failure instead.
    /// </summary>
    public static List<(string File, LevelData? Level, string? Failure)> Read(string folder)
    {
        var full = Path.GetFullPath(folder);
        // The store's root is the folder above, so resource names are "vellixlevels/1house" as in the game.
        var store = new ResourceStore(Path.GetDirectoryName(full) ?? full);
        var prefix = Path.GetRelativePath(store.Root, full).Replace('\\', '/');
        var levels = new List<(string, LevelData?, string?)>();
        foreach (var file in Directory.GetFiles(full, "*.json").Order(StringComparer.Ordinal))
        {
            var resource = prefix + "/" + Path.GetFileNameWithoutExtension(file);
            try
            {
                var data = store.Load<LevelDefinition>(resource)?.data;
                levels.Add(data is null ? (file, null, $"{resource}: is not a level asset with data") : (file, data, null));
            }
            catch (Exception exception) when (exception is SceneDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                levels.Add((file, null, exception.Message));
            }
        }

        return levels;
    }
}
