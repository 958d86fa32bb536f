/*
 * Checks the font reader and its measurer, first on files that TinyFont builds from known numbers,
 * then on a real font when one is found on disk. The synthetic tests parse the built bytes into a
 * TrueTypeFont and compare raw units, or wrap it in a TrueTypeMeasurer and compare pixels, which
 * are units × size / units per em. Missing tables and cut or foreign data must surface as
 * InvalidDataException. The real-font test checks ranges and relations, since the file differs
 * between machines.
 */
namespace Engine.Tests.Text;

public class TrueTypeReaderTests
{
    [Fact]
    public void reads_line_metrics_advances_and_the_character_map()
    {
        var font = new TrueTypeFont(TinyFont.Build(new TinyFont.Options()));
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.Equal((800, 200, 100), (font.Ascender, font.Descender, font.LineGap));
        Assert.Equal(1, font.GetGlyphIndex('A'));   // delta segment
        Assert.Equal(2, font.GetGlyphIndex('B'));   // glyph id array segment
        Assert.Equal(4, font.GetGlyphIndex('中'));
        Assert.Equal(0, font.GetGlyphIndex('C'));
        Assert.Equal(0, font.GetGlyphIndex(0x20000));

        var m = new TrueTypeMeasurer(font);
        // 600 units of 1000 at size 20 make 12 px.
        Assert.Equal(12f, m.GetAdvance('A', 20, false), 4);
        Assert.Equal(20f, m.GetAdvance('中', 20, false), 4);
        Assert.Equal(10f, m.GetAdvance('?', 20, false), 4);      // the missing glyph's advance
        Assert.True(m.HasGlyph('B'));
        Assert.False(m.HasGlyph('C'));
        var lm = m.GetLineMetrics(10, false);
        Assert.Equal(8f, lm.Ascent, 4);
        Assert.Equal(2f, lm.Descent, 4);
        // (800 + 200 + 100) / 1000 × 10: the line gap counts towards the line height.
        Assert.Equal(11f, lm.LineHeight, 4);
        Assert.Equal(2.5f, lm.StrikeoutPosition, 4);
        Assert.Equal(0.5f, lm.StrikeoutThickness, 4);
    }

    [Fact]
    public void prefers_the_full_unicode_map_and_reads_supplementary_code_points()
    {
        // Both subtables are written, but format 4 drops codes above 0xFFFF, so the two
        // supplementary characters resolve only if the format 12 map is read.
        var options = new TinyFont.Options { Format12 = true, Map = new() { ['A'] = 1, [0x20000] = 3, [0x1F600] = 2 } };
        var font = new TrueTypeFont(TinyFont.Build(options));
        Assert.Equal(3, font.GetGlyphIndex(0x20000));
        Assert.Equal(2, font.GetGlyphIndex(0x1F600));
        Assert.Equal(1, font.GetGlyphIndex('A'));
    }

    [Fact]
    public void glyphs_past_the_horizontal_metrics_share_the_last_advance()
    {
        var font = new TrueTypeFont(TinyFont.Build(new TinyFont.Options { HMetrics = 2 }));
        // hmtx stores advances for glyphs 0 and 1 alone, so glyphs 2 to 4 repeat the 600 of glyph
        // 1.
        Assert.Equal([500, 600, 600, 600, 600], Enumerable.Range(0, 5).Select(font.GetAdvanceUnits).ToArray());
    }

    [Fact]
    public void bold_is_the_bold_face_or_a_synthetic_smear()
    {
        var regular = new TrueTypeFont(TinyFont.Build(new TinyFont.Options()));
        var boldFace = new TrueTypeFont(TinyFont.Build(new TinyFont.Options { Advances = [500, 650, 700, 800, 1000] }));
        // The bold face widens 'A' to 650 units, 13 px at size 20; without one, the regular 12 px
        // grows by the synthetic offset.
        Assert.Equal(13f, new TrueTypeMeasurer(regular, boldFace).GetAdvance('A', 20, true), 4);
        Assert.Equal(12f + TrueTypeMeasurer.SyntheticBoldOffset(20), new TrueTypeMeasurer(regular).GetAdvance('A', 20, true), 4);
        Assert.Equal(1f, TrueTypeMeasurer.SyntheticBoldOffset(19));
    }

    [Fact]
    public void without_an_os2_table_the_strikeout_has_a_sensible_default()
    {
        var font = new TrueTypeFont(TinyFont.Build(new TinyFont.Options { Os2 = false }));
        var lm = new TrueTypeMeasurer(font).GetLineMetrics(100, false);
        // Ranges leave the exact default open: at 100 px the strike position must lie between 20
        // and 40 px.
        Assert.InRange(lm.StrikeoutPosition, 20f, 40f);
        Assert.InRange(lm.StrikeoutThickness, 1f, 10f);
    }

    [Theory]
    [InlineData("cmap")]
    [InlineData("hmtx")]
    [InlineData("head")]
    public void a_missing_table_is_named(string table)
    {
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeFont(TinyFont.Build(new TinyFont.Options { Omit = [table] })));
        Assert.Contains($"'{table}'", e.Message);
    }

    [Fact]
    public void truncated_or_foreign_data_is_invalid_not_a_crash()
    {
        var data = TinyFont.Build(new TinyFont.Options());
        // The default file is 372 bytes long and its last table ends at 370, so steps of 7 cut it
        // at 0, 7 and so on up to 364, through header, directory and bodies.
        for (var length = 0; length < data.Length - 3; length += 7) // the last 3 bytes may be padding
        {
            var cut = data.AsSpan(0, length).ToArray();
            var e = Record.Exception(() => new TrueTypeFont(cut));
            // Record.Exception gives null when nothing is thrown, which fails here too, with the
            // length in the message.
            Assert.True(e is InvalidDataException, $"length {length} of {data.Length}: {e?.GetType().Name ?? "no exception"}");
        }
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont("PK\u0003\u0004 not a font at all"u8));
    }

    [Fact]
    public void a_missing_font_file_is_an_io_error_naming_the_file()
    {
        // Assert.Throws wants the exact type: a FileNotFoundException, though derived from
        // IOException, would fail here.
        var e = Assert.Throws<IOException>(() => TrueTypeFont.Load("/nonexistent/font.ttf"));
        Assert.Contains("/nonexistent/font.ttf", e.Message);
    }

    [Fact]
    public void layout_through_a_font_file_matches_its_advances()
    {
        var m = new TrueTypeMeasurer(new TrueTypeFont(TinyFont.Build(new TinyFont.Options())));
        var layout = TextLayout.Layout("AB中", false, m, new TextLayoutSettings { FontSize = 10, Width = 100, Height = 20 });
        // At size 10 the advances are 6, 7 and 10 px; each X is the sum of the advances before it,
        // and all three make 23.
        Assert.Equal([0f, 6f, 13f], layout.Glyphs.Select(g => g.X).ToArray());
        Assert.Equal(23f, layout.TextWidth, 4);
    }
}

public class RealFontTests
{
    // The game's own font when it is in the repository, else a system font.
    private static string? FindFont()
    {
        // Climbs from the test output folder to the one holding the solution file. The climb ends
        // there even when no font is found, and the system paths are tried next.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Quorel.sln")))
            {
                continue;
            }

            var fonts = Path.Combine(dir.FullName, "content", "fonts");
            if (Directory.Exists(fonts))
            {
                var own = Directory.EnumerateFiles(fonts).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order().FirstOrDefault();
                if (own != null)
                {
                    return own;
                }
            }
            break;
        }
        foreach (var candidate in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" })
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        // Sorting keeps the pick repeatable; null, for no folder or no font, makes the test skip.
        return Directory.Exists("/usr/share/fonts")
            ? Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories).Order().FirstOrDefault()
            : null;
    }

    [SkippableFact]
    public void reads_a_real_font_file()
    {
        var path = FindFont();
        Skip.If(path == null, "no TrueType font in content/fonts or /usr/share/fonts");
        var font = TrueTypeFont.Load(path!);
        var m = new TrueTypeMeasurer(font);
        Assert.True(font.UnitsPerEm is >= 16 and <= 16384);
        var lm = m.GetLineMetrics(20, false);
        Assert.InRange(lm.Ascent, 10f, 30f);
        Assert.InRange(lm.Descent, 0f, 15f);

        var chinese = m.HasGlyph('中');
        var probe = chinese ? "中文一二三" : "AbcWi";
        var glyphs = probe.Select(c => font.GetGlyphIndex(c)).ToArray();
        // Index 0 is the missing glyph, and distinct indexes show that the map tells characters
        // apart instead of giving one glyph for all.
        Assert.All(glyphs, g => Assert.NotEqual(0, g));
        Assert.Equal(glyphs.Length, glyphs.Distinct().Count());
        if (chinese)
        {
            // Chinese characters are about one em wide, so close to 20 px here.
            Assert.InRange(m.GetAdvance('中', 20, false), 16f, 22f);
        }
        else
        {
            Assert.True(m.GetAdvance('W', 20, false) > m.GetAdvance('i', 20, false));
        }

        // A space draws nothing but must still move the pen.
        Assert.True(m.GetAdvance(' ', 20, false) > 0);
    }
}
