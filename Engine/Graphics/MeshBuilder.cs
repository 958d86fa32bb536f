using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A growable buffer of coloured, textured vertices and triangle indices in a graphic's local rectangle
/// space (y-up). Graphics fill one when their mesh is rebuilt; the buffers are kept and reused, so a
/// rebuild of a mesh of unchanged size allocates nothing.
/// </summary>
public sealed class MeshBuilder
{
    private Vector2[] positions;
    private Color32[] colors;
    private Vector2[] uvs;
    private int[] indices;
    private int vertexCount;
    private int indexCount;

    public MeshBuilder(int vertexCapacity = 16, int indexCapacity = 24)
    {
        positions = new Vector2[Math.Max(4, vertexCapacity)];
        colors = new Color32[positions.Length];
        uvs = new Vector2[positions.Length];
        indices = new int[Math.Max(6, indexCapacity)];
    }

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    /// <summary>Number of whole triangles.</summary>
    public int TriangleCount => indexCount / 3;

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, vertexCount);

    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, vertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Writable views for mesh effects that rework vertices in place.</summary>
    public Span<Vector2> PositionsMutable => positions.AsSpan(0, vertexCount);

    public Span<Color32> ColorsMutable => colors.AsSpan(0, vertexCount);

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>
    /// Converts a colour of four floats to 8-bit channels: each channel is clamped to 0…1, multiplied by
    /// 255 and rounded to the nearest integer, halves to the even one (so 0.5 gives 128 but 2.5/255 gives 2).
    /// </summary>
    public static Color32 ToColor32(Color color) =>
        new(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

    /// <summary>One channel of <see cref="ToColor32"/>.</summary>
    public static byte Channel(float value)
    {
        // NaN counts as 0 so a broken colour draws transparent black rather than throwing.
        if (!(value > 0f))
        {
            return 0;
        }

        if (value >= 1f)
        {
            return 255;
        }

        return (byte)Math.Round(value * 255f, MidpointRounding.ToEven);
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector2 position, Color32 color, Vector2 uv)
    {
        if (vertexCount == positions.Length)
        {
            GrowVertices(vertexCount + 1);
        }

        positions[vertexCount] = position;
        colors[vertexCount] = color;
        uvs[vertexCount] = uv;
        return vertexCount++;
    }

    public int AddVertex(Vector2 position, Color32 color) => AddVertex(position, color, Vector2.Zero);

    public int AddVertex(Vector2 position, Color color) => AddVertex(position, ToColor32(color), Vector2.Zero);

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length)
        {
            GrowIndices(indexCount + 3);
        }

        indices[indexCount] = a;
        indices[indexCount + 1] = b;
        indices[indexCount + 2] = c;
        indexCount += 3;
    }

    /// <summary>
    /// A quad of four vertices given in order and two triangles (0, 1, 2) and (0, 2, 3) counted from its
    /// first vertex; texture coordinates are zero.
    /// </summary>
    public void AddQuad(Vector2 v0, Vector2 v1, Vector2 v2, Vector2 v3, Color32 color)
    {
        var start = vertexCount;
        AddVertex(v0, color);
        AddVertex(v1, color);
        AddVertex(v2, color);
        AddVertex(v3, color);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start, start + 2, start + 3);
    }

    /// <summary>
    /// An axis-aligned box: vertices (left, bottom), (left, top), (right, top), (right, bottom).
    /// </summary>
    public void AddBox(float left, float bottom, float right, float top, Color32 color) =>
        AddQuad(new Vector2(left, bottom), new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom), color);

    /// <summary>A box in a colour of four floats, converted by <see cref="ToColor32"/>.</summary>
    public void AddBox(float left, float bottom, float right, float top, Color color) =>
        AddBox(left, bottom, right, top, ToColor32(color));

    /// <summary>A quad in a colour of four floats, converted by <see cref="ToColor32"/>.</summary>
    public void AddQuad(Vector2 v0, Vector2 v1, Vector2 v2, Vector2 v3, Color color) => AddQuad(v0, v1, v2, v3, ToColor32(color));

    /// <summary>A textured box; uv spans the same corners as the positions.</summary>
    public void AddBox(Rect area, Color32 color, Rect uv)
    {
        var start = vertexCount;
        AddVertex(new Vector2(area.XMin, area.YMin), color, new Vector2(uv.XMin, uv.YMin));
        AddVertex(new Vector2(area.XMin, area.YMax), color, new Vector2(uv.XMin, uv.YMax));
        AddVertex(new Vector2(area.XMax, area.YMax), color, new Vector2(uv.XMax, uv.YMax));
        AddVertex(new Vector2(area.XMax, area.YMin), color, new Vector2(uv.XMax, uv.YMin));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start, start + 2, start + 3);
    }

    /// <summary>
    /// How wide, in the builder's units, the sides of a stroke fade out (<see cref="AddStroke"/>): one
    /// framebuffer pixel gives edges as smooth as multisampling without its cost; 0 draws hard edges.
    /// </summary>
    public float Feather { get; set; }

    /// <summary>
    /// A straight line of the given width with square ends. With a <see cref="Feather"/> its sides ramp
    /// from full colour half a feather inside the line to transparent half a feather outside it (three
    /// quads: side, core, side; eight vertices), which is what a pixel's coverage of the edge would give,
    /// and the ink across the line stays its width; a line thinner than the feather fades from its centre
    /// line over its width on each side. The half widths of the inner and outer edges add up to the width.
    /// The ends stay square, so strokes chained end to end (an arc) join without a seam.
    /// </summary>
    public void AddStroke(Vector2 start, Vector2 end, float width, Color32 color)
    {
        var along = end - start;
        var length = along.Length();
        // A zero-length stroke still takes its quads (degenerate) so a mesh's layout does not depend on it.
        var n = length > 0f ? new Vector2(-along.Y, along.X) / length : Vector2.Zero;
        if (!(Feather > 0f))
        {
            var offset = n * (width / 2f);
            AddQuad(start - offset, start + offset, end + offset, end - offset, color);
            return;
        }

        // Half widths: full colour out to the inner one, fading to nothing at the outer one. A line thinner
        // than the feather fades from its centre over its own width, which keeps its ink and its colour.
        var core = color;
        var clear = new Color32(color.R, color.G, color.B, 0);
        width = MathF.Max(width, 0f);
        var inner = n * MathF.Max(0f, (width - Feather) / 2f);
        var outer = n * (width >= Feather ? (width + Feather) / 2f : width);
        // Written straight into the buffers: a sheet holds hundreds of strokes and rebuilds them on every edit.
        var first = vertexCount;
        EnsureVertices(first + 8);
        EnsureIndices(indexCount + 18);
        var p = positions.AsSpan(first, 8);
        p[0] = start - outer;
        p[1] = start - inner;
        p[2] = start + inner;
        p[3] = start + outer;
        p[4] = end - outer;
        p[5] = end - inner;
        p[6] = end + inner;
        p[7] = end + outer;
        var c = colors.AsSpan(first, 8);
        c[0] = c[3] = c[4] = c[7] = clear;
        c[1] = c[2] = c[5] = c[6] = core;
        uvs.AsSpan(first, 8).Clear();
        vertexCount += 8;
        var t = indices.AsSpan(indexCount, 18);
        for (var k = 0; k < 3; k++)
        {
            var a = first + k;
            t[6 * k] = a;
            t[6 * k + 1] = a + 1;
            t[6 * k + 2] = a + 5;
            t[6 * k + 3] = a;
            t[6 * k + 4] = a + 5;
            t[6 * k + 5] = a + 4;
        }

        indexCount += 18;
    }

    /// <summary>
    /// Appends a copy of the vertices [start, start + count) and of the triangles that use only them,
    /// offset by <paramref name="offset"/> and recoloured; used by mesh effects such as outlines.
    /// </summary>
    public void AppendCopy(int vertexStart, int vertexEnd, int indexStart, int indexEnd, Vector2 offset, Color32 color)
    {
        var shift = vertexCount - vertexStart;
        EnsureVertices(vertexCount + (vertexEnd - vertexStart));
        for (var i = vertexStart; i < vertexEnd; i++)
        {
            positions[vertexCount] = positions[i] + offset;
            colors[vertexCount] = color;
            uvs[vertexCount] = uvs[i];
            vertexCount++;
        }
        EnsureIndices(indexCount + (indexEnd - indexStart));
        for (var i = indexStart; i < indexEnd; i++)
        {
            indices[indexCount++] = indices[i] + shift;
        }
    }

    /// <summary>
    /// Moves the vertices and indices in [vertexStart, vertexCount) / [indexStart, indexCount) in front
    /// of everything added before them, keeping both groups' internal order (an effect drawn under the
    /// original mesh is appended first and then rotated to the front).
    /// </summary>
    public void MoveTailToFront(int vertexStart, int indexStart)
    {
        var tailVertices = vertexCount - vertexStart;
        var tailIndices = indexCount - indexStart;
        if (tailVertices == 0 || vertexStart == 0)
        {
            return;
        }

        Rotate(positions, vertexCount, vertexStart);
        Rotate(colors, vertexCount, vertexStart);
        Rotate(uvs, vertexCount, vertexStart);
        Rotate(indices, indexCount, indexStart);
        // After rotation the tail's vertices sit at [0, tailVertices) and the head's after them.
        for (var i = 0; i < tailIndices; i++)
        {
            indices[i] -= vertexStart;
        }

        for (var i = tailIndices; i < indexCount; i++)
        {
            indices[i] += tailVertices;
        }
    }

    private static void Rotate<T>(T[] array, int length, int split)
    {
        Array.Reverse(array, 0, split);
        Array.Reverse(array, split, length - split);
        Array.Reverse(array, 0, length);
    }

    public void EnsureVertices(int capacity)
    {
        if (capacity > positions.Length)
        {
            GrowVertices(capacity);
        }
    }

    public void EnsureIndices(int capacity)
    {
        if (capacity > indices.Length)
        {
            GrowIndices(capacity);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowVertices(int needed)
    {
        var size = Math.Max(needed, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref uvs, size);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowIndices(int needed) => Array.Resize(ref indices, Math.Max(needed, indices.Length * 2));
}
