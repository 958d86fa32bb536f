using System.Numerics;
using Engine;
using Raylib_cs;

namespace Quorel.Benchmarks;

/// <summary>
/// What a hand-written raylib program would do to draw the same picture as one frozen draw list: its own
/// y-up projection (the list is y-up, and the desk's shader works from vertex positions, so flipping them
/// would draw another wood), every pair of triangles as an rlgl quad with the ordinary bindings, each
/// texture loaded with LoadTexture (bilinear), each glyph with DrawTexturePro from one LoadFontEx font per
/// em size (upright in y-up by a flipped source), clips as scissor mode, and a material's GLSL program
/// (the game's own, its uniforms set as the backend sets them) in shader mode whenever the material
/// changes. The yardstick for the engine's own submission; the frame probe checks it draws the same picture.
/// </summary>
internal sealed class RawRaylibDrawList : IDisposable
{
    private readonly DrawCommand[] commands;
    private readonly Vector2[] positions;
    private readonly Raylib_cs.Color[] colors;
    private readonly Vector2[] uvs;
    private readonly int[] indices;
    private readonly DrawGlyph[] glyphs;
    private readonly DrawStrike[] strikes;
    private readonly Dictionary<Engine.Texture2D, Raylib_cs.Texture2D> textures = new();
    private readonly Dictionary<int, Font> fonts = new();
    private readonly int width, height;
    private readonly Engine.Desktop.ShaderLibrary shaders;
    private readonly Engine.Desktop.TextureCache materialTextures = new();
    private Engine.Material? material;

    private readonly Engine.TrueTypeFont metrics;

    public RawRaylibDrawList(DrawList list, string fontPath, Engine.TrueTypeFont metrics, int width, int height, Engine.Desktop.ShaderLibrary shaders)
    {
        this.metrics = metrics;
        this.shaders = shaders;
        commands = list.Commands.ToArray();
        positions = list.Positions.ToArray();
        colors = list.Colors.ToArray().Select(c => new Raylib_cs.Color(c.R, c.G, c.B, c.A)).ToArray();
        uvs = list.Uvs.ToArray();
        indices = list.Indices.ToArray();
        glyphs = list.Glyphs.ToArray();
        strikes = list.Strikes.ToArray();
        this.width = width;
        this.height = height;

        var codepoints = glyphs.Select(g => g.Codepoint).Distinct().ToArray();
        foreach (var c in commands)
        {
            if (c.Kind == DrawCommandKind.Mesh && c.Texture is { FilePath: { } file } texture && !textures.ContainsKey(texture))
            {
                textures[texture] = Raylib.LoadTexture(file);
                Raylib.SetTextureFilter(textures[texture], TextureFilter.Bilinear);
            }
            else if (c.Kind == DrawCommandKind.Text && !fonts.ContainsKey(Em(c.FontSize)))
            {
                fonts[Em(c.FontSize)] = Raylib.LoadFontEx(fontPath, RasterSize(Em(c.FontSize)), codepoints, codepoints.Length);
                Raylib.SetTextureFilter(fonts[Em(c.FontSize)].Texture, TextureFilter.Bilinear);
            }
        }
    }

    public int Triangles => indices.Length / 3;

    public int Glyphs => glyphs.Length;

    // As a careful program sets CJK text at an em size: raylib's font size is the height from descender to
    // ascender, so the font is loaded at the em size's raster height and drawn scaled to the exact em.
    private static int Em(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), 4, 256);

    private float LineHeight => Math.Max(1, metrics.Ascender + metrics.Descender);

    private int RasterSize(int em) => Math.Max(1, (int)MathF.Round(em * LineHeight / metrics.UnitsPerEm));

    public void Draw()
    {
        // Its own state, whatever the frame before left (BeginDrawing resets only the model-view matrix): a
        // y-up projection and no culling, since the list's meshes come in either winding.
        Engine.Desktop.ScreenSpace.LoadCanvasProjection(width, height);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        material = null;
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Mesh:
                    Use(c.Material);
                    DrawMesh(c);
                    break;
                case DrawCommandKind.Text:
                    Use(null);
                    DrawText(c);
                    break;
                case DrawCommandKind.PushClip:
                    Scissor(c.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    Raylib.EndScissorMode();
                    if (c.HasClip)
                    {
                        Scissor(c.Clip);
                    }

                    break;
            }
        }

        Raylib.EndScissorMode();
        Use(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Use(Engine.Material? next)
    {
        if (ReferenceEquals(next, material))
        {
            return;
        }

        material = next;
        // A material with no shader, or whose shader has no program in the library, falls back to
        // the default shader, as null does.
        if (next?.Shader is { } shader && shaders.Program(shader.name) is { } program)
        {
            Raylib.BeginShaderMode(program);
            shaders.Apply(program, next, materialTextures);
        }
        else
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>
    /// Raylib wants the top left corner, hence YMax: at height 720, a clip with y from 20 to 70
    /// starts at 650 and is 50 high. The casts drop fractions.
    /// </summary>
    private void Scissor(Rect clip) =>
        Raylib.BeginScissorMode((int)clip.XMin, height - (int)clip.YMax, (int)clip.Width, (int)clip.Height);

    private void DrawMesh(in DrawCommand c)
    {
        var texture = default(Raylib_cs.Texture2D);
        var textured = c.Texture is not null && textures.TryGetValue(c.Texture, out texture);
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var end = c.IndexStart + c.IndexCount;
        for (var i = c.IndexStart; i + 2 < end;)
        {
            int a = indices[i], b = indices[i + 1], cc = indices[i + 2], d = cc;
            if (i + 5 < end && indices[i + 3] == a && indices[i + 4] == cc)
            {
                d = indices[i + 5];
                i += 6;
            }
            else
            {
                i += 3;
            }

            Rlgl.CheckRenderBatchLimit(4);
            Vertex(a, textured);
            Vertex(b, textured);
            Vertex(cc, textured);
            Vertex(d, textured);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(int v, bool textured)
    {
        var col = colors[v];
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(textured ? uvs[v].X : 0.5f, textured ? 1f - uvs[v].Y : 0.5f);
        Rlgl.Vertex2f(positions[v].X, positions[v].Y);
    }

    private unsafe void DrawText(in DrawCommand c)
    {
        var em = Em(c.FontSize);
        var font = fonts[em];
        var raster = RasterSize(em);
        var scale = raster / LineHeight;
        var k = c.FontSize / (scale * metrics.UnitsPerEm);
        var ascent = (int)(metrics.Ascender * scale) * k;
        var bold = Engine.TrueTypeMeasurer.SyntheticBoldOffset(c.FontSize);
        for (var i = c.GlyphStart; i < c.GlyphStart + c.GlyphCount; i++)
        {
            ref readonly var g = ref glyphs[i];
            var index = Raylib.GetGlyphIndex(font, g.Codepoint);
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            if (rec.Width <= 0)
            {
                continue;
            }

            // DrawTextCodepoint's rectangle, measured down from the line's top, turned y-up around the baseline.
            float pad = font.GlyphPadding, w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
            var top = g.Origin.Y + ascent - (info.OffsetY - pad) * k;
            // A negative height flips the source: raylib then samples it from its bottom row up.
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, -(rec.Height + 2 * pad));
            var col = new Raylib_cs.Color(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            var x = g.Origin.X + (info.OffsetX - pad) * k;
            Raylib.DrawTexturePro(font.Texture, source, new Rectangle(x, top - h, w, h), Vector2.Zero, 0f, col);
            if (g.Bold)
            {
                Raylib.DrawTexturePro(font.Texture, source, new Rectangle(x + bold, top - h, w, h), Vector2.Zero, 0f, col);
            }
        }

        for (var i = c.StrikeStart; i < c.StrikeStart + c.StrikeCount; i++)
        {
            ref readonly var s = ref strikes[i];
            Raylib.DrawLineEx(s.From, s.To, MathF.Max(1f, s.Thickness), new Raylib_cs.Color(s.Color.R, s.Color.G, s.Color.B, s.Color.A));
        }
    }

    /// <summary>
    /// Frees what this object loaded or created. The shader library came from the caller and is
    /// left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (var font in fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        materialTextures.Dispose();
    }
}
