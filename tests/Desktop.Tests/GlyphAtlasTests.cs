using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests(WindowFixture fixture)
{
    private static DrawGlyph[] Run(string text) =>
        text.EnumerateRunes().Select(r => new DrawGlyph { Codepoint = r.Value, Origin = Vector2.Zero, Advance = 10 }).ToArray();

    private static FontFace NewFace(string? path = null)
    {
        var fontPath = Path.Combine(TestPaths.Content, "fonts", "NotoSansSC-Regular.otf");
        var metrics = TrueTypeFont.Load(fontPath);
        return new FontFace(path ?? fontPath, new TrueTypeMeasurer(metrics), metrics);
    }

    [SkippableFact]
    public void glyphs_are_rasterised_once_when_first_needed_one_page_per_new_batch()
    {
        fixture.Fresh();
        using var face = NewFace();
        var set = face.ForSize(24.4f);
        Assert.Same(set, face.ForSize(23.6f)); // one bucket per whole em size
        Assert.NotSame(set, face.ForSize(30f));

        set.Ensure(Run("设计任务"));
        Assert.Equal(1, set.PageCount);
        Assert.True(set.Contains('设') && set.Contains('A'), "the first page also holds ASCII");

        set.Ensure(Run("任务 Quorel"));
        Assert.Equal(1, set.Rasterisations); // nothing new: no rasterising
        var glyphs = set.GlyphCount;

        set.Ensure(Run("卧室浴室"));
        Assert.Equal(2, set.Rasterisations);
        Assert.Equal(1, set.PageCount); // the new glyphs go into the same atlas
        Assert.Equal(glyphs + 3, set.GlyphCount); // 卧, 浴 and 室, each once
    }

    [SkippableFact]
    public void a_large_heading_size_gets_an_atlas_its_glyphs_fill_rather_than_the_largest_one()
    {
        fixture.Fresh();
        using var face = NewFace();
        var set = face.ForSize(62f); // the menu's heading size: ASCII and a title on one page
        set.Ensure(Run("住宅平面设计事务所 Quorel"));

        Assert.Equal(1, set.PageCount);
        // One 1024 px page of white and coverage (2 MB); a 2048 px one would hold 8 MB for a hundred glyphs.
        Assert.True(set.PageBytes <= 2L * 1024 * 1024, $"{set.PageBytes} bytes of atlas");
    }

    [SkippableFact]
    public void a_full_atlas_opens_another_and_every_glyph_keeps_its_place()
    {
        fixture.Fresh();
        using var face = NewFace();
        var set = face.ForSize(18, pageSize: 128); // a small atlas: ASCII alone fills most of it
        var hanzi = "啊阿埃挨哎唉哀皑癌蔼矮艾碍爱隘鞍氨安俺按暗岸胺案肮昂盎凹敖熬翱袄傲奥懊澳";
        set.Ensure(Run(hanzi[..8]));
        var pagesBefore = set.PageCount;
        set.Ensure(Run(hanzi));

        Assert.True(set.PageCount > pagesBefore, $"pages: {set.PageCount}");
        Assert.Equal(2, set.Rasterisations);
        var seen = new HashSet<(uint, float, float)>();
        foreach (var c in hanzi + "AZaz09")
        {
            Assert.True(set.TryGet(c, out var g), $"{c} is in an atlas");
            Assert.True(g.Width > 0 && g.Height > 0 && g.U0 >= 0 && g.V0 >= 0 && g.U1 <= 1 && g.V1 <= 1 && g.U1 > g.U0 && g.V1 > g.V0);
            Assert.True(seen.Add((g.Texture, g.U0, g.V0)), $"{c} has a cell of its own");
        }
    }

    [SkippableFact]
    public void a_font_raylib_cannot_read_fails_loudly()
    {
        fixture.Fresh();
        var bad = Path.Combine(fixture.DataFolder, "broken.otf");
        File.WriteAllBytes(bad, new byte[4096]); // no tables at all: stb_truetype refuses it
        using var face = NewFace(bad);

        var e = Assert.Throws<InvalidOperationException>(() => face.ForSize(20).Ensure(Run("图纸")));

        Assert.Contains("could not rasterise", e.Message);
    }

    [SkippableFact]
    public void code_points_the_font_lacks_are_never_sent_to_raylib()
    {
        fixture.Fresh();
        using var face = NewFace();
        var set = face.ForSize(20);
        set.Ensure(Run("\U0001F3E0\u2603"));
        Assert.False(set.Contains(0x1F3E0));
        set.Ensure(Run("\U0001F3E0"));
        Assert.Equal(0, set.Rasterisations); // nothing to rasterise; the absent ones are remembered
        set.Ensure(Run("\U0001F3E0图"));
        Assert.Equal(1, set.Rasterisations);
        Assert.True(set.Contains('图'));
    }
}
