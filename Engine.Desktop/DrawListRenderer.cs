using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Executes the engine's <see cref="DrawList"/> with rlgl: meshes as vertex-coloured triangles (with
/// their texture and material), text as quads from the glyph atlases, strike-throughs as bars, and
/// clip pushes and pops as scissor rectangles. Everything stays in canvas pixels (y-up); the
/// projection of <see cref="ScreenSpace"/> maps them to the framebuffer.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly FontCache fonts;
    private readonly TextureCache textures = new();
    private readonly ShaderLibrary shaders;
    private uint whiteTexture;
    private Raylib_cs.Shader? currentProgram;
    private Material? currentMaterial;
    private int currentMaterialVersion;
    private int frames;

    public DrawListRenderer(FontAsset defaultFont, ShaderLibrary shaders)
    {
        fonts = new FontCache(defaultFont);
        this.shaders = shaders;
    }

    /// <summary>Text runs drawn in the last frame whose font could not be drawn at all (shown as boxes).</summary>
    public int MissingGlyphsDrawn { get; private set; }

    internal FontCache Fonts => fonts;

    /// <summary>Glyph atlas pages rasterised so far, over every font and size.</summary>
    public int AtlasPages => fonts.Faces.Sum(f => f.PageCount);

    /// <summary>What the textures hold on the GPU (on a software renderer, in the process): glyph atlases
    /// and images, in bytes; no copy of an image stays on the CPU once it is uploaded.</summary>
    public (long Atlases, int Images, long ImageBytes) TextureMemory => (fonts.Faces.Sum(f => f.PageBytes), textures.Loaded.Count, textures.Loaded.Bytes);

    /// <summary>Draws the list into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Render(DrawList list, int width, int height)
    {
        whiteTexture = Rlgl.GetTextureIdDefault();
        MissingGlyphsDrawn = 0;
        ScreenSpace.LoadCanvasProjection(width, height);
        // Engine meshes come in either winding; y-up also mirrors raylib's own.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Mesh:
                    UseMaterial(c.Material);
                    DrawMesh(list, c);
                    break;
                case DrawCommandKind.Text:
                    UseMaterial(null);
                    DrawText(list, c);
                    break;
                case DrawCommandKind.PushClip:
                    SetClip(true, c.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    SetClip(c.HasClip, c.Clip);
                    break;
            }
        }
        UseMaterial(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (++frames % 600 == 0)
        {
            textures.Sweep();
        }
    }

    /// <summary>
    /// Whether the list starts with an opaque, untextured quad under the default material that covers the
    /// whole framebuffer (the desk): then clearing first would only fill every pixel twice.
    /// </summary>
    public static bool StartsWithOpaqueBackdrop(DrawList list, int width, int height)
    {
        var commands = list.Commands;
        if (commands.Length == 0 || commands[0] is not { Kind: DrawCommandKind.Mesh, Material: null, Texture: null } first
            || first.IndexCount < 6)
        {
            return false;
        }
        var indices = list.Indices.Slice(first.IndexStart, 6);
        if (indices[3] != indices[0] || indices[4] != indices[2])
        {
            return false;
        }

        Span<int> corners = [indices[0], indices[1], indices[2], indices[5]];
        var positions = list.Positions;
        var colors = list.Colors;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var v in corners)
        {
            if (colors[v].A != 255)
            {
                return false;
            }

            min = Vector2.Min(min, positions[v]);
            max = Vector2.Max(max, positions[v]);
        }
        if (min.X > 0 || min.Y > 0 || max.X < width || max.Y < height)
        {
            return false;
        }
        // An axis-aligned box: every corner on the bounds (a rotated quad would leave gaps).
        int x0 = 0, y0 = 0;
        foreach (var v in corners)
        {
            var p = positions[v];
            if ((p.X != min.X && p.X != max.X) || (p.Y != min.Y && p.Y != max.Y))
            {
                return false;
            }

            x0 += p.X == min.X ? 1 : 0;
            y0 += p.Y == min.Y ? 1 : 0;
        }
        return x0 == 2 && y0 == 2 && corners[0] != corners[2];
    }

    private static void SetClip(bool on, Rect clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (!on)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // Whole pixels that the rectangle covers (at least their centres).
        int x0 = (int)MathF.Round(clip.XMin), y0 = (int)MathF.Round(clip.YMin);
        int x1 = (int)MathF.Round(clip.XMax), y1 = (int)MathF.Round(clip.YMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void UseMaterial(Material? material)
    {
        var program = material?.Shader is { } s ? shaders.Program(s.name) : null;
        var sameProgram = program?.Id == currentProgram?.Id;
        if (sameProgram && (program is null || (ReferenceEquals(material, currentMaterial) && material!.Version == currentMaterialVersion)))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (program is { } p)
        {
            Raylib.BeginShaderMode(p);
            shaders.Apply(p, material!, textures);
        }
        else
        {
            Raylib.EndShaderMode();
        }

        currentProgram = program;
        currentMaterial = material;
        currentMaterialVersion = material?.Version ?? 0;
    }

    private void DrawMesh(DrawList list, in DrawCommand c)
    {
        var positions = list.Positions;
        var colors = list.Colors;
        var uvs = list.Uvs;
        var indices = list.Indices.Slice(c.IndexStart, c.IndexCount);
        var texture = c.Texture is null ? whiteTexture : textures.Resolve(c.Texture);
        var textured = texture != whiteTexture;
        // Everything goes through rlgl's quad mode: rlBegin with another mode would reset the texture of
        // its draw call to the default one. Two triangles (a, b, c), (a, c, d) make one quad (a, b, c, d),
        // which also saves two vertices; a lone triangle is a quad with its last corner doubled.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var i = 0;
        while (i + 2 < indices.Length)
        {
            int a = indices[i], b = indices[i + 1], cc = indices[i + 2], d;
            if (i + 5 < indices.Length && indices[i + 3] == a && indices[i + 4] == cc)
            {
                d = indices[i + 5];
                i += 6;
            }
            else
            {
                d = cc;
                i += 3;
            }
            Rlgl.CheckRenderBatchLimit(4); // a batch may end between quads, never inside one
            Vertex(positions, colors, uvs, a, textured);
            Vertex(positions, colors, uvs, b, textured);
            Vertex(positions, colors, uvs, cc, textured);
            Vertex(positions, colors, uvs, d, textured);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> uvs, int v, bool textured)
    {
        var col = colors[v];
        RlglFast.Color4ub(col.R, col.G, col.B, col.A);
        if (textured)
        {
            RlglFast.TexCoord2f(uvs[v].X, ScreenSpace.TextureV(uvs[v].Y));
        }
        else
        {
            RlglFast.TexCoord2f(0.5f, 0.5f);
        }

        var p = positions[v];
        RlglFast.Vertex2f(p.X, p.Y);
    }

    private void DrawText(DrawList list, in DrawCommand c)
    {
        var run = list.Glyphs.Slice(c.GlyphStart, c.GlyphCount);
        var size = c.FontSize;
        if (run.Length > 0 && size > 0.5f)
        {
            var regular = fonts.Face(c.Font, bold: false);
            var boldFace = fonts.Face(c.Font, bold: true);
            var syntheticBold = boldFace is null || ReferenceEquals(boldFace, regular);
            var boldOffset = TrueTypeMeasurer.SyntheticBoldOffset(size);
            GlyphSet? regularSet = regular?.ForSize(size), boldSet = null;
            if (regular is not null && !Prepare(regular, regularSet!, run))
            {
                regularSet = null;
            }

            if (!syntheticBold)
            {
                boldSet = boldFace!.ForSize(size);
                if (!Prepare(boldFace, boldSet, run))
                {
                    boldSet = null;
                }
            }

            var texture = uint.MaxValue;
            var open = false;
            for (var i = 0; i < run.Length; i++)
            {
                ref readonly var g = ref run[i];
                var set = g.Bold && boldSet is not null ? boldSet : regularSet;
                if (set is null || !set.TryGet(g.Codepoint, out var ag))
                {
                    if (open) { Rlgl.End(); open = false; }
                    texture = uint.MaxValue;
                    DrawMissingGlyph(g, size);
                    continue;
                }
                if (ag.Width <= 0)
                {
                    continue; // a glyph without ink
                }

                if (ag.Texture != texture || !open)
                {
                    if (open)
                    {
                        Rlgl.End();
                    }

                    texture = ag.Texture;
                    Rlgl.SetTexture(texture);
                    Rlgl.Begin(DrawMode.Quads);
                    open = true;
                }
                var k = set.ScaleFor(size);
                Glyph(ag, g.Origin, k, g.Color);
                if (g.Bold && set == regularSet && syntheticBold)
                {
                    Glyph(ag, g.Origin + new Vector2(boldOffset, 0), k, g.Color);
                }
            }
            if (open)
            {
                Rlgl.End();
            }

            Rlgl.SetTexture(0);
        }

        var strikes = list.Strikes.Slice(c.StrikeStart, c.StrikeCount);
        foreach (ref readonly var s in strikes)
        {
            Bar(s.From, s.To, MathF.Max(1f, s.Thickness), s.Color);
        }
    }

    /// <summary>Rasterises what the run needs; a face raylib cannot rasterise is reported once and then
    /// draws boxes, so a broken font is plain to see without ending the game.</summary>
    private static bool Prepare(FontFace face, GlyphSet set, ReadOnlySpan<DrawGlyph> run)
    {
        if (face.Broken)
        {
            return false;
        }

        try
        {
            set.Ensure(run);
            return true;
        }
        catch (InvalidOperationException e)
        {
            face.Broken = true;
            Log.Error($"Font {face.Path} cannot be drawn; its text shows as boxes.");
            Log.Exception(e);
            return false;
        }
    }

    private static void Glyph(in AtlasGlyph ag, Vector2 origin, float k, Color32 col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        float x0 = origin.X + ag.Left * k, x1 = x0 + ag.Width * k;
        float y1 = origin.Y + ag.Top * k, y0 = y1 - ag.Height * k;
        RlglFast.Color4ub(col.R, col.G, col.B, col.A);
        RlglFast.TexCoord2f(ag.U0, ag.V0); RlglFast.Vertex2f(x0, y1);
        RlglFast.TexCoord2f(ag.U0, ag.V1); RlglFast.Vertex2f(x0, y0);
        RlglFast.TexCoord2f(ag.U1, ag.V1); RlglFast.Vertex2f(x1, y0);
        RlglFast.TexCoord2f(ag.U1, ag.V0); RlglFast.Vertex2f(x1, y1);
    }

    /// <summary>A hollow box where the font has no glyph, so a missing character is visible but harmless.</summary>
    private void DrawMissingGlyph(in DrawGlyph g, float size)
    {
        MissingGlyphsDrawn++;
        float w = MathF.Max(2f, MathF.Min(g.Advance, size) * 0.8f), h = size * 0.7f;
        float x0 = g.Origin.X + MathF.Max(0f, (g.Advance - w) * 0.5f), y0 = g.Origin.Y, x1 = x0 + w, y1 = y0 + h;
        var t = MathF.Max(1f, size / 16f);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Box(x0, y0, x1, y0 + t, g.Color);
        Box(x0, y1 - t, x1, y1, g.Color);
        Box(x0, y0 + t, x0 + t, y1 - t, g.Color);
        Box(x1 - t, y0 + t, x1, y1 - t, g.Color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Box(float x0, float y0, float x1, float y1, Color32 col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        RlglFast.Color4ub(col.R, col.G, col.B, col.A);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(x0, y1);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(x0, y0);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(x1, y0);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(x1, y1);
    }

    private void Bar(Vector2 from, Vector2 to, float thickness, Color32 col)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= 0f)
        {
            return;
        }

        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        RlglFast.Color4ub(col.R, col.G, col.B, col.A);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(from.X + n.X, from.Y + n.Y);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(from.X - n.X, from.Y - n.Y);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(to.X - n.X, to.Y - n.Y);
        RlglFast.TexCoord2f(0.5f, 0.5f); RlglFast.Vertex2f(to.X + n.X, to.Y + n.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
