using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A copy of the draw list that is on screen, to tell whether a new list would draw the same picture.
/// Everything a backend reads is compared: commands (with the version of their texture and material),
/// vertices, colours, uvs, indices, glyphs and strikes. Buffers are kept and reused.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] commands = [];
    private int[] textureVersions = [];
    private int[] materialVersions = [];
    private Vector2[] positions = [];
    private Color32[] colors = [];
    private Vector2[] uvs = [];
    private int[] indices = [];
    private DrawGlyph[] glyphs = [];
    private DrawStrike[] strikes = [];
    private int commandCount, vertexCount, indexCount, glyphCount, strikeCount;

    public bool IsEmpty { get; private set; } = true;

    public void Take(DrawList list)
    {
        var source = list.Commands;
        commandCount = source.Length;
        Grow(ref commands, commandCount);
        Grow(ref textureVersions, commandCount);
        Grow(ref materialVersions, commandCount);
        for (var i = 0; i < source.Length; i++)
        {
            commands[i] = source[i];
            textureVersions[i] = source[i].Texture?.Version ?? 0;
            materialVersions[i] = source[i].Material?.Version ?? 0;
        }
        // Stale references past the count would keep destroyed textures and fonts alive.
        Array.Clear(commands, commandCount, commands.Length - commandCount);

        vertexCount = Copy(list.Positions, ref positions);
        Copy(list.Colors, ref colors);
        Copy(list.Uvs, ref uvs);
        indexCount = Copy(list.Indices, ref indices);
        glyphCount = Copy(list.Glyphs, ref glyphs);
        strikeCount = Copy(list.Strikes, ref strikes);
        IsEmpty = false;
    }

    public void Forget() => IsEmpty = true;

    /// <summary>True when the list would draw exactly what was taken (a padding byte or a −0 may read as a change, never the reverse).</summary>
    public bool Matches(DrawList list)
    {
        if (IsEmpty || list.CommandCount != commandCount || list.VertexCount != vertexCount || list.IndexCount != indexCount
            || list.Glyphs.Length != glyphCount || list.Strikes.Length != strikeCount)
        {
            return false;
        }

        var source = list.Commands;
        for (var i = 0; i < source.Length; i++)
        {
            if (!Same(source[i], commands[i]) || (source[i].Texture?.Version ?? 0) != textureVersions[i]
                || (source[i].Material?.Version ?? 0) != materialVersions[i])
            {
                return false;
            }
        }

        return Equal(list.Indices, indices) && Equal(list.Positions, positions) && Equal(list.Colors, colors)
            && Equal(list.Uvs, uvs) && Equal(list.Glyphs, glyphs) && Equal(list.Strikes, strikes);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Material, b.Material)
        && a.VertexStart == b.VertexStart && a.VertexCount == b.VertexCount && a.IndexStart == b.IndexStart
        && a.IndexCount == b.IndexCount && ReferenceEquals(a.Font, b.Font) && a.FontSize.Equals(b.FontSize)
        && a.GlyphStart == b.GlyphStart && a.GlyphCount == b.GlyphCount && a.StrikeStart == b.StrikeStart
        && a.StrikeCount == b.StrikeCount && a.Clip.Equals(b.Clip) && a.HasClip == b.HasClip;

    private static bool Equal<T>(ReadOnlySpan<T> now, T[] shown)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(shown.AsSpan(0, now.Length)));

    private static int Copy<T>(ReadOnlySpan<T> source, ref T[] target)
    {
        Grow(ref target, source.Length);
        source.CopyTo(target);
        return source.Length;
    }

    private static void Grow<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
        {
            buffer = new T[Math.Max(count, buffer.Length * 2)];
        }
    }
}
