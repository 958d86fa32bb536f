/*
 * Replays a recorded draw list through plain raylib calls. The constructor copies the list's data
 * and loads the textures and fonts it needs, so Draw only walks the commands in order, switching
 * shader and scissor state as they ask. The list's y axis points up and raylib's points down, so
 * each drawing method flips y against the height given at construction. Loading, drawing and
 * disposal all need raylib's window and graphics context to be open.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Quorel.Benchmarks;

/// <summary>
/// What a hand-written raylib program would do to draw the same picture as one frozen draw list: every
/// triangle through rlgl with the ordinary bindings, each texture loaded with LoadTexture, text with
/// DrawTextCodepoint from one LoadFontEx font per size, clips as scissor mode, and a material's GLSL
/// program (the game's own, with its uniforms set as the backend sets them) in shader mode whenever the
/// material changes. The yardstick for the engine's own submission.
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
    /// <summary>
    /// Keyed by the rounded size from Size, so font sizes that round alike share one font.
    /// </summary>
    private readonly Dictionary<int, Font> fonts = new();
    private readonly int height;
    private readonly Engine.Desktop.ShaderLibrary shaders;
    private readonly Engine.Desktop.TextureCache materialTextures = new();
    /// <summary>
    /// The material last passed to Use; null means the default shader. It has to match raylib's
    /// real shader state, or Use would skip a switch that is needed.
    /// </summary>
    private Engine.Material? material;

    public RawRaylibDrawList(DrawList list, string fontPath, int height, Engine.Desktop.ShaderLibrary shaders)
    {
        this.shaders = shaders;
        commands = list.Commands.ToArray();
        positions = list.Positions.ToArray();
        colors = list.Colors.ToArray().Select(c => new Raylib_cs.Color(c.R, c.G, c.B, c.A)).ToArray();
        uvs = list.Uvs.ToArray();
        indices = list.Indices.ToArray();
        glyphs = list.Glyphs.ToArray();
        strikes = list.Strikes.ToArray();
        this.height = height;

        // Each font is loaded with the code points of the whole list, not just those drawn at its
        // size.
        var codepoints = glyphs.Select(g => g.Codepoint).Distinct().ToArray();
        foreach (var c in commands)
        {
            // A texture without a file path is not loaded here, and DrawMesh then draws its
            // triangles in vertex colours alone.
            if (c.Kind == DrawCommandKind.Mesh && c.Texture is { FilePath: { } file } texture && !textures.ContainsKey(texture))
            {
                textures[texture] = Raylib.LoadTexture(file);
            }
            else if (c.Kind == DrawCommandKind.Text && !fonts.ContainsKey(Size(c.FontSize)))
            {
                fonts[Size(c.FontSize)] = Raylib.LoadFontEx(fontPath, Size(c.FontSize), codepoints, codepoints.Length);
            }
        }
    }

    public int Triangles => indices.Length / 3;

    public int Glyphs => glyphs.Length;

    /// <summary>
    /// Used for both loading and lookup, so DrawText finds a font for every text command.
    /// MathF.Round takes halves to the even number: 18.5 gives 18, 19.5 gives 20. Anything that
    /// rounds below 1 becomes 1.
    /// </summary>
    private static int Size(float fontSize) => Math.Max(1, (int)MathF.Round(fontSize));

    public void Draw()
    {
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Mesh:
                    Use(c.Material);
                    DrawMesh(c);
                    break;
                case DrawCommandKind.Text:
                    // Text is drawn with the default shader, so a material left by an earlier mesh
                    // must be ended first.
                    Use(null);
                    DrawText(c);
                    break;
                case DrawCommandKind.PushClip:
                    Scissor(c.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    // Raylib keeps no stack of scissor areas, so ending one drops clipping
                    // altogether; the clip carried by the pop command is then set again.
                    Raylib.EndScissorMode();
                    if (c.HasClip)
                    {
                        Scissor(c.Clip);
                    }

                    break;
            }
        }

        // Leaves no clip or shader active for whatever is drawn next, and returns the material
        // field to null for the next Draw.
        Raylib.EndScissorMode();
        Use(null);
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
        // Needs a value up front because the && below skips TryGetValue when the command has no
        // texture.
        var texture = default(Raylib_cs.Texture2D);
        var textured = c.Texture is not null && textures.TryGetValue(c.Texture, out texture);
        // The default texture is a white pixel, which leaves the vertex colours unchanged.
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i++)
        {
            Rlgl.CheckRenderBatchLimit(1);
            var v = indices[i];
            var col = colors[v];
            // Colour and texture coordinate come before the vertex, because rlgl stores the
            // current values with each vertex it receives.
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            if (textured)
            {
                Rlgl.TexCoord2f(uvs[v].X, 1f - uvs[v].Y);
            }

            Rlgl.Vertex2f(positions[v].X, height - positions[v].Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in DrawCommand c)
    {
        var font = fonts[Size(c.FontSize)];
        // DrawTextCodepoint places a glyph by its top, so the origin is raised by 0.88 of the font
        // size: size 20 at y = 100 and height 720 draws at 602.4.
        var ascent = c.FontSize * 0.88f;
        for (var i = c.GlyphStart; i < c.GlyphStart + c.GlyphCount; i++)
        {
            ref readonly var g = ref glyphs[i];
            var col = new Raylib_cs.Color(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(g.Origin.X, height - g.Origin.Y - ascent), c.FontSize, col);
        }

        // Strikes follow the glyphs so that the lines lie over the text.
        for (var i = c.StrikeStart; i < c.StrikeStart + c.StrikeCount; i++)
        {
            ref readonly var s = ref strikes[i];
            Raylib.DrawLineEx(new Vector2(s.From.X, height - s.From.Y), new Vector2(s.To.X, height - s.To.Y), s.Thickness,
                new Raylib_cs.Color(s.Color.R, s.Color.G, s.Color.B, s.Color.A));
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
