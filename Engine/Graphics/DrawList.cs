using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The commands of one frame's interface drawing, in drawing order (later covers earlier), in canvas
/// pixels with y up from the lower-left corner of the screen. A backend executes it as given: meshes
/// with their texture and material, text runs, and clip rectangles pushed and popped.
/// All buffers are kept between frames; <see cref="Clear"/> only resets the counts.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[64];
    private Vector2[] positions = new Vector2[1024];
    private Color32[] colors = new Color32[1024];
    private Vector2[] uvs = new Vector2[1024];
    private int[] indices = new int[1536];
    private DrawGlyph[] glyphs = new DrawGlyph[256];
    private DrawStrike[] strikes = new DrawStrike[16];
    private int commandCount;
    private int vertexCount;
    private int indexCount;
    private int glyphCount;
    private int strikeCount;

    // Clip stack of the build in progress (intersected rectangles).
    private Rect[] clipStack = new Rect[8];
    private int clipDepth;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, commandCount);

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, vertexCount);

    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, vertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public ReadOnlySpan<DrawGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    public ReadOnlySpan<DrawStrike> Strikes => strikes.AsSpan(0, strikeCount);

    public int CommandCount => commandCount;

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    /// <summary>The clip in force for what is added next; false when nothing clips.</summary>
    public bool TryGetCurrentClip(out Rect clip)
    {
        if (clipDepth == 0)
        {
            clip = default;
            return false;
        }
        clip = clipStack[clipDepth - 1];
        return true;
    }

    public int ClipDepth => clipDepth;

    public void Clear()
    {
        // Drop references so destroyed textures and fonts are not kept alive by the buffer.
        Array.Clear(commands, 0, commandCount);

        commandCount = 0;
        vertexCount = 0;
        indexCount = 0;
        glyphCount = 0;
        strikeCount = 0;
        clipDepth = 0;
    }

    /// <summary>Pushes a clip; the effective clip is its intersection with the current one.</summary>
    public void PushClip(Rect rect)
    {
        var effective = clipDepth == 0 ? rect : Intersect(clipStack[clipDepth - 1], rect);
        if (clipDepth == clipStack.Length)
        {
            Array.Resize(ref clipStack, clipDepth * 2);
        }

        clipStack[clipDepth++] = effective;
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.PushClip;
        c.Clip = effective;
        c.HasClip = true;
    }

    public void PopClip()
    {
        if (clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        clipDepth--;
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.PopClip;
        c.HasClip = clipDepth > 0;
        c.Clip = clipDepth > 0 ? clipStack[clipDepth - 1] : default;
    }

    /// <summary>
    /// Appends a mesh transformed into canvas pixels, its colours multiplied by <paramref name="tint"/>
    /// and <paramref name="alpha"/>. Consecutive meshes with the same texture and material merge into one
    /// command.
    /// </summary>
    public void AddMesh(MeshBuilder mesh, in Matrix3x2 toCanvas, Texture2D? texture, Material? material, Color tint, float alpha)
    {
        var count = mesh.VertexCount;
        var icount = mesh.IndexCount;
        if (count == 0 || icount == 0)
        {
            return;
        }

        EnsureVertices(vertexCount + count);
        EnsureIndices(indexCount + icount);

        var baseVertex = vertexCount;
        var srcColors = mesh.Colors;
        var srcUvs = mesh.Uvs;
        MeshSpans.Transform(mesh.Positions, positions.AsSpan(baseVertex, count), toCanvas, out var min, out var max);
        // A mesh wholly outside the current clip (a row scrolled out of its list) is dropped.
        if (clipDepth > 0)
        {
            var clip = clipStack[clipDepth - 1];
            if (max.X <= clip.XMin || min.X >= clip.XMax || max.Y <= clip.YMin || min.Y >= clip.YMax)
            {
                return;
            }
        }
        var plain = tint.R == 1f && tint.G == 1f && tint.B == 1f && tint.A == 1f && alpha >= 1f;
        if (plain)
        {
            srcColors.CopyTo(colors.AsSpan(baseVertex, count));
        }
        else
        {
            var a = tint.A * Math.Clamp(alpha, 0f, 1f);
            for (var i = 0; i < count; i++)
            {
                colors[baseVertex + i] = Multiply(srcColors[i], tint.R, tint.G, tint.B, a);
            }
        }
        // Fully transparent under the default material (alpha blending) it leaves every pixel as it was:
        // an invisible hit area or a covered sheet costs no fill.
        if (material is null && AllTransparent(colors.AsSpan(baseVertex, count)))
        {
            return;
        }

        srcUvs.CopyTo(uvs.AsSpan(baseVertex, count));
        MeshSpans.Offset(mesh.Indices, indices.AsSpan(indexCount, icount), baseVertex);

        AppendMeshCommand(texture, material, baseVertex, count, indexCount, icount);
        vertexCount += count;
        indexCount += icount;
    }

    /// <summary>
    /// Starts a text command; the glyphs and strikes added until the next command belong to it.
    /// </summary>
    public void BeginText(FontAsset? font, float fontSize)
    {
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.Text;
        c.Font = font;
        c.FontSize = fontSize;
        c.GlyphStart = glyphCount;
        c.StrikeStart = strikeCount;
    }

    public void AddGlyph(in DrawGlyph glyph)
    {
        ref var c = ref CurrentText();
        if (clipDepth > 0)
        {
            // Glyphs wholly outside the clip are dropped; the em box (size above and below the
            // baseline) is a safe bound for any glyph of the run.
            var clip = clipStack[clipDepth - 1];
            var size = c.FontSize;
            var o = glyph.Origin;
            if (o.X + Math.Max(glyph.Advance, size) <= clip.XMin || o.X - size >= clip.XMax
                || o.Y + size <= clip.YMin || o.Y - size >= clip.YMax)
            {
                return;
            }
        }
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphCount * 2);
        }

        glyphs[glyphCount++] = glyph;
        c.GlyphCount++;
    }

    public void AddStrike(in DrawStrike strike)
    {
        ref var c = ref CurrentText();
        if (strikeCount == strikes.Length)
        {
            Array.Resize(ref strikes, strikeCount * 2);
        }

        strikes[strikeCount++] = strike;
        c.StrikeCount++;
    }

    /// <summary>Drops the text command just begun when nothing was added to it.</summary>
    public void EndText()
    {
        if (commandCount > 0 && commands[commandCount - 1].Kind == DrawCommandKind.Text
            && commands[commandCount - 1].GlyphCount == 0 && commands[commandCount - 1].StrikeCount == 0)
        {
            commands[--commandCount] = default;
        }
    }

    private ref DrawCommand CurrentText()
    {
        if (commandCount == 0 || commands[commandCount - 1].Kind != DrawCommandKind.Text)
        {
            throw new InvalidOperationException("BeginText must come before glyphs and strikes.");
        }

        return ref commands[commandCount - 1];
    }

    private void AppendMeshCommand(Texture2D? texture, Material? material, int vStart, int vCount, int iStart, int iCount)
    {
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == DrawCommandKind.Mesh && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material)
                && last.IndexStart + last.IndexCount == iStart && last.VertexStart + last.VertexCount == vStart)
            {
                last.VertexCount += vCount;
                last.IndexCount += iCount;
                return;
            }
        }
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.Mesh;
        c.Texture = texture;
        c.Material = material;
        c.VertexStart = vStart;
        c.VertexCount = vCount;
        c.IndexStart = iStart;
        c.IndexCount = iCount;
    }

    private static bool AllTransparent(ReadOnlySpan<Color32> span)
    {
        foreach (var c in span)
        {
            if (c.A != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Multiplies an 8-bit colour by float factors, rounding half to even like every conversion.</summary>
    public static Color32 Multiply(Color32 c, float r, float g, float b, float a) =>
        new(MeshBuilder.Channel(c.R / 255f * r), MeshBuilder.Channel(c.G / 255f * g), MeshBuilder.Channel(c.B / 255f * b), MeshBuilder.Channel(c.A / 255f * a));

    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = Math.Max(a.XMin, b.XMin);
        var yMin = Math.Max(a.YMin, b.YMin);
        var xMax = Math.Min(a.XMax, b.XMax);
        var yMax = Math.Min(a.YMax, b.YMax);
        return new Rect(xMin, yMin, Math.Max(0f, xMax - xMin), Math.Max(0f, yMax - yMin));
    }

    private ref DrawCommand NewCommand()
    {
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commandCount * 2);
        }

        ref var c = ref commands[commandCount++];
        c = default;
        return ref c;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnsureVertices(int needed)
    {
        if (needed <= positions.Length)
        {
            return;
        }

        var size = Math.Max(needed, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref uvs, size);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnsureIndices(int needed)
    {
        if (needed <= indices.Length)
        {
            return;
        }

        Array.Resize(ref indices, Math.Max(needed, indices.Length * 2));
    }
}
