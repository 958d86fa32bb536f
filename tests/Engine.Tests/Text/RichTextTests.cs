/*
 * Checks how RichText turns tagged text into runs with bold, strike and colour, and how Strip
 * removes the tags. Describe and Hex flatten the runs into one string, so a test row can state
 * text, style and run borders together.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Text;

public class RichTextTests
{
    // Runs written as text|flags|colour, flags b and s; colour as hex or "-".
    private static string Describe(IEnumerable<TextRun> runs) => string.Join(" ", runs.Select(r =>
        $"[{r.Text}|{(r.Bold ? "b" : "")}{(r.Strike ? "s" : "")}|{(r.Color is { } c ? Hex(c) : "-")}]"));

    /// <summary>
    /// Components run from 0 to 1 and are scaled to 0 to 255; rounding brings a parsed 80 back as
    /// 80 where plain truncation could fall one short.
    /// </summary>
    private static string Hex(Vector4 c) => string.Concat(new[] { c.X, c.Y, c.Z, c.W }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Closing a tag restores the state before it: the inner &lt;/b&gt; leaves y bold, and the
    /// inner &lt;/color&gt; brings FF0000 back. A colour without alpha gets FF. x and y stay
    /// separate runs though their style is equal, and an empty pair gives no run.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain||-]")]
    [InlineData("a<b>b</b>c", "[a||-] [b|b|-] [c||-]")]
    [InlineData("<b><s>x</s>y</b>z", "[x|bs|-] [y|b|-] [z||-]")]
    [InlineData("<b><b>x</b>y</b>z", "[x|b|-] [y|b|-] [z||-]")]
    [InlineData("<B>x</B>", "[x|b|-]")]
    [InlineData("<b>open to the end", "[open to the end|b|-]")]
    [InlineData("<color=#2B6B3D><s>met</s></color>", "[met|s|2B6B3DFF]")]
    [InlineData("<color=#FF0000>r<color=#00ff0080>g</color>r</color>", "[r||FF0000FF] [g||00FF0080] [r||FF0000FF]")]
    // Malformed or unknown tags stay as they are written.
    [InlineData("<b", "[<b||-]")]
    [InlineData("a</b>c", "[a</b>c||-]")]
    [InlineData("<i>x</i>", "[<i>x</i>||-]")]
    [InlineData("<color=red>x</color>", "[<color=red>x</color>||-]")]
    [InlineData("<color=#12345>x", "[<color=#12345>x||-]")]
    [InlineData("<color=#GGGGGG>x", "[<color=#GGGGGG>x||-]")]
    [InlineData("1 < 2 > 0", "[1 < 2 > 0||-]")]
    [InlineData("<<b>x</b>", "[<||-] [x|b|-]")]
    [InlineData("<b>x</s>", "[x</s>|b|-]")]
    [InlineData("<b></b>", "")]
    public void rich_text_splits_into_styled_runs_and_keeps_malformed_tags_as_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text, richText: true)));
    }

    [Fact]
    public void switched_off_every_tag_is_text()
    {
        Assert.Equal("[<b>x</b>||-]", Describe(RichText.Parse("<b>x</b>", richText: false)));
        Assert.Equal("<b>x</b>", RichText.Strip("<b>x</b>", richText: false));
        Assert.Equal("x and y", RichText.Strip("<b>x</b> and <color=#000000>y</color>", richText: true));
    }

    [Fact]
    public void runs_know_where_they_start_in_the_source()
    {
        var runs = RichText.Parse("a<b>bc</b>d", true);
        // Positions count the tags: <b> fills 1 to 3, so bc starts at 4, and </b> fills 6 to 9, so
        // d starts at 10.
        Assert.Equal([0, 4, 10], runs.Select(r => r.SourceStart).ToArray());
    }
}
