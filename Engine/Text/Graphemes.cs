using System.Globalization;

namespace Engine;

/// <summary>Text measured in what a reader sees as characters (grapheme clusters), not UTF-16 units:
/// an emoji with skin tone, a ZWJ family or a letter with combining accents each count once.</summary>
public static class Graphemes
{
    public static int Count(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var n = 0;
        for (var i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text, i))
        {
            n++;
        }

        return n;
    }

    /// <summary>The first <paramref name="count"/> clusters (the whole text when it has fewer).</summary>
    public static string TakeFirst(string? text, int count)
    {
        if (string.IsNullOrEmpty(text) || count <= 0)
        {
            return "";
        }

        var i = 0;
        for (var n = 0; n < count && i < text.Length; n++)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
        }

        return i >= text.Length ? text : text[..i];
    }

    /// <summary>The first cluster, or "" for an empty text.</summary>
    public static string First(string? text) => TakeFirst(text, 1);

    /// <summary>The text without its last cluster.</summary>
    public static string RemoveLast(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        return text[..PreviousBoundary(text, text.Length)];
    }

    /// <summary>The cluster boundary before <paramref name="index"/> (0 at the start).</summary>
    public static int PreviousBoundary(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        var last = 0;
        for (var i = 0; i < index;)
        {
            var len = StringInfo.GetNextTextElementLength(text, i);
            if (i + len >= index)
            {
                return i;
            }

            i += len;
            last = i;
        }
        return last;
    }

    /// <summary>The cluster boundary after <paramref name="index"/> (the length at the end). An index inside a
    /// cluster moves to that cluster's end.</summary>
    public static int NextBoundary(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        for (var i = 0; i < text.Length;)
        {
            var next = i + StringInfo.GetNextTextElementLength(text, i);
            if (next > index)
            {
                return next;
            }

            i = next;
        }
        return text.Length;
    }

    /// <summary>The boundary at or before <paramref name="index"/>: an index inside a cluster moves to its start.</summary>
    public static int Snap(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var next = i + StringInfo.GetNextTextElementLength(text, i);
            if (next > index)
            {
                return i;
            }

            i = next;
        }
        return text.Length;
    }
}
