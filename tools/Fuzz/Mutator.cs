using System.Text;
using System.Text.RegularExpressions;

namespace Quorel.Tools.Fuzz;

/// <summary>
/// Damages a JSON text the ways a disk, an editor or a careless hand does: flipped, lost or repeated
/// bytes, a cut end, values of the wrong type or size, repeated keys, deep nesting, a whole list or
/// record emptied or set to null, a byte-order mark.
/// The same seed gives the same damage.
/// </summary>
public sealed partial class Mutator(int seed)
{
    private readonly Random random = new(seed);

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|-?\\d+(?:\\.\\d+)?(?:[eE][+-]?\\d+)?|true|false|null")]
    private static partial Regex Scalar();

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"\\s*:\\s*(?:\"(?:[^\"\\\\]|\\\\.)*\"|-?\\d+(?:\\.\\d+)?(?:[eE][+-]?\\d+)?|true|false|null|\\[\\]|\\{\\})")]
    private static partial Regex Pair();

    private static readonly string[] Replacements =
    [
        "-1", "0", "1", "2", "1.5", "1e400", "-1e400", "99999999999", "-2147483649", "2147483647", "\"1\"", "\"\"", "null",
        "true", "false", "[]", "{}", "[null]", "[-1,-1]", "\"\\ud800\"", "\"\\udc00x\"", "{\"x\":1}", "\"1house\"", "\"9nowhere\"",
    ];

    public string Text(string text)
    {
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            text = Once(text);
        }

        return text;
    }

    /// <summary>Also damages the bytes themselves (invalid UTF-8 included).</summary>
    public byte[] Bytes(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(Text(text)).ToList();
        if (bytes.Count > 0 && random.Next(4) == 0)
        {
            var flips = 1 + random.Next(4);
            for (var i = 0; i < flips; i++)
            {
                bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
            }
        }
        if (random.Next(10) == 0)
        {
            bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]);
        }

        return bytes.ToArray();
    }

    private string Once(string text)
    {
        if (text.Length == 0)
        {
            return "{";
        }

        switch (random.Next(13))
        {
            case 11:
            case 12: // a whole list or record emptied or lost: a key that is there with nothing in it
            {
                var spans = Containers(text);
                if (spans.Count == 0)
                {
                    return text;
                }

                var (at, end) = spans[random.Next(spans.Count)];
                var with = random.Next(3) switch { 0 => "null", 1 => text[at] == '[' ? "[]" : "{}", _ => text[at] == '[' ? "{}" : "[]" };
                return text[..at] + with + text[end..];
            }
            case 0: // a character changed
            {
                var at = random.Next(text.Length);
                return text[..at] + (char)random.Next(0x20, 0x7F) + text[(at + 1)..];
            }
            case 1: // a span lost
            {
                int at = random.Next(text.Length), length = Math.Min(text.Length - at, 1 + random.Next(40));
                return text.Remove(at, length);
            }
            case 2: // a span repeated
            {
                int at = random.Next(text.Length), length = Math.Min(text.Length - at, 1 + random.Next(60));
                return text.Insert(random.Next(text.Length), text.Substring(at, length));
            }
            case 3: // the end cut off
                return text[..random.Next(text.Length)];
            case 4:
            case 5:
            case 6: // a value of another type or size
            {
                var matches = Scalar().Matches(text);
                if (matches.Count == 0)
                    {
                        return text;
                    }

                    var m = matches[random.Next(matches.Count)];
                // Keys stay keys most of the time: a string followed by ':' is replaced only by a string.
                var isKey = m.Value.StartsWith('"') && text[(m.Index + m.Length)..].TrimStart().StartsWith(':');
                // Most of the time a value keeps its type, so the damage reaches past the type checks.
                var with = isKey ? "\"" + (char)random.Next('a', 'z' + 1) + "\""
                    : random.Next(3) == 0 ? Replacement() : SameType(m.Value);
                return text[..m.Index] + with + text[(m.Index + m.Length)..];
            }
            case 7: // a key given twice
            {
                var matches = Pair().Matches(text);
                if (matches.Count == 0)
                    {
                        return text;
                    }

                    var m = matches[random.Next(matches.Count)];
                var value = Replacement();
                var key = m.Value[..(m.Value.IndexOf(':') + 1)];
                return text[..(m.Index + m.Length)] + "," + key + value + text[(m.Index + m.Length)..];
            }
            case 8: // deep nesting in place of a value
            {
                var matches = Scalar().Matches(text);
                if (matches.Count == 0)
                    {
                        return text;
                    }

                    var m = matches[random.Next(matches.Count)];
                var depth = random.Next(2) == 0 ? 60 + random.Next(10) : 1000 + random.Next(20000);
                return text[..m.Index] + new string('[', depth) + new string(']', depth) + text[(m.Index + m.Length)..];
            }
            case 9: // a long array in place of a value
            {
                var matches = Scalar().Matches(text);
                if (matches.Count == 0)
                    {
                        return text;
                    }

                    var m = matches[random.Next(matches.Count)];
                var array = "[" + string.Join(",", Enumerable.Repeat(random.Next(2) == 0 ? "0" : "{}", 1 + random.Next(30000))) + "]";
                return text[..m.Index] + array + text[(m.Index + m.Length)..];
            }
            default: // a pair dropped
            {
                var matches = Pair().Matches(text);
                if (matches.Count == 0)
                    {
                        return text;
                    }

                    var m = matches[random.Next(matches.Count)];
                return text.Remove(m.Index, m.Length);
            }
        }
    }

    /// <summary>Where each array or object that is the value of a key starts and ends (past its closing bracket).</summary>
    private static List<(int Start, int End)> Containers(string text)
    {
        var found = new List<(int, int)>();
        var open = new Stack<(int At, bool Valued)>();
        var lastSignificant = '\0';
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                // Skip the string, escapes included.
                for (i++; i < text.Length && text[i] != '"'; i++)
                {
                    if (text[i] == '\\')
                    {
                        i++;
                    }
                }

                lastSignificant = '"';
                continue;
            }

            if (c is '[' or '{')
            {
                open.Push((i, lastSignificant == ':'));
            }
            else if (c is ']' or '}' && open.Count > 0)
            {
                var (at, valued) = open.Pop();
                if (valued)
                {
                    found.Add((at, i + 1));
                }
            }

            if (!char.IsWhiteSpace(c))
            {
                lastSignificant = c;
            }
        }

        return found;
    }

    private static readonly string[] Numbers = ["-1", "0", "1", "2", "3", "7", "-2147483648", "2147483647", "100000", "65536", "1.5", "-0.5", "1e30"];
    private static readonly string[] Texts = ["\"\"", "\"1house\"", "\"x\"", "\"\\u0000\"", "\"\ud83d\ude00\"", "\"" + new string('长', 500) + "\""];

    private string Replacement() => Replacements[random.Next(Replacements.Length)];

    private string SameType(string token) => token[0] switch
    {
        '"' => Texts[random.Next(Texts.Length)],
        't' => "false",
        'f' => "true",
        'n' => Replacement(),
        _ => Numbers[random.Next(Numbers.Length)],
    };
}
