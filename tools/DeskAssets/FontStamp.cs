/*
 * Lays out one line of text glyph by glyph and stamps each bitmap on a canvas, moving a pen right
 * by the glyph's advance. Measure and Draw share Render, and Measure passes no canvas, so a
 * measured width equals the width later drawn and can be used to centre the line. No state is kept
 * between calls: each one loads the font file again.
 */
using Raylib_cs;

namespace Quorel.Tools.DeskAssets;

/// <summary>Lines of text in the game's font, rasterised by raylib's stb_truetype (no window needed).</summary>
public static class FontStamp
{
    /// <summary>Width in oversampled pixels of a line at the given pixel size.</summary>
    public static int Measure(string fontFile, string text, int size) => Render(fontFile, text, size, null, 0, 0, default);

    /// <summary>Draws a line with its top at (x, y), oversampled pixels; answers its width.</summary>
    public static int Draw(Canvas2x canvas, string fontFile, string text, int size, int x, int y, Canvas2x.Ink ink) =>
        Render(fontFile, text, size, canvas, x, y, ink);

    private static unsafe int Render(string fontFile, string text, int size, Canvas2x? canvas, int x, int y, Canvas2x.Ink ink)
    {
        var data = File.ReadAllBytes(fontFile);
        var font = Engine.TrueTypeFont.Load(fontFile);
        var codepoints = new List<int>();
        // Runes, not chars, so a surrogate pair becomes one code point.
        foreach (var rune in text.EnumerateRunes())
        {
            // Index 0 is a TrueType font's missing-glyph slot, so an uncovered character stops the
            // run instead of being drawn as a placeholder.
            if (font.GetGlyphIndex(rune.Value) == 0)
            {
                throw new InvalidOperationException($"{fontFile} has no glyph for '{rune}' (U+{rune.Value:X4}); see tools/fonts");
            }

            codepoints.Add(rune.Value);
        }
        var list = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* d = data)
        fixed (int* cps = list)
        {
            infos = Raylib.LoadFontData(d, data.Length, size, cps, list.Length, FontType.Default);
        }

        if (infos == null)
        {
            throw new InvalidOperationException($"raylib could not rasterise {fontFile}");
        }

        // The glyph array is unmanaged memory, so it is released even when stamping throws.
        try
        {
            var pen = x;
            for (var i = 0; i < list.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                // A glyph without a bitmap, such as a space, still moves the pen.
                if (canvas is not null && image.Data != null && image.Width > 0)
                {
                    canvas.Stamp(pen + info.OffsetX, y + info.OffsetY,
                        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height), image.Width, image.Height, ink);
                }

                pen += info.AdvanceX;
            }
            return pen - x;
        }
        finally
        {
            Raylib.UnloadFontData(infos, list.Length);
        }
    }
}
