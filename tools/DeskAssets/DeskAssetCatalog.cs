namespace Quorel.Tools.DeskAssets;

/// <summary>The generated desk assets: where each lives under the content folder and how it is made.</summary>
public static class DeskAssetCatalog
{
    public sealed record Entry(string Path, Func<string, byte[]> Generate, Func<byte[], byte[], bool> Same);

    // Pictures are compared by their pixels (a newer zlib may pack the same pixels differently), sounds byte for byte.
    private static bool SamePixels(byte[] a, byte[] b) => PngFile.Decode(a).SameAs(PngFile.Decode(b));
    private static bool SameBytes(byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b);

    public static string FontFile(string contentRoot) => System.IO.Path.Combine(contentRoot, "fonts", "NotoSansSC-Regular.otf");

    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(PaperTexture.Path, _ => PngFile.Encode(PaperTexture.Generate()), SamePixels),
        new(MenuTitlePicture.Path, root => PngFile.Encode(MenuTitlePicture.Generate(FontFile(root))), SamePixels),
        new(DeskMusic.Path, _ => WavFile.Encode(DeskMusic.Generate(), DeskMusic.SampleRate), SameBytes),
        new(PencilSound.Path, _ => WavFile.Encode(PencilSound.Generate(), PencilSound.SampleRate), SameBytes),
    ];

    /// <summary>The assets whose shipped file is missing or differs from what the generator makes now.</summary>
    public static List<string> Stale(string contentRoot)
    {
        var stale = new List<string>();
        foreach (var entry in Entries)
        {
            var path = System.IO.Path.Combine(contentRoot, entry.Path);
            if (!File.Exists(path) || !entry.Same(File.ReadAllBytes(path), entry.Generate(contentRoot)))
            {
                stale.Add(entry.Path);
            }
        }
        return stale;
    }
}
