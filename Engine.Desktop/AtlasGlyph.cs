namespace Engine.Desktop;

/// <summary>One rasterised glyph: its atlas texture and texture rectangle, and its quad relative to
/// the pen position on the baseline, in raster pixels, y-up.</summary>
internal readonly struct AtlasGlyph(uint texture, float u0, float v0, float u1, float v1, float left, float top, float width, float height)
{
    public readonly uint Texture = texture;
    public readonly float U0 = u0, V0 = v0, U1 = u1, V1 = v1; // V0 at the glyph's top edge
    public readonly float Left = left, Top = top, Width = width, Height = height;
}
