using Quorel.Tools.DeskAssets;

namespace Content.Tests;

/// <summary>
/// The desk's generated assets: the shipped files are what tools/DeskAssets writes from its seeds, the
/// paper tile has no seam where it repeats, and the start scene points at them.
/// </summary>
public sealed class DeskAssetsTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void every_shipped_desk_asset_equals_its_generators_output()
    {
        var stale = DeskAssetCatalog.Stale(ContentRoot);
        Assert.True(stale.Count == 0,
            "regenerate with `dotnet run --project tools/DeskAssets -c Release`; differing: " + string.Join(", ", stale));
    }

    [Fact]
    public void the_paper_tile_repeats_without_a_seam()
    {
        var tile = PngFile.Decode(File.ReadAllBytes(Path.Combine(ContentRoot, PaperTexture.Path)));
        var n = tile.Width;
        double Step(int x0, int y0, int x1, int y1) => Math.Abs(tile.Pixels[y0 * n + x0] - tile.Pixels[y1 * n + x1]);
        // Neighbours across the wrap (last column to first, last row to first) against neighbours inside.
        double across = 0, inside = 0;
        for (var i = 0; i < n; i++)
        {
            across += Step(n - 1, i, 0, i) + Step(i, n - 1, i, 0);
            inside += Step(n / 2 - 1, i, n / 2, i) + Step(i, n / 2 - 1, i, n / 2);
        }
        Assert.True(across < 1.25 * inside, $"steps across the tile's edge average {across / (2 * n):F2}, inside {inside / (2 * n):F2}");
        Assert.InRange(tile.Pixels.Average(p => (double)p), 118, 138); // mid-grey: the paper keeps its colour on average
    }

    [Fact]
    public void the_start_scene_uses_the_desk_assets()
    {
        var scene = File.ReadAllText(Path.Combine(ContentRoot, "scenes", "Start.json"));
        foreach (var entry in DeskAssetCatalog.Entries)
        {
            Assert.Contains($"\"{Path.ChangeExtension(entry.Path, null)}\"", scene);
        }

        Assert.Contains("\"shaders/DeskSurface\"", scene);
        Assert.Contains("\"materials/OriginalDesk\"", scene);
    }
}
