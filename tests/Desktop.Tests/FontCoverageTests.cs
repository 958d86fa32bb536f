/*
 * Looks for characters in the shipped texts that the shipped font cannot draw. ShippedFiles picks
 * the files, MissingCharacters decodes them and keeps the code points that pass Drawable but have
 * no glyph, and the first test demands that none remain. The second test runs the same scan over a
 * small made-up folder tree, to show that it reports what it should and skips what it should. The
 * third checks the font against fixed character lists, without a scan.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The shipped font must draw every character the game can show: the texts under content/ and the
/// C# sources of the game and the plan model, whole files, so every string literal is covered (the same
/// files tools/fonts/subset.py scans; the engine's own inserted characters, such as "…", are in the
/// punctuation ranges the script always keeps).
/// When this fails, run tools/fonts/regenerate.sh and commit the new font.
/// </summary>
public sealed class FontCoverageTests
{
    private static readonly string[] CodeFolders = ["app", "Quorel"];
    /// <summary>
    /// Compared with each part of a path below the root, in exact case.
    /// </summary>
    private static readonly HashSet<string> SkippedFolders = new(StringComparer.Ordinal) { "bin", "obj", ".git", "TestResults" };

    private static TrueTypeFont ShippedFont() => TrueTypeFont.Load(Path.Combine(TestPaths.Root, "content", "fonts", "NotoSansSC-Regular.otf"));

    /// <summary>Characters that need a glyph (not controls, format characters, separators or variation selectors).</summary>
    internal static bool Drawable(int cp)
    {
        // Variation selectors such as U+FE0F are non-spacing marks by category, so the category
        // test below would let them through; the range removes them here.
        if (cp < 0x20 || (cp >= 0x7F && cp <= 0x9F) || (cp >= 0xFE00 && cp <= 0xFE0F))
        {
            return false;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        // Of the separators only the line and paragraph kinds are left out. Space characters,
        // U+0020 among them, still need a glyph.
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);
    }

    internal static IEnumerable<string> ShippedFiles(string root)
    {
        var content = Path.Combine(root, "content");
        if (Directory.Exists(content))
        {
            foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            {
                // For content/levels/a.json this is "levels"; for a file lying directly in content
                // it is the file's own name. Only the top-level fonts folder is left out.
                var first = Path.GetRelativePath(content, file).Split(Path.DirectorySeparatorChar)[0];
                if (first != "fonts")
                {
                    yield return file;
                }
            }
        }
        // The existence filter below allows a tree without some of these folders, as in the test
        // that builds its own.
        var folders = CodeFolders.Select(f => Path.Combine(root, f))
            .Concat(Directory.EnumerateDirectories(root, "Quorel.*"));
        foreach (var folder in folders.Where(Directory.Exists))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                // The path is taken relative to the root, so a folder called bin or obj above the
                // checkout does not hide every source.
                if (!Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar).Any(SkippedFolders.Contains))
                {
                    yield return file;
                }
            }
        }
    }

    /// <summary>Each character of the shipped texts that the font has no glyph for, with the first file using it.</summary>
    internal static SortedDictionary<int, string> MissingCharacters(string root, TrueTypeFont font)
    {
        // The default decoder would turn invalid bytes into U+FFFD and report that character for
        // binary files. This one throws, and the file is skipped.
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var missing = new SortedDictionary<int, string>();
        foreach (var file in ShippedFiles(root))
        {
            string text;
            try { text = strict.GetString(File.ReadAllBytes(file)); }
            catch (DecoderFallbackException) { continue; } // sounds and pictures
            // Runes join surrogate pairs, so U+1F3E0 is looked up as one character and not as two
            // halves.
            foreach (var rune in text.EnumerateRunes())
            {
                var cp = rune.Value;
                // Glyph 0 is the font's "not defined" glyph, the answer for a character it does
                // not map.
                if (Drawable(cp) && font.GetGlyphIndex(cp) == 0)
                {
                    missing.TryAdd(cp, Path.GetRelativePath(root, file));
                }
            }
        }
        return missing;
    }

    [Fact]
    public void every_character_of_the_shipped_texts_is_in_the_font()
    {
        var missing = MissingCharacters(TestPaths.Root, ShippedFont());
        Assert.True(missing.Count == 0,
            "the font lacks " + string.Join(", ", missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' ({m.Value})"))
            + "; run tools/fonts/regenerate.sh");
    }

    [Fact]
    public void the_scan_finds_a_character_the_font_lacks_in_content_and_in_code()
    {
        var root = Directory.CreateTempSubdirectory("quorel-font-scan-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content", "levels"));
            Directory.CreateDirectory(Path.Combine(root, "content", "fonts"));
            Directory.CreateDirectory(Path.Combine(root, "app", "obj"));
            Directory.CreateDirectory(Path.Combine(root, "Quorel.Core"));
            File.WriteAllText(Path.Combine(root, "content", "levels", "a.json"), "{\"title\": \"小屋\u2603\"}");
            File.WriteAllText(Path.Combine(root, "Quorel.Core", "A.cs"), "class A { string s = \"房间\U0001F3E0\"; }");
            File.WriteAllText(Path.Combine(root, "content", "fonts", "ignored.txt"), "\u2624"); // not shipped text
            File.WriteAllText(Path.Combine(root, "app", "obj", "Gen.cs"), "\u2625"); // build output
            // 0xFF never occurs in UTF-8, so this file takes the path for undecodable content.
            File.WriteAllBytes(Path.Combine(root, "content", "click.wav"), [0x52, 0x49, 0x46, 0x46, 0xFF, 0xFE, 0x00, 0xC3]);

            var missing = MissingCharacters(root, ShippedFont());

            // Keys come in code point order, so U+2603 precedes U+1F3E0 whatever the order of the
            // files. That U+2624 and U+2625 are absent shows that content/fonts and obj were
            // skipped.
            Assert.Equal([0x2603, 0x1F3E0], missing.Keys);
            Assert.Equal(Path.Combine("Quorel.Core", "A.cs"), missing[0x1F3E0]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void the_font_holds_gb2312_level_1_ascii_and_the_punctuation_of_chinese_text()
    {
        var font = ShippedFont();
        var list = File.ReadAllLines(Path.Combine(TestPaths.Root, "tools", "fonts", "gb2312-level1.txt"));
        Assert.Equal(3755, list.Length);
        // With the count above, this rules out a repeated entry standing in for a lost one.
        Assert.Equal(3755, list.Distinct().Count());
        Assert.Equal("啊", list[0]);
        Assert.Equal("座", list[^1]);
        // One UTF-16 unit per line is enough, as these characters all lie below U+10000. The range
        // has 0x5F = 95 entries from 0x20, so it ends at 0x7E, the last printable ASCII character.
        var required = list.Select(s => (int)s[0])
            .Concat(Enumerable.Range(0x20, 0x5F))
            .Concat("，。、；：？！“”‘’（）《》【】「」…—·～￥".Select(c => (int)c));
        var absent = required.Where(cp => font.GetGlyphIndex(cp) == 0).Select(cp => char.ConvertFromUtf32(cp)).ToList();
        Assert.Empty(absent);
    }
}
