namespace Engine;

/// <summary>One command of a <see cref="DrawList"/>; which fields count depends on <see cref="Kind"/>.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>Mesh: the texture to sample (null: plain white, vertex colours only).</summary>
    public Texture2D? Texture;

    /// <summary>Mesh: the material (null: the default interface material).</summary>
    public Material? Material;

    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;

    /// <summary>Text: the font and its pixel size (the node's scale already applied).</summary>
    public FontAsset? Font;
    public float FontSize;
    public int GlyphStart;
    public int GlyphCount;
    public int StrikeStart;
    public int StrikeCount;

    /// <summary>Clip commands: the rectangle in canvas pixels (y-up).</summary>
    public Rect Clip;

    /// <summary>Pop: whether a clip stays active after it (false: drawing is unclipped again).</summary>
    public bool HasClip;
}

public enum DrawCommandKind : byte
{
    /// <summary>Triangles: <see cref="DrawCommand.IndexStart"/>/<see cref="DrawCommand.IndexCount"/> into
    /// <see cref="DrawList.Indices"/>, which index <see cref="DrawList.Positions"/> (absolute indices).</summary>
    Mesh,

    /// <summary>Text of one font at one size: <see cref="DrawCommand.GlyphStart"/>/<see cref="DrawCommand.GlyphCount"/>
    /// into <see cref="DrawList.Glyphs"/>, then <see cref="DrawCommand.StrikeStart"/>/<see cref="DrawCommand.StrikeCount"/>
    /// into <see cref="DrawList.Strikes"/> (drawn over the glyphs).</summary>
    Text,

    /// <summary>Starts clipping to <see cref="DrawCommand.Clip"/>, already intersected with every
    /// enclosing clip; it replaces the current clip until the matching pop.</summary>
    PushClip,

    /// <summary>Returns to the clip that was current before the matching push (<see cref="DrawCommand.Clip"/>
    /// holds it; <see cref="DrawCommand.HasClip"/> false means no clip).</summary>
    PopClip,
}
