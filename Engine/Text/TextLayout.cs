/*
 * Turns styled text runs into positioned glyphs, lines and strike bars inside a box. Prepare
 * splits the runs into one item per code point and marks where a line may break; Measure then
 * gives the items their advances at one font size, and Break groups them into line spans. Build
 * runs these steps, with ChooseSize trying sizes through Fits when auto-sizing is on, and ends in
 * Emit, which trims, aligns and writes the results. The preferred-size methods stop after Break.
 * The order matters because the steps share the item and span lists: Break reads advances that
 * Measure wrote for the current size.
 */
using System.Globalization;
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
    /// <summary>
    /// One decoded code point. Prepare fills everything except Advance, which depends on the font
    /// size and is written by Measure, so trying another size does not repeat the decoding.
    /// </summary>
    private struct Item
    {
        public int Codepoint;
        /// <summary>
        /// UTF-16 index in the source text: the run's SourceStart plus the position inside the run,
        /// so skipped tags are counted.
        /// </summary>
        public int Source;
        public int Run;
        /// <summary>
        /// Includes the kerning towards the next item, so the plain sum of advances gives the width
        /// of a stretch.
        /// </summary>
        public float Advance;
        /// <summary>
        /// False for the later code points of a cluster. Line breaking and truncation look for this
        /// flag so that they cut between clusters.
        /// </summary>
        public bool GraphemeStart;
        public bool BreakBefore;     // a line may break before this item
        public bool Space;           // hangs at a line end
        public bool Newline;
        public bool ZeroWidth;
    }

    /// <summary>
    /// One line as a range of item indices. A newline that ends the line lies inside [Start, End)
    /// but before neither VisibleEnd nor Width is it counted.
    /// </summary>
    private readonly struct LineSpan(int start, int end, int visibleEnd, float width, bool forcedCharBreak)
    {
        public readonly int Start = start, End = end, VisibleEnd = visibleEnd; // items [Start, End); hanging spaces from VisibleEnd
        public readonly float Width = width;
        /// <summary>
        /// Set when the end of this line splits a word for lack of a break opportunity; Fits uses
        /// it to reject a size.
        /// </summary>
        public readonly bool ForcedCharBreak = forcedCharBreak;
    }

    /// <summary>
    /// Slack in pixels for comparisons with the box, so that rounding in summed advances does not
    /// wrap or reject text that fits exactly.
    /// </summary>
    private const float Epsilon = 0.01f;
    private const int Ellipsis = 0x2026;

    private readonly List<Item> items = new();
    private readonly List<LineSpan> spans = new();
    private readonly List<TextGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();
    private readonly List<TextStrike> strikes = new();
    private readonly StringBuilder plain = new();
    /// <summary>
    /// Cluster starts by index in the joined text of the runs. It only grows, so it may be longer
    /// than the current text; Prepare clears the part it uses.
    /// </summary>
    private bool[] starts = new bool[64];
    private IReadOnlyList<TextRun> runs = Array.Empty<TextRun>();
    private ITextMeasurer? measurer;
    /// <summary>
    /// Size the advances in items were measured at. NaN equals no number, so it forces the next
    /// Measure to run.
    /// </summary>
    private float itemsSize = float.NaN;

    /// <summary>
    /// The live buffer, not a copy: the next Build clears and refills it, so copy what must outlast
    /// that.
    /// </summary>
    public IReadOnlyList<TextGlyph> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;
    public IReadOnlyList<TextStrike> Strikes => strikes;
    /// <summary>The font size used (the chosen one when auto-sizing).</summary>
    public float FontSize { get; private set; }
    /// <summary>
    /// Metrics of the regular face; they set the line positions even where runs are bold.
    /// </summary>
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
        // The checks come before Prepare, so a null argument leaves the previous layout untouched.
        ArgumentNullException.ThrowIfNull(textRuns);
        ArgumentNullException.ThrowIfNull(textMeasurer);
        ArgumentNullException.ThrowIfNull(settings);
        Prepare(textRuns, textMeasurer);

        var size = settings.FontSize;
        if (settings.AutoSize)
        {
            size = ChooseSize(settings);
        }

        // Emit measures and breaks again at the final size, because the spans left by ChooseSize
        // may belong to another size it tried.
        Emit(size, settings);
    }

    /// <summary>Width of the widest line without wrapping (explicit breaks still apply).</summary>
    public float PreferredWidth(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer, float fontSize)
    {
        Prepare(textRuns, textMeasurer);
        Measure(fontSize);
        // With wrapping off only newline items end a line, so the widest span is the natural
        // width. Glyphs, lines and FontSize keep what the last Build stored, while items and spans
        // are replaced.
        Break(float.PositiveInfinity, wrap: false);
        float w = 0;
        foreach (var s in spans)
        {
            w = MathF.Max(w, s.Width);
        }

        return w;
    }

    /// <summary>Height of the text laid out at the width (wrapping as given) with unlimited height.</summary>
    public float PreferredHeight(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer, float fontSize, float width,
        bool wrap = true, float lineSpacing = 1f)
    {
        Prepare(textRuns, textMeasurer);
        Measure(fontSize);
        Break(width, wrap);
        // An empty text has no spans and gives 0. A text ending in a newline counts its empty last
        // line.
        return BlockHeight(spans.Count, textMeasurer.GetLineMetrics(fontSize, false), lineSpacing);
    }

    /// <summary>Convenience: lays out a plain or rich string with a fresh layout.</summary>
    public static TextLayout Layout(string text, bool richText, ITextMeasurer textMeasurer, TextLayoutSettings settings)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text, richText), textMeasurer, settings);
        return layout;
    }

    /// <summary>
    /// The first line takes ascent plus descent, and each further line adds one spaced line height.
    /// With ascent 12, descent 4, line height 20 and spacing 1, three lines give 16 + 2 * 20 = 56,
    /// not 60, as no gap follows the last line.
    /// </summary>
    private static float BlockHeight(int lineCount, FontLineMetrics m, float lineSpacing) =>
        lineCount == 0 ? 0f : m.Ascent + m.Descent + (lineCount - 1) * m.LineHeight * lineSpacing;

    // ---- preparation -------------------------------------------------------------------------------

    private void Prepare(IReadOnlyList<TextRun> textRuns, ITextMeasurer textMeasurer)
    {
        runs = textRuns;
        measurer = textMeasurer;
        // New items have no advances yet, even if the next size equals the previous one.
        itemsSize = float.NaN;
        items.Clear();
        string all;
        if (textRuns.Count == 1)
        {
            all = textRuns[0].Text;
        }
        else
        {
            plain.Clear();
            foreach (var r in textRuns)
            {
                plain.Append(r.Text);
            }

            all = plain.ToString();
        }

        // Grapheme cluster starts over the whole text, so clusters that span runs stay whole.
        if (starts.Length < all.Length + 1)
        {
            starts = new bool[Math.Max(all.Length + 1, starts.Length * 2)];
        }

        // Flags from an earlier text would otherwise mark false cluster starts.
        Array.Clear(starts, 0, all.Length + 1);
        for (var p = 0; p < all.Length; p += Math.Max(1, StringInfo.GetNextTextElementLength(all, p)))
        {
            starts[p] = true;
        }

        // Start of the current run in the joined text. It indexes starts, whereas Source uses the
        // run's own SourceStart; the two differ once tags were removed.
        var offset = 0;
        for (var r = 0; r < textRuns.Count; r++)
        {
            var text = textRuns[r].Text;
            for (var i = 0; i < text.Length;)
            {
                // An unpaired surrogate decodes to U+FFFD with one unit used, so the loop still
                // moves on.
                Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
                var cp = rune.Value;
                // In "\r\n" the '\r' yields no item and the '\n' alone becomes the newline, so the
                // pair breaks the line once.
                if (cp == '\r' && i + 1 < text.Length && text[i + 1] == '\n') { i += used; continue; }
                var newline = cp is '\n' or '\r' or 0x2028 or 0x2029;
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
        for (var i = 1; i < span.Length; i++)
        {
            ref var cur = ref span[i];
            ref readonly var prev = ref span[i - 1];
            if (prev.Newline) { cur.BreakBefore = true; continue; }
            // No break inside a cluster, and none before a space or newline: those stay with the
            // line they end.
            if (!cur.GraphemeStart || cur.Space || cur.Newline)
            {
                continue;
            }

            // Looking past joiners and marks lets the rules judge the base character: an accent
            // after a CJK character does not hide it.
            int a = PrevVisible(span, i), b = cur.Codepoint;
            // A forbidden line start holds even after a space, while a forbidden line end is
            // lifted by one. So "「" keeps the next character with it, and "、" stays on the line of
            // the character before it.
            if (LineBreakRules.IsNoLineStart(b) || a >= 0 && LineBreakRules.IsNoLineEnd(a) && !prev.Space)
            {
                continue;
            }

            // U+200B, the zero width space, allows a break although it takes no room.
            if (prev.Space || prev.Codepoint == 0x200B) { cur.BreakBefore = true; continue; }
            // One CJK neighbour is enough, so mixed text may break between a latin letter and an
            // ideograph.
            if (a >= 0 && (LineBreakRules.IsCjkBreakable(a) || LineBreakRules.IsCjkBreakable(b)))
            {
                cur.BreakBefore = true;
            }
        }
    }

    // Code point of the last non-zero-width item before i (the character a line would end with).
    private static int PrevVisible(Span<Item> span, int i)
    {
        for (var j = i - 1; j >= 0; j--)
        {
            if (!span[j].ZeroWidth && !LineBreakRules.IsMark(span[j].Codepoint))
            {
                return span[j].Codepoint;
            }
        }

        // Nothing visible precedes; the caller tests for a negative value before using it as a
        // character.
        return -1;
    }

    private void Measure(float size)
    {
        // Fits and Emit may ask for the same size in turn; the advances are then still valid.
        if (size == itemsSize)
        {
            return;
        }

        itemsSize = size;
        var m = measurer!;
        // The span writes into the list's own storage, which is needed because Item is a struct.
        // Nothing may be added to items while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        float spaceAdvance = -1;
        for (var i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            var bold = runs[it.Run].Bold;
            if (it.Newline || it.ZeroWidth)
            {
                it.Advance = 0;
            }
            else if (it.Codepoint == '\t')
            {
                if (spaceAdvance < 0)
                {
                    spaceAdvance = m.GetAdvance(' ', size, false);
                }

                // A tab is a fixed four regular spaces wide and does not align to tab stops.
                it.Advance = 4 * spaceAdvance;
            }
            else if (LineBreakRules.IsMark(it.Codepoint) && !m.HasGlyph(it.Codepoint))
            {
                // Without a glyph of its own the mark must not widen the line by a fallback
                // advance.
                it.Advance = 0;
            }
            else
            {
                it.Advance = m.GetAdvance(it.Codepoint, size, bold);
                // A newline ends the line, so there is no neighbour to kern with.
                if (i + 1 < span.Length && !span[i + 1].Newline)
                {
                    it.Advance += m.GetKerning(it.Codepoint, span[i + 1].Codepoint, size, bold);
                }
            }
        }
    }

    // ---- line breaking -----------------------------------------------------------------------------

    private void Break(float width, bool wrap)
    {
        // Greedy breaking: each line takes items until one passes the limit, then ends at the last
        // opportunity. With 10 px characters and width 50, "hello world" fills 50 with "hello",
        // the space hangs, and 'w' would reach 70; the break before 'w' gives [0, 6) with width
        // 50.
        spans.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        if (span.Length == 0)
        {
            return;
        }

        var limit = wrap ? width + Epsilon : float.PositiveInfinity;
        var start = 0;
        while (start <= span.Length)
        {
            float w = 0;                // width up to i, hanging spaces excluded
            float run = 0;              // width up to i including spaces
            var lastBreak = -1;
            var forced = false;
            var i = start;
            var end = -1;
            for (; i < span.Length; i++)
            {
                ref readonly var it = ref span[i];
                if (it.Newline) { end = i + 1; break; }
                if (i > start && it.BreakBefore)
                {
                    lastBreak = i;
                }

                // Spaces add to the running width but are not tested against the limit, so they
                // can hang past the edge. A visible item after them is tested with their width
                // included.
                if (it.Space || it.ZeroWidth) { run += it.Advance; continue; }
                var next = run + it.Advance;
                // The first item of a line is accepted even if too wide; otherwise the line would
                // stay empty and the loop would not advance.
                if (next > limit && i > start)
                {
                    if (lastBreak > start)
                    {
                        end = lastBreak;
                    }
                    else
                    {
                        // Overlong word: break before the cluster that does not fit (at least one cluster stays).
                        var g = i;
                        while (g > start && !span[g].GraphemeStart)
                        {
                            g--;
                        }

                        // The line's first cluster is itself too wide, so the line takes all of
                        // it. Newline is tested separately because the '\n' of a "\r\n" pair is
                        // not flagged as a cluster start.
                        if (g == start) { g = i + 1; while (g < span.Length && !span[g].GraphemeStart && !span[g].Newline)
                            {
                                g++;
                            }
                        }
                        end = g;
                        forced = true;
                    }
                    break;
                }
                run = next;
                w = run;
            }
            if (end < 0)
            {
                end = span.Length;
            }

            AddSpan(span, start, end, forced);
            if (end >= span.Length)
            {
                // A text ending in a line break has an empty last line.
                if (span[^1].Newline)
                {
                    spans.Add(new LineSpan(span.Length, span.Length, span.Length, 0, false));
                }

                break;
            }
            start = end;
        }
    }

    private void AddSpan(Span<Item> span, int start, int end, bool forced)
    {
        var contentEnd = end;
        if (contentEnd > start && span[contentEnd - 1].Newline)
        {
            contentEnd--;
        }

        var visibleEnd = contentEnd;
        // Trailing spaces and zero-width items leave the visible part, so centred and
        // right-aligned lines ignore them.
        while (visibleEnd > start && (span[visibleEnd - 1].Space || span[visibleEnd - 1].ZeroWidth))
        {
            visibleEnd--;
        }

        float w = 0;
        for (var i = start; i < visibleEnd; i++)
        {
            w += span[i].Advance;
        }

        spans.Add(new LineSpan(start, end, visibleEnd, w, forced));
    }

    // ---- sizing ------------------------------------------------------------------------------------

    private bool Fits(float size, TextLayoutSettings s)
    {
        // Overwrites the advances and spans with those of the tried size.
        Measure(size);
        Break(s.Width, s.Wrap);
        var m = measurer!.GetLineMetrics(size, false);
        if (BlockHeight(spans.Count, m, s.LineSpacing) > s.Height + Epsilon)
        {
            return false;
        }

        // Wrapping does not rule this out: with wrapping off, or with one cluster wider than the
        // box, a line can still exceed the width.
        foreach (var l in spans)
        {
            if (l.Width > s.Width + Epsilon)
            {
                return false;
            }

            if (l.ForcedCharBreak && !IsCjkLine(l))
            {
                return false; // a latin word split in two does not fit
            }
        }
        return true;
    }

    private bool IsCjkLine(LineSpan l)
    {
        // The break before this line's end fell inside a run of characters none of which allow breaks;
        // for CJK text that only happens inside long kinsoku chains, which we accept.
        var last = l.VisibleEnd - 1;
        return last >= l.Start && LineBreakRules.IsCjkBreakable(items[last].Codepoint);
    }

    /// <summary>Best fit: the maximum size, then each whole size below it, down to the minimum; the first that fits.
    /// When none fits the minimum is used.</summary>
    private float ChooseSize(TextLayoutSettings s)
    {
        // Swapped limits are put in order, and the minimum is held at 0.5 or more.
        float max = MathF.Max(s.MaxSize, s.MinSize), min = MathF.Max(0.5f, MathF.Min(s.MinSize, s.MaxSize));
        if (Fits(max, s))
        {
            return max;
        }

        // From 24.5 with minimum 10 this tries 24, 23 and so on down to 11. The minimum itself is
        // returned untested, since it is used whether it fits or not.
        for (var size = MathF.Ceiling(max) - 1; size > min; size--)
        {
            if (Fits(size, s))
            {
                return size;
            }
        }

        return min;
    }

    // ---- output ------------------------------------------------------------------------------------

    private void Emit(float size, TextLayoutSettings s)
    {
        glyphs.Clear(); lines.Clear(); strikes.Clear();
        FontSize = size;
        Measure(size);
        Break(s.Width, s.Wrap);
        var m = measurer!.GetLineMetrics(size, false);
        Metrics = m;
        var lineStep = m.LineHeight * s.LineSpacing;

        TextWidth = 0;
        foreach (var l in spans)
        {
            TextWidth = MathF.Max(TextWidth, l.Width);
        }

        TextHeight = BlockHeight(spans.Count, m, s.LineSpacing);
        Overflowed = TextHeight > s.Height + Epsilon || TextWidth > s.Width + Epsilon;
        Truncated = false;

        // Number of lines to output. At least one stays, even when the box is lower than a single
        // line.
        var keep = spans.Count;
        var cut = s.Overflow != TextOverflow.Overflow;
        if (cut)
        {
            while (keep > 1 && BlockHeight(keep, m, s.LineSpacing) > s.Height + Epsilon)
            {
                keep--;
            }
        }

        var droppedLines = keep < spans.Count;
        Truncated = droppedLines;
        var blockHeight = BlockHeight(keep, m, s.LineSpacing);

        // The alignment value is row * 3 + column: 5 gives row 1 and column 2, which is middle
        // right.
        int v = (int)s.Alignment / 3, h = (int)s.Alignment % 3;
        // Y grows upwards from the bottom of the box, and top is the upper edge of the block. With
        // height 100 and block 40, the middle row gives 70, leaving 30 above and below.
        var top = v switch
        {
            0 => s.Height,
            1 => (s.Height + blockHeight) / 2f,
            _ => blockHeight,
        };

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (var li = 0; li < keep; li++)
        {
            var l = spans[li];
            var baseline = top - m.Ascent - li * lineStep;
            var first = glyphs.Count;
            int visibleEnd = l.VisibleEnd, end = l.End;
            var ellipsis = false;
            var tooWide = !s.Wrap && l.Width > s.Width + Epsilon;
            var width = l.Width;
            // A line is cut when it is too wide without wrapping, or when it is the last one kept
            // and others were dropped, so that an ellipsis can show the missing lines even if this
            // line fits.
            if (cut && (tooWide || droppedLines && li == keep - 1))
            {
                var room = s.Width;
                if (s.Overflow == TextOverflow.Ellipsis)
                {
                    // The ellipsis takes its room first; the text is then trimmed to what remains.
                    room -= EllipsisAdvance(size, span, l);
                    ellipsis = true;
                }
                // Cut whole clusters off the end until the rest fits the room.
                var w = l.Width;
                var ve = visibleEnd;
                while (ve > l.Start && w > room + Epsilon)
                {
                    // Steps back to a cluster start before testing the width again, so no accent
                    // or joined emoji is left in part.
                    do { ve--; w -= span[ve].Advance; } while (ve > l.Start && !span[ve].GraphemeStart);
                }
                // The cut may expose spaces, which would leave a gap before the ellipsis.
                while (ve > l.Start && (span[ve - 1].Space || span[ve - 1].ZeroWidth)) { ve--; w -= span[ve].Advance; }
                if (ve < visibleEnd || ellipsis)
                {
                    Truncated = true;
                }

                visibleEnd = ve;
                end = ve;
                // Repeated subtraction can end slightly below zero.
                width = MathF.Max(0, w);
            }
            var lineWidth = width + (ellipsis ? EllipsisAdvance(size, span, l) : 0);
            // When overflow is allowed and the line is wider than the box, x0 goes negative:
            // centred text sticks out on both sides, right-aligned text on the left.
            var x0 = h switch
            {
                0 => 0f,
                1 => (s.Width - lineWidth) / 2f,
                _ => s.Width - lineWidth,
            };
            var x = x0;
            // Runs to end, not visibleEnd, so hanging spaces of an uncut line still get glyphs,
            // though without a strike.
            for (var i = l.Start; i < end; i++)
            {
                ref readonly var it = ref span[i];
                if (it.Newline)
                {
                    break;
                }

                var run = runs[it.Run];
                if (!it.ZeroWidth)
                {
                    glyphs.Add(new TextGlyph(it.Codepoint, x, baseline, it.Advance, run.Color ?? s.Color, run.Bold,
                        run.Strike && i < visibleEnd, it.Source, li));
                }

                x += it.Advance;
            }
            if (ellipsis)
            {
                var style = EllipsisStyle(span, l, l.VisibleEnd); // the style the room was reserved with
                var adv = measurer.GetAdvance(Ellipsis, size, style.Bold);
                // Source index -1 marks a glyph that stands for no character of the text.
                glyphs.Add(new TextGlyph(Ellipsis, x0 + width, baseline, adv, style.Color ?? s.Color, style.Bold, style.Strike, -1, li));
            }
            // The empty line after a final newline starts past the last item, so its position
            // comes from the end of the runs.
            var srcStart = l.Start < span.Length ? span[l.Start].Source : SourceEnd();
            var srcEnd = end < span.Length ? span[end].Source : SourceEnd();
            // The line's source range stops before its newline: in "ab\ncd" the first line covers
            // 0 to 2, not 3.
            if (end > l.Start && end <= span.Length && span[end - 1].Newline)
            {
                srcEnd = span[end - 1].Source;
            }

            lines.Add(new TextLine(first, glyphs.Count - first, x0, baseline, lineWidth, m.Ascent, m.Descent, srcStart, srcEnd));
            AddStrikes(first, glyphs.Count, baseline, m);
        }
    }

    private int SourceEnd()
    {
        if (runs.Count == 0)
        {
            return 0;
        }

        var r = runs[^1];
        // End of the last run's text; a closing tag after it is not counted.
        return r.SourceStart + r.Text.Length;
    }

    private float EllipsisAdvance(float size, Span<Item> span, LineSpan l) =>
        measurer!.GetAdvance(Ellipsis, size, EllipsisStyle(span, l, l.VisibleEnd).Bold);

    private TextRun EllipsisStyle(Span<Item> span, LineSpan l, int visibleEnd)
    {
        // Takes the style of the last visible item before any cut. Measuring and drawing both pass
        // the uncut VisibleEnd, so the reserved width matches the drawn glyph.
        var i = Math.Min(visibleEnd, l.End) - 1;
        if (i < l.Start)
        {
            i = l.Start;
        }

        return i < span.Length ? runs[span[i].Run] : runs.Count > 0 ? runs[^1] : default;
    }

    private void AddStrikes(int first, int end, float baseline, FontLineMetrics m)
    {
        var i = first;
        while (i < end)
        {
            var g = glyphs[i];
            if (!g.Strike) { i++; continue; }
            var j = i;
            var x1 = g.X + g.Advance;
            // Neighbouring struck glyphs of one colour share a bar; a colour change starts a new
            // one. Since Emit passes one line's glyph range, a bar does not cross lines.
            while (j + 1 < end && glyphs[j + 1].Strike && glyphs[j + 1].Color == g.Color) { j++; x1 = glyphs[j].X + glyphs[j].Advance; }
            // At least one pixel thick, so the bar stays visible at small sizes.
            strikes.Add(new TextStrike(g.X, x1, baseline + m.StrikeoutPosition, MathF.Max(1f, m.StrikeoutThickness), g.Color));
            i = j + 1;
        }
    }
}
