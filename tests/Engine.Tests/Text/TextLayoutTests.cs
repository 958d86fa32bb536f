using System.Numerics;

namespace Engine.Tests.Text;

public class LineBreakingTests
{
    // Latin letters 5 px wide, CJK characters 10 px, at size 10.
    private static readonly FixedAdvanceMeasurer Measurer = new();

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = TextLayout.Layout(text, false, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = width, Height = 1000, Wrap = wrap });
        return layout.Lines
            .Select(l => string.Concat(Enumerable.Range(l.FirstGlyph, l.GlyphCount)
                .Select(i => char.ConvertFromUtf32(layout.Glyphs[i].Codepoint))).TrimEnd())
            .ToArray();
    }

    [Theory]
    [InlineData("hello world", 40, "hello|world")]
    [InlineData("hello world", 55, "hello world")]
    [InlineData("one two three", 45, "one two|three")]
    [InlineData("一二三四五六", 35, "一二三|四五六")]
    // Closing punctuation never starts a line: the character before it moves down with it.
    [InlineData("一二三，四五", 30, "一二|三，四|五")]
    [InlineData("一二三。", 30, "一二|三。")]
    [InlineData("一二……", 25, "一|二……")]
    [InlineData("一二三”四", 30, "一二|三”四")]
    [InlineData("你好,世界", 20, "你|好,|世界")]
    // Opening punctuation never ends a line.
    [InlineData("一二（三四", 30, "一二|（三四")]
    [InlineData("一二“三四", 30, "一二|“三四")]
    // Latin words inside Chinese stay whole; breaks fall between the scripts.
    [InlineData("中文English混排", 50, "中文|English混|排")]
    // A word wider than the box breaks between characters.
    [InlineData("abcdefghij", 20, "abcd|efgh|ij")]
    [InlineData("ab abcdefghij", 20, "ab|abcd|efgh|ij")]
    // Explicit breaks.
    [InlineData("ab\ncd", 100, "ab|cd")]
    [InlineData("ab\r\ncd", 100, "ab|cd")]
    [InlineData("ab\n", 100, "ab|")]
    [InlineData("\n\nx", 100, "||x")]
    [InlineData("hello world\nok", 40, "hello|world|ok")]
    public void text_breaks_into_lines_at_spaces_cjk_characters_and_explicit_breaks(string text, float width, string expected)
    {
        Assert.Equal(expected.Split('|'), Lines(text, width));
    }

    [Fact]
    public void without_wrapping_only_explicit_breaks_apply()
    {
        Assert.Equal(["hello world", "一二三四"], Lines("hello world\n一二三四", 10, wrap: false));
    }

    [Fact]
    public void a_grapheme_cluster_is_never_split()
    {
        // A ZWJ family is three wide emoji joined into one cluster; it stays on one line even when too wide.
        Assert.Equal(["👨‍👩‍👧", "abc"], Lines("👨‍👩‍👧abc", 20));
        Assert.Equal(["ab", "e\u0301f"], Lines("abe\u0301f", 10));
    }

    [Fact]
    public void empty_text_has_no_lines_and_no_height()
    {
        var layout = new TextLayout();
        Assert.Empty(Lines("", 100));
        Assert.Equal(0f, layout.PreferredHeight(RichText.Parse("", false), Measurer, 10, 100));
    }

    [Fact]
    public void hanging_spaces_do_not_count_for_width_but_keep_glyphs_for_the_caret()
    {
        var layout = TextLayout.Layout("ab  ", false, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = 100, Height = 20, Alignment = TextAlignment.UpperRight });
        Assert.Equal(10f, layout.Lines[0].Width);
        Assert.Equal(90f, layout.Lines[0].X);
        Assert.Equal(4, layout.Glyphs.Count);
        Assert.Equal(110f, layout.Glyphs[3].X + layout.Glyphs[3].Advance);
    }
}

public class TextLayoutPlacementTests
{
    private static readonly FixedAdvanceMeasurer Measurer = new();

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 42f)]
    [InlineData(TextAlignment.UpperCenter, 45f, 42f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 22f)]
    [InlineData(TextAlignment.MiddleRight, 90f, 22f)]
    [InlineData(TextAlignment.LowerLeft, 0f, 2f)]
    [InlineData(TextAlignment.LowerRight, 90f, 2f)]
    public void aligns_in_a_y_up_box(TextAlignment alignment, float x, float baseline)
    {
        // "ab" is 10 px wide; ascent 8, descent 2: one line is 10 px high.
        var layout = TextLayout.Layout("ab", false, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = 100, Height = 50, Alignment = alignment });
        Assert.Equal(x, layout.Glyphs[0].X, 3);
        Assert.Equal(x + 5, layout.Glyphs[1].X, 3);
        Assert.Equal(baseline, layout.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void line_spacing_scales_the_distance_between_baselines()
    {
        var layout = TextLayout.Layout("a\nb\nc", false, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = 100, Height = 100, LineSpacing = 1.5f });
        Assert.Equal([92f, 77f, 62f], layout.Lines.Select(l => l.Baseline).ToArray());
        Assert.Equal(8 + 2 + 2 * 15f, layout.TextHeight);
    }

    [Fact]
    public void preferred_size_of_wrapped_and_unwrapped_text()
    {
        var layout = new TextLayout();
        var runs = RichText.Parse("一二三四五", false);
        Assert.Equal(30f, layout.PreferredHeight(runs, Measurer, 10, 20));        // three lines of two
        Assert.Equal(10f, layout.PreferredHeight(runs, Measurer, 10, 20, wrap: false));
        Assert.Equal(50f, layout.PreferredWidth(runs, Measurer, 10));
        Assert.Equal(15f, layout.PreferredWidth(RichText.Parse("ab\ncde", false), Measurer, 10));
        // Bold runs are measured bold.
        var bold = new FixedAdvanceMeasurer(boldExtra: 0.1f);
        Assert.Equal(12f, layout.PreferredWidth(RichText.Parse("<b>ab</b>", true), bold, 10));
    }

    [Fact]
    public void truncate_drops_lines_below_the_box_but_keeps_the_first()
    {
        var settings = new TextLayoutSettings { FontSize = 10, Width = 20, Height = 25, Overflow = TextOverflow.Truncate };
        var layout = TextLayout.Layout("一二三四五六", false, Measurer, settings);
        Assert.Equal(2, layout.Lines.Count);
        Assert.True(layout.Truncated);
        Assert.True(layout.Overflowed);

        settings.Height = 3;
        layout = TextLayout.Layout("一二三四五六", false, Measurer, settings);
        Assert.Single(layout.Lines);

        settings.Overflow = TextOverflow.Overflow;
        layout = TextLayout.Layout("一二三四五六", false, Measurer, settings);
        Assert.Equal(3, layout.Lines.Count);
        Assert.False(layout.Truncated);
    }

    [Fact]
    public void ellipsis_ends_the_last_kept_line()
    {
        var settings = new TextLayoutSettings { FontSize = 10, Width = 30, Height = 15, Overflow = TextOverflow.Ellipsis };
        var layout = TextLayout.Layout("一二三四五六", false, Measurer, settings);
        Assert.Single(layout.Lines);
        // "…" is 5 px wide here: two CJK characters and the ellipsis fit 30 px.
        Assert.Equal("一二…", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(-1, layout.Glyphs[^1].SourceIndex);
        Assert.True(layout.Glyphs[^1].X + layout.Glyphs[^1].Advance <= 30f);

        // Unwrapped text too wide for the box is cut at the right edge.
        settings.Wrap = false;
        settings.Height = 100;
        layout = TextLayout.Layout("abcdefghij", false, Measurer, settings);
        Assert.Equal("abcde…", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));

        settings.Overflow = TextOverflow.Truncate;
        layout = TextLayout.Layout("abcdefghij", false, Measurer, settings);
        Assert.Equal("abcdef", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));

        // Text that fits gets no ellipsis.
        settings.Overflow = TextOverflow.Ellipsis;
        layout = TextLayout.Layout("abc", false, Measurer, settings);
        Assert.Equal(3, layout.Glyphs.Count);
        Assert.False(layout.Truncated);
    }

    [Fact]
    public void best_fit_picks_the_largest_size_that_fits()
    {
        // Eight CJK characters in 40 × 30: at 10 px four per line make two lines (20 px); at 11 and 12 three
        // per line make three lines (33 and 36 px), too high.
        var settings = new TextLayoutSettings { Width = 40, Height = 30, AutoSize = true, MinSize = 5, MaxSize = 20 };
        var layout = TextLayout.Layout("一二三四五六七八", false, Measurer, settings);
        Assert.Equal(10f, layout.FontSize);
        Assert.Equal(2, layout.Lines.Count);

        settings.MaxSize = 10;
        Assert.Equal(10f, TextLayout.Layout("一二三四五六七八", false, Measurer, settings).FontSize);

        // Nothing fits: the minimum is used.
        settings.MinSize = 13; settings.MaxSize = 19;
        Assert.Equal(13f, TextLayout.Layout("一二三四五六七八", false, Measurer, settings).FontSize);

        // A short text keeps the maximum.
        settings.MinSize = 5;
        Assert.Equal(19f, TextLayout.Layout("一", false, Measurer, settings).FontSize);
    }

    [Fact]
    public void best_fit_of_an_unwrapped_caption_shrinks_to_the_width()
    {
        // "要求 3/10 +" is 2 wide + 7 narrow characters = 5.5 em: 18 px (99 px) fits 100, 19 px does not.
        var settings = new TextLayoutSettings { Width = 100, Height = 42, Wrap = false, AutoSize = true, MinSize = 13, MaxSize = 19,
            Alignment = TextAlignment.MiddleCenter };
        var layout = TextLayout.Layout("要求 3/10 +", false, Measurer, settings);
        Assert.Equal(18f, layout.FontSize);
        Assert.Single(layout.Lines);
        Assert.Equal(0.5f, layout.Lines[0].X, 3);
    }

    [Fact]
    public void middle_aligned_truncated_text_centres_the_lines_it_keeps()
    {
        var layout = TextLayout.Layout("a\nb\nc", false, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = 50, Height = 25, Alignment = TextAlignment.MiddleLeft, Overflow = TextOverflow.Truncate });
        Assert.Equal(2, layout.Lines.Count);
        // Two lines are 20 px high: the block spans 2.5 .. 22.5.
        Assert.Equal(22.5f - 8f, layout.Lines[0].Baseline, 3);
        Assert.Equal(22.5f - 18f, layout.Lines[1].Baseline, 3);
    }

    [Fact]
    public void best_fit_shrinks_rather_than_splitting_a_latin_word()
    {
        // "abcdefgh" is 4 em wide: at 10 px it fits 40 px in one line; at 11 px it would break mid-word into
        // two lines, which still fit the height but do not count as fitting.
        var settings = new TextLayoutSettings { Width = 40, Height = 100, AutoSize = true, MinSize = 5, MaxSize = 20 };
        Assert.Equal(10f, TextLayout.Layout("abcdefgh", false, Measurer, settings).FontSize);
    }

    [Fact]
    public void glyphs_carry_style_and_source_index_and_strikes_become_segments()
    {
        var red = new Vector4(1, 0, 0, 1);
        var layout = TextLayout.Layout("<color=#FF0000><s>ab</s></color> c<b>d</b>", true, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = 100, Height = 20, Color = new Vector4(0, 0, 0, 1) });
        Assert.Equal([18, 19, 32, 33, 37], layout.Glyphs.Select(g => g.SourceIndex).ToArray());
        Assert.Equal(red, layout.Glyphs[0].Color);
        Assert.Equal(new Vector4(0, 0, 0, 1), layout.Glyphs[2].Color);
        Assert.True(layout.Glyphs[4].Bold);
        var strike = Assert.Single(layout.Strikes);
        Assert.Equal(0f, strike.X0);
        Assert.Equal(10f, strike.X1);
        Assert.Equal(layout.Glyphs[0].Baseline + 3f, strike.Y, 3);
        Assert.Equal(red, strike.Color);
    }

    [Fact]
    public void a_struck_line_that_wraps_gets_one_segment_per_line_without_the_hanging_space()
    {
        var layout = TextLayout.Layout("<s>hello world</s>", true, Measurer,
            new TextLayoutSettings { FontSize = 10, Width = 40, Height = 100 });
        Assert.Equal(2, layout.Strikes.Count);
        Assert.Equal((0f, 25f), (layout.Strikes[0].X0, layout.Strikes[0].X1));
        Assert.Equal((0f, 25f), (layout.Strikes[1].X0, layout.Strikes[1].X1));
    }
}
