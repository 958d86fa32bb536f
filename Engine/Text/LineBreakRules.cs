using System.Globalization;

namespace Engine;

/// <summary>Character classes the layout's line breaking and the test measurer use.</summary>
internal static class LineBreakRules
{
    // A line may not start with these (closing punctuation, small kana, iteration marks).
    private const string NoStart =
        "，。、；：？！）」』】〉》〕〗〙〛｝］＞…‥—–”’·・ー々〆ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ％‰℃〜～．｡､" +
        ",.;:?!)]}%";
    // A line may not end with these (opening punctuation).
    private const string NoEnd = "（「『【〈《〔〖〘〚｛［＜“‘([{";

    public static bool IsNoLineStart(int cp) => cp < 0x10000 && NoStart.Contains((char)cp);
    public static bool IsNoLineEnd(int cp) => cp < 0x10000 && NoEnd.Contains((char)cp);

    /// <summary>Characters around which a line may break without a space (Chinese and Japanese text).</summary>
    public static bool IsCjkBreakable(int cp) =>
        cp is >= 0x2E80 and <= 0x2FDF      // radicals
        or >= 0x3000 and <= 0x303F         // CJK symbols and punctuation
        or >= 0x3040 and <= 0x30FF         // kana
        or >= 0x31F0 and <= 0x31FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F         // compatibility forms
        or >= 0xFF00 and <= 0xFF60         // full-width forms
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>East Asian wide characters (two columns in a monospace sense).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3041 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA000 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x1F300 and <= 0x1F64F
        or >= 0x1F900 and <= 0x1F9FF
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>White space after which a line may break; it hangs at the end of the line.</summary>
    public static bool IsBreakingSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0x1680 or (>= 0x2000 and <= 0x2006) or 0x2008 or 0x2009 or 0x200A or 0x205F;

    /// <summary>Code points that take no room and draw nothing (joiners, selectors, controls).</summary>
    public static bool IsZeroWidth(int cp)
    {
        if (cp is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF)
        {
            return true;
        }

        if (cp < 0x20 || cp is >= 0x7F and < 0xA0)
        {
            return true;
        }

        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat == UnicodeCategory.Format;
    }

    public static bool IsMark(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }
}
