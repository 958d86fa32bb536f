using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Lays text runs out in a box: line breaking (spaces for latin words, between CJK characters, with
/// kinsoku: no closing punctuation at a line start, no opening punctuation at a line end; overlong words
/// break between characters), explicit "\n" breaks, nine-way alignment, overflow handling and best-fit
/// sizing. One instance keeps its buffers between calls; results stay valid until the next call.
/// </summary>
public sealed class TextLayout
{
    struct Item
    {
        public int Codepoint;
        public int Source;
        public int Run;
        public float Advance;
        public bool GraphemeStart;
        public bool BreakBefore;     // a line may break before this item
        public bool Space;           // hangs at a line end
        public bool Newline;
        public bool ZeroWidth;
    }

    readonly struct LineSpan(int start, int end, int visibleEnd, float width, bool forcedCharBreak)
    {
        public readonly int Start = start, End = end, VisibleEnd = visibleEnd; // items [Start, End); hanging spaces from VisibleEnd
        public readonly float Width = width;
        public readonly bool ForcedCharBreak = forcedCharBreak;
    }

    const float Epsilon = 0.01f;
    const int Ellipsis = 0x2026;

    readonly List<Item> items = new();
    readonly List<LineSpan> spans = new();
    readonly List<TextGlyph> glyphs = new();
    readonly List<TextLine> lines = new();
    readonly List<TextStrike> strikes = new();
    readonly StringBuilder plain = new();
    bool[] starts = new bool[64];
    IReadOnlyList<TextRun> runs = Array.Empty<TextRun>();
    ITextMeasurer? measurer;
    float itemsSize = float.NaN;

    public IReadOnlyList<TextGlyph> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;
    public IReadOnlyList<TextStrike> Strikes => strikes;
    /// <summary>The font size used (the chosen one when auto-sizing).</summary>
    public float FontSize { get; private set; }
    public FontLineMetrics Metrics { get; private set; }
    /// <summary>Widest line (hanging spaces excluded) and height of the whole block, before overflow handling.</summary>
    public float TextWidth { get; private set; }
    public float TextHeight { get; private set; }
    /// <summary>True when the text needed more room than the box gave (before truncation).</summary>
    public bool Overflowed { get; private set; }
    /// <summary>True when lines or glyphs were dropped by truncation or ellipsis.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays out the runs in the box of the settings.</summary>
    public void Build(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer, TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(textRuns);
        ArgumentNullException.ThrowIfNull(textMeasurer);
        ArgumentNullException.ThrowIfNull(settings);
        Prepare(textRuns, textMeasurer);

        float size = settings.FontSize;
        if (settings.AutoSize) size = ChooseSize(settings);
        Emit(size, settings);
    }

    /// <summary>Width of the widest line without wrapping (explicit breaks still apply).</summary>
    public float PreferredWidth(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer, float fontSize)
    {
        Prepare(textRuns, textMeasurer);
        Measure(fontSize);
        Break(float.PositiveInfinity, wrap: false);
        float w = 0;
        foreach (var s in spans) w = MathF.Max(w, s.Width);
        return w;
    }

    /// <summary>Height of the text laid out at the width (wrapping as given) with unlimited height.</summary>
    public float PreferredHeight(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer, float fontSize, float width,
        bool wrap = true, float lineSpacing = 1f)
    {
        Prepare(textRuns, textMeasurer);
        Measure(fontSize);
        Break(width, wrap);
        return BlockHeight(spans.Count, textMeasurer.GetLineMetrics(fontSize, false), lineSpacing);
    }

    /// <summary>Convenience: lays out a plain or rich string with a fresh layout.</summary>
    public static TextLayout Layout(string text, bool richText, ITextMeasurer textMeasurer, TextLayoutSettings settings)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text, richText), textMeasurer, settings);
        return layout;
    }

    static float BlockHeight(int lineCount, FontLineMetrics m, float lineSpacing) =>
        lineCount == 0 ? 0f : m.Ascent + m.Descent + (lineCount - 1) * m.LineHeight * lineSpacing;

    // ---- preparation -------------------------------------------------------------------------------

    void Prepare(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer)
    {
        runs = textRuns;
        measurer = textMeasurer;
        itemsSize = float.NaN;
        items.Clear();
        string all;
        if (textRuns.Count == 1) all = textRuns[0].Text;
        else
        {
            plain.Clear();
            foreach (var r in textRuns) plain.Append(r.Text);
            all = plain.ToString();
        }

        // Grapheme cluster starts over the whole text, so clusters that span runs stay whole.
        if (starts.Length < all.Length + 1) starts = new bool[Math.Max(all.Length + 1, starts.Length * 2)];
        Array.Clear(starts, 0, all.Length + 1);
        for (int p = 0; p < all.Length; p += Math.Max(1, StringInfo.GetNextTextElementLength(all, p))) starts[p] = true;

        int offset = 0;
        for (int r = 0; r < textRuns.Count; r++)
        {
            var text = textRuns[r].Text;
            for (int i = 0; i < text.Length;)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
                int cp = rune.Value;
                if (cp == '\r' && i + 1 < text.Length && text[i + 1] == '\n') { i += used; continue; }
                bool newline = cp is '\n' or '\r' or 0x2028 or 0x2029;
                items.Add(new Item
                {
                    Codepoint = cp,
                    Source = textRuns[r].SourceStart + i,
                    Run = r,
                    GraphemeStart = starts[offset + i],
                    Space = LineBreakRules.IsBreakingSpace(cp),
                    Newline = newline,
                    ZeroWidth = !newline && LineBreakRules.IsZeroWidth(cp),
                });
                i += used;
            }
            offset += text.Length;
        }

        // Break opportunities (before item i); independent of the font size.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 1; i < span.Length; i++)
        {
            ref var cur = ref span[i];
            ref readonly var prev = ref span[i - 1];
            if (prev.Newline) { cur.BreakBefore = true; continue; }
            if (!cur.GraphemeStart || cur.Space || cur.Newline) continue;
            int a = PrevVisible(span, i), b = cur.Codepoint;
            if (LineBreakRules.IsNoLineStart(b) || a >= 0 && LineBreakRules.IsNoLineEnd(a) && !prev.Space) continue;
            if (prev.Space || prev.Codepoint == 0x200B) { cur.BreakBefore = true; continue; }
            if (a >= 0 && (LineBreakRules.IsCjkBreakable(a) || LineBreakRules.IsCjkBreakable(b))) cur.BreakBefore = true;
        }
    }

    // Code point of the last non-zero-width item before i (the character a line would end with).
    static int PrevVisible(Span<Item> span, int i)
    {
        for (int j = i - 1; j >= 0; j--)
            if (!span[j].ZeroWidth && !LineBreakRules.IsMark(span[j].Codepoint)) return span[j].Codepoint;
        return -1;
    }

    void Measure(float size)
    {
        if (size == itemsSize) return;
        itemsSize = size;
        var m = measurer!;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        float spaceAdvance = -1;
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            bool bold = runs[it.Run].Bold;
            if (it.Newline || it.ZeroWidth) it.Advance = 0;
            else if (it.Codepoint == '\t')
            {
                if (spaceAdvance < 0) spaceAdvance = m.GetAdvance(' ', size, false);
                it.Advance = 4 * spaceAdvance;
            }
            else if (LineBreakRules.IsMark(it.Codepoint) && !m.HasGlyph(it.Codepoint)) it.Advance = 0;
            else
            {
                it.Advance = m.GetAdvance(it.Codepoint, size, bold);
                if (i + 1 < span.Length && !span[i + 1].Newline)
                    it.Advance += m.GetKerning(it.Codepoint, span[i + 1].Codepoint, size, bold);
            }
        }
    }

    // ---- line breaking -----------------------------------------------------------------------------

    void Break(float width, bool wrap)
    {
        spans.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        if (span.Length == 0) return;
        float limit = wrap ? width + Epsilon : float.PositiveInfinity;
        int start = 0;
        while (start <= span.Length)
        {
            float w = 0;                // width up to i, hanging spaces excluded
            float run = 0;              // width up to i including spaces
            int lastBreak = -1;
            bool forced = false;
            int i = start;
            int end = -1;
            for (; i < span.Length; i++)
            {
                ref readonly var it = ref span[i];
                if (it.Newline) { end = i + 1; break; }
                if (i > start && it.BreakBefore) lastBreak = i;
                if (it.Space || it.ZeroWidth) { run += it.Advance; continue; }
                float next = run + it.Advance;
                if (next > limit && i > start)
                {
                    if (lastBreak > start) end = lastBreak;
                    else
                    {
                        // Overlong word: break before the cluster that does not fit (at least one cluster stays).
                        int g = i;
                        while (g > start && !span[g].GraphemeStart) g--;
                        if (g == start) { g = i + 1; while (g < span.Length && !span[g].GraphemeStart && !span[g].Newline) g++; }
                        end = g;
                        forced = true;
                    }
                    break;
                }
                run = next;
                w = run;
            }
            if (end < 0) end = span.Length;
            AddSpan(span, start, end, forced);
            if (end >= span.Length)
            {
                // A text ending in a line break has an empty last line.
                if (span[^1].Newline) spans.Add(new LineSpan(span.Length, span.Length, span.Length, 0, false));
                break;
            }
            start = end;
        }
    }

    void AddSpan(Span<Item> span, int start, int end, bool forced)
    {
        int contentEnd = end;
        if (contentEnd > start && span[contentEnd - 1].Newline) contentEnd--;
        int visibleEnd = contentEnd;
        while (visibleEnd > start && (span[visibleEnd - 1].Space || span[visibleEnd - 1].ZeroWidth)) visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += span[i].Advance;
        spans.Add(new LineSpan(start, end, visibleEnd, w, forced));
    }

    // ---- sizing ------------------------------------------------------------------------------------

    bool Fits(float size, TextLayoutSettings s)
    {
        Measure(size);
        Break(s.Width, s.Wrap);
        var m = measurer!.GetLineMetrics(size, false);
        if (BlockHeight(spans.Count, m, s.LineSpacing) > s.Height + Epsilon) return false;
        foreach (var l in spans)
        {
            if (l.Width > s.Width + Epsilon) return false;
            if (l.ForcedCharBreak && !IsCjkLine(l)) return false; // a latin word split in two does not fit
        }
        return true;
    }

    bool IsCjkLine(LineSpan l)
    {
        // The break before this line's end fell inside a run of characters none of which allow breaks;
        // for CJK text that only happens inside long kinsoku chains, which we accept.
        int last = l.VisibleEnd - 1;
        return last >= l.Start && LineBreakRules.IsCjkBreakable(items[last].Codepoint);
    }

    /// <summary>Best fit: the maximum size, then each whole size below it, down to the minimum; the first that fits.
    /// When none fits the minimum is used.</summary>
    float ChooseSize(TextLayoutSettings s)
    {
        float max = MathF.Max(s.MaxSize, s.MinSize), min = MathF.Max(0.5f, MathF.Min(s.MinSize, s.MaxSize));
        if (Fits(max, s)) return max;
        for (float size = MathF.Ceiling(max) - 1; size > min; size--)
            if (Fits(size, s)) return size;
        return min;
    }

    // ---- output ------------------------------------------------------------------------------------

    void Emit(float size, TextLayoutSettings s)
    {
        glyphs.Clear(); lines.Clear(); strikes.Clear();
        FontSize = size;
        Measure(size);
        Break(s.Width, s.Wrap);
        var m = measurer!.GetLineMetrics(size, false);
        Metrics = m;
        float lineStep = m.LineHeight * s.LineSpacing;

        TextWidth = 0;
        foreach (var l in spans) TextWidth = MathF.Max(TextWidth, l.Width);
        TextHeight = BlockHeight(spans.Count, m, s.LineSpacing);
        Overflowed = TextHeight > s.Height + Epsilon || TextWidth > s.Width + Epsilon;
        Truncated = false;

        int keep = spans.Count;
        bool cut = s.Overflow != TextOverflow.Overflow;
        if (cut)
            while (keep > 1 && BlockHeight(keep, m, s.LineSpacing) > s.Height + Epsilon) keep--;
        bool droppedLines = keep < spans.Count;
        Truncated = droppedLines;
        float blockHeight = BlockHeight(keep, m, s.LineSpacing);

        int v = (int)s.Alignment / 3, h = (int)s.Alignment % 3;
        float top = v switch
        {
            0 => s.Height,
            1 => (s.Height + blockHeight) / 2f,
            _ => blockHeight,
        };

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int li = 0; li < keep; li++)
        {
            var l = spans[li];
            float baseline = top - m.Ascent - li * lineStep;
            int first = glyphs.Count;
            int visibleEnd = l.VisibleEnd, end = l.End;
            bool ellipsis = false;
            bool tooWide = !s.Wrap && l.Width > s.Width + Epsilon;
            float width = l.Width;
            if (cut && (tooWide || droppedLines && li == keep - 1))
            {
                float room = s.Width;
                if (s.Overflow == TextOverflow.Ellipsis)
                {
                    room -= EllipsisAdvance(size, span, l);
                    ellipsis = true;
                }
                // Cut whole clusters off the end until the rest fits the room.
                float w = l.Width;
                int ve = visibleEnd;
                while (ve > l.Start && w > room + Epsilon)
                {
                    do { ve--; w -= span[ve].Advance; } while (ve > l.Start && !span[ve].GraphemeStart);
                }
                while (ve > l.Start && (span[ve - 1].Space || span[ve - 1].ZeroWidth)) { ve--; w -= span[ve].Advance; }
                if (ve < visibleEnd || ellipsis) Truncated = true;
                visibleEnd = ve;
                end = ve;
                width = MathF.Max(0, w);
            }
            float lineWidth = width + (ellipsis ? EllipsisAdvance(size, span, l) : 0);
            float x0 = h switch
            {
                0 => 0f,
                1 => (s.Width - lineWidth) / 2f,
                _ => s.Width - lineWidth,
            };
            float x = x0;
            for (int i = l.Start; i < end; i++)
            {
                ref readonly var it = ref span[i];
                if (it.Newline) break;
                var run = runs[it.Run];
                if (!it.ZeroWidth)
                    glyphs.Add(new TextGlyph(it.Codepoint, x, baseline, it.Advance, run.Color ?? s.Color, run.Bold,
                        run.Strike && i < visibleEnd, it.Source, li));
                x += it.Advance;
            }
            if (ellipsis)
            {
                var style = EllipsisStyle(span, l, l.VisibleEnd); // the style the room was reserved with
                float adv = measurer.GetAdvance(Ellipsis, size, style.Bold);
                glyphs.Add(new TextGlyph(Ellipsis, x0 + width, baseline, adv, style.Color ?? s.Color, style.Bold, style.Strike, -1, li));
            }
            int srcStart = l.Start < span.Length ? span[l.Start].Source : SourceEnd();
            int srcEnd = end < span.Length ? span[end].Source : SourceEnd();
            if (end > l.Start && end <= span.Length && span[end - 1].Newline) srcEnd = span[end - 1].Source;
            lines.Add(new TextLine(first, glyphs.Count - first, x0, baseline, lineWidth, m.Ascent, m.Descent, srcStart, srcEnd));
            AddStrikes(first, glyphs.Count, baseline, m);
        }
    }

    int SourceEnd()
    {
        if (runs.Count == 0) return 0;
        var r = runs[^1];
        return r.SourceStart + r.Text.Length;
    }

    float EllipsisAdvance(float size, Span<Item> span, LineSpan l) =>
        measurer!.GetAdvance(Ellipsis, size, EllipsisStyle(span, l, l.VisibleEnd).Bold);

    TextRun EllipsisStyle(Span<Item> span, LineSpan l, int visibleEnd)
    {
        int i = Math.Min(visibleEnd, l.End) - 1;
        if (i < l.Start) i = l.Start;
        return i < span.Length ? runs[span[i].Run] : runs.Count > 0 ? runs[^1] : default;
    }

    void AddStrikes(int first, int end, float baseline, FontLineMetrics m)
    {
        int i = first;
        while (i < end)
        {
            var g = glyphs[i];
            if (!g.Strike) { i++; continue; }
            int j = i;
            float x1 = g.X + g.Advance;
            while (j + 1 < end && glyphs[j + 1].Strike && glyphs[j + 1].Color == g.Color) { j++; x1 = glyphs[j].X + glyphs[j].Advance; }
            strikes.Add(new TextStrike(g.X, x1, baseline + m.StrikeoutPosition, MathF.Max(1f, m.StrikeoutThickness), g.Color));
            i = j + 1;
        }
    }
}
