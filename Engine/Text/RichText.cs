using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The rich-text subset of the interface: &lt;b&gt;…&lt;/b&gt;, &lt;s&gt;…&lt;/s&gt; (struck through) and
/// &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; … &lt;/color&gt;. Tags nest; a tag left open runs to the end.
/// Anything else that looks like a tag, and a closing tag with nothing open, is shown as written.
/// With rich text off the whole text is one literal run.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text, bool richText)
    {
        var runs = new List<TextRun>();
        Parse(text, richText, runs);
        return runs;
    }

    /// <summary>Parses into an existing list (cleared first), to reuse it between layouts.</summary>
    public static void Parse(string? text, bool richText, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!richText || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, 0));
            return;
        }

        int bold = 0, strike = 0;
        var colors = new List<Vector4>();
        var runStart = 0; // start of pending literal text
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            var close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                break;
            }

            var nextOpen = text.IndexOf('<', i + 1, close - i - 1);
            if (nextOpen >= 0) { i = nextOpen; continue; } // this '<' is literal
            var tag = text.AsSpan(i + 1, close - i - 1);
            var known = true;
            int b = bold, s = strike;
            Vector4? push = null;
            var pop = false;
            if (Is(tag, "b"))
            {
                b++;
            }
            else if (Is(tag, "/b")) { if (b > 0)
                {
                    b--;
                }
                else
                {
                    known = false;
                }
            }
            else if (Is(tag, "s"))
            {
                s++;
            }
            else if (Is(tag, "/s")) { if (s > 0)
                {
                    s--;
                }
                else
                {
                    known = false;
                }
            }
            else if (Is(tag, "/color")) { if (colors.Count > 0)
                {
                    pop = true;
                }
                else
                {
                    known = false;
                }
            }
            else if (tag.Length > 6 && tag[..6].Equals("color=", StringComparison.OrdinalIgnoreCase) && TryParseHex(tag[6..], out var c))
            {
                push = c;
            }
            else
            {
                known = false;
            }

            if (!known) { i++; continue; }
            Flush(text, runStart, i, bold, strike, colors, runs);
            bold = b; strike = s;
            if (push is { } pc)
            {
                colors.Add(pc);
            }

            if (pop)
            {
                colors.RemoveAt(colors.Count - 1);
            }

            i = close + 1;
            runStart = i;
        }
        Flush(text, runStart, text.Length, bold, strike, colors, runs);
    }

    /// <summary>The text without its recognised tags, as it reads on screen.</summary>
    public static string Strip(string? text, bool richText)
    {
        var runs = Parse(text, richText);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static void Flush(string text, int start, int end, int bold, int strike, List<Vector4> colors, List<TextRun> runs)
    {
        if (end <= start)
        {
            return;
        }

        runs.Add(new TextRun(text.Substring(start, end - start), start, bold > 0, strike > 0,
            colors.Count > 0 ? colors[^1] : null));
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" into a colour of four 0..1 floats.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> value, out Vector4 color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#')
        {
            return false;
        }

        var hex = value[1..];
        foreach (var ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        var v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = new Vector4((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
