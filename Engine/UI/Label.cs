using System.Numerics;

namespace Engine;

/// <summary>
/// A text element: the text laid out by the text engine in the node's rectangle (wrapping, overflow,
/// nine-way alignment, best-fit sizing, rich text) and drawn as glyph runs of the draw list.
/// Measurement goes through the font's <see cref="ITextMeasurer"/> (or <see cref="FallbackMeasurer"/>
/// without a font), the same in the window and headless, so a layout checked in a test is the one drawn.
/// The layout is rebuilt only when the text, a setting or the rectangle's size changed.
/// </summary>
public class Label : Graphic, ILayoutSource
{
    [Stored] private string text = "";
    [Stored] private FontAsset? font;
    [Stored] private float fontSize = 14f;
    [Stored] private bool bold;
    [Stored] private TextAlignment alignment = TextAlignment.UpperLeft;
    [Stored] private bool wrapping = true;
    [Stored] private TextOverflow overflow = TextOverflow.Overflow;
    [Stored] private bool enableAutoSizing;
    [Stored] private float fontSizeMin = 10f;
    [Stored] private float fontSizeMax = 40f;
    [Stored] private bool richText = true;
    [Stored] private float lineSpacing = 1f;

    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private readonly TextLayoutSettings settings = new();
    private readonly List<TextRun> runs = new();
    private bool runsDirty = true;
    private bool layoutDirty = true;
    private Vector2 builtSize = new(float.NaN);
    private Color builtColor;
    private float preferredWidth;
    private float preferredHeight;
    private float measuredForWidth = float.NaN;
    private bool preferredWidthValid;

    /// <summary>Measures labels that have no font (tests, and a missing font asset).</summary>
    public static ITextMeasurer FallbackMeasurer { get; set; } = new FixedAdvanceMeasurer();

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value)
            {
                return;
            }

            text = value;
            runsDirty = true;
            TextChanged();
        }
    }

    public FontAsset? Font { get => font; set { if (!ReferenceEquals(font, value)) { font = value; TextChanged(); } } }

    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }

    /// <summary>The whole text in the bold face.</summary>
    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value)
            {
                return;
            }

            bold = value;
            runsDirty = true;
            TextChanged();
        }
    }

    public TextAlignment Alignment { get => alignment; set => Set(ref alignment, value); }

    /// <summary>Wraps lines at the rectangle's width (words for latin text, between CJK characters).</summary>
    public bool Wrapping { get => wrapping; set => Set(ref wrapping, value); }

    public TextOverflow Overflow { get => overflow; set => Set(ref overflow, value); }

    /// <summary>Best fit: the largest size from <see cref="FontSizeMax"/> down to <see cref="FontSizeMin"/> that fits.</summary>
    public bool EnableAutoSizing { get => enableAutoSizing; set => Set(ref enableAutoSizing, value); }

    public float FontSizeMin { get => fontSizeMin; set => Set(ref fontSizeMin, value); }

    public float FontSizeMax { get => fontSizeMax; set => Set(ref fontSizeMax, value); }

    /// <summary>Reads &lt;b&gt;, &lt;s&gt; and &lt;color=#RRGGBB&gt; tags; off shows them as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value)
            {
                return;
            }

            richText = value;
            runsDirty = true;
            TextChanged();
        }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }

    /// <summary>The measurer in use: the font's, or <see cref="FallbackMeasurer"/>.</summary>
    public ITextMeasurer Measurer => font?.Measurer ?? FallbackMeasurer;

    /// <summary>The current layout (rebuilt first when needed): glyphs, lines and strikes in the rectangle's
    /// local space relative to its lower-left corner.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>The font size the text is drawn at (the chosen one when auto-sizing).</summary>
    public float RenderedFontSize => Layout.FontSize;

    /// <summary>Width of the text without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (!preferredWidthValid)
            {
                EnsureRuns();
                preferredWidth = measure.PreferredWidth(runs, Measurer, MeasureSize);
                preferredWidthValid = true;
            }
            return preferredWidth;
        }
    }

    /// <summary>Height of the text laid out at the rectangle's current width.</summary>
    public float PreferredHeight => GetPreferredHeight(Node.Rect.Size.X);

    /// <summary>Height of the text laid out at <paramref name="width"/> with unlimited height.</summary>
    public float GetPreferredHeight(float width)
    {
        if (width == measuredForWidth)
        {
            return preferredHeight;
        }

        EnsureRuns();
        preferredHeight = measure.PreferredHeight(runs, Measurer, MeasureSize, width, wrapping, lineSpacing);
        measuredForWidth = width;
        return preferredHeight;
    }

    // Auto-sized text reports what it needs at its largest size.
    private float MeasureSize => enableAutoSizing ? fontSizeMax : fontSize;

    public int LayoutPriority => 0;

    public void ComputeLayout(int axis)
    {
    }

    public float GetMinSize(int axis) => 0f;

    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    public float GetFlexibleSize(int axis) => -1f;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        TextChanged();
    }

    private void TextChanged()
    {
        layoutDirty = true;
        preferredWidthValid = false;
        measuredForWidth = float.NaN;
        if (NodeOrNull is not null)
        {
            SetLayoutDirty();
        }
    }

    private void EnsureRuns()
    {
        if (!runsDirty)
        {
            return;
        }

        Engine.RichText.Parse(text, richText, runs);
        if (bold)
        {
            for (var i = 0; i < runs.Count; i++)
            {
                var r = runs[i];
                runs[i] = r with { Bold = true };
            }
        }
        runsDirty = false;
    }

    private void EnsureLayout()
    {
        var size = Node.Rect.Size;
        if (!layoutDirty && size == builtSize && Color == builtColor)
        {
            return;
        }

        EnsureRuns();
        settings.FontSize = fontSize;
        settings.Width = size.X;
        settings.Height = size.Y;
        settings.Wrap = wrapping;
        settings.Alignment = alignment;
        settings.Overflow = overflow;
        settings.LineSpacing = lineSpacing;
        settings.AutoSize = enableAutoSizing;
        settings.MinSize = fontSizeMin;
        settings.MaxSize = Math.Max(fontSizeMin, fontSizeMax);
        // Untagged glyphs take the label's colour; its alpha is applied when drawing, to tagged text too.
        settings.Color = new Vector4(Color.R, Color.G, Color.B, 1f);
        layout.Build(runs, Measurer, settings);
        builtSize = size;
        builtColor = Color;
        layoutDirty = false;
    }

    /// <summary>Labels draw glyphs, not a mesh.</summary>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
    }

    /// <summary>Appends the text to the draw list, transformed to the canvas with the group alpha applied.</summary>
    internal void EmitText(DrawList list, in Matrix3x2 toCanvas, float alpha)
    {
        if (text.Length == 0)
        {
            return;
        }

        EnsureLayout();
        var glyphs = layout.Glyphs;
        var strikes = layout.Strikes;
        if (glyphs.Count == 0 && strikes.Count == 0)
        {
            return;
        }

        var r = Node.Rect.LocalRect;
        var origin = new Vector2(r.XMin, r.YMin);
        var scale = new Vector2(toCanvas.M11, toCanvas.M12).Length();
        var tint = Tint;
        var a = tint.A * Color.A * Math.Clamp(alpha, 0f, 1f);

        list.BeginText(font, layout.FontSize * scale);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.IsWhiteSpace || g.Codepoint == '\n')
            {
                continue;
            }

            list.AddGlyph(new DrawGlyph
            {
                Codepoint = g.Codepoint,
                Origin = Vector2.Transform(origin + new Vector2(g.X, g.Baseline), toCanvas),
                Advance = g.Advance * scale,
                Color = ToColor32(g.Color, tint, a),
                Bold = g.Bold,
            });
        }
        for (var i = 0; i < strikes.Count; i++)
        {
            var s = strikes[i];
            list.AddStrike(new DrawStrike
            {
                From = Vector2.Transform(origin + new Vector2(s.X0, s.Y), toCanvas),
                To = Vector2.Transform(origin + new Vector2(s.X1, s.Y), toCanvas),
                Thickness = s.Thickness * scale,
                Color = ToColor32(s.Color, tint, a),
            });
        }
        list.EndText();
    }

    private static Color32 ToColor32(Vector4 glyph, Color tint, float alpha) =>
        new(MeshBuilder.Channel(glyph.X * tint.R), MeshBuilder.Channel(glyph.Y * tint.G),
            MeshBuilder.Channel(glyph.Z * tint.B), MeshBuilder.Channel(glyph.W * alpha));
}
