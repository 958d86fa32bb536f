using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Quorel.Core;

/// <summary>
/// Decides whether a level definition is exactly one of the released levels: the level is written into a
/// tagged byte sequence, hashed with SHA-256 and looked up in "verified-levels.txt" beside the assembly.
/// </summary>
public static class ShippedLevelConfiguration
{
    public const string FileName = "verified-levels.txt";

    private const string LogTag = "ShippedLevelConfiguration";
    private const string RecordNamespace = "Quorel.Core";

    private const byte TagAbsent = 0;
    private const byte TagEnum = 1;
    private const byte TagInt32 = 2;
    private const byte TagBoolean = 3;
    private const byte TagText = 4;
    private const byte TagSingle = 5;
    private const byte TagList = 6;
    private const byte TagRecord = 7;

    private static readonly HashSet<string> Verified = LoadVerified(ShippedTextFile.PathOf(FileName));

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> WrittenFields = new();

    private static readonly ConcurrentDictionary<string, byte> TrustedByTests = new(StringComparer.Ordinal);

    // An explicit class initialiser keeps the list loading before the first call, not at some later point.
    static ShippedLevelConfiguration()
    {
    }

    /// <summary>64 upper-case hexadecimal digits of the SHA-256 of the value's serialisation.</summary>
    public static string Signature(object? level)
    {
        using var stream = new MemoryStream();
        using (var output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            Write(output, level);
            output.Flush();
        }

        stream.Position = 0;
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    public static bool HasVerifiedConfiguration(LevelData? level)
    {
        var signature = Signature(level);
        return Verified.Contains(signature) || (!TrustedByTests.IsEmpty && TrustedByTests.ContainsKey(signature));
    }

    /// <summary>The serialisation itself, for tests and the digest tool's diagnostics.</summary>
    internal static byte[] Serialise(object? value)
    {
        using var stream = new MemoryStream();
        using (var output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            Write(output, value);
        }

        return stream.ToArray();
    }

    /// <summary>Lets a test treat a level built in code as released. Never called by the game.</summary>
    internal static void TrustForTests(string signature) => TrustedByTests[signature] = 0;

    internal static HashSet<string> LoadVerified(string path)
    {
        var verified = new HashSet<string>(StringComparer.Ordinal);
        var lines = ShippedTextFile.ReadLines(path, LogTag);
        if (lines is null)
        {
            return verified;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            // Every trimmed line goes in, blank ones too: the empty text equals no digest, so it is harmless.
            var line = lines[i].Trim();
            if (line.Length > 0 && !IsDigest(line))
            {
                // Kept anyway: it simply matches nothing, but the author should hear about it.
                PlanLog.Warning($"{LogTag} line={i + 1} is not an upper-case SHA-256 digest");
            }

            if (!verified.Add(line) && line.Length > 0)
            {
                PlanLog.Warning($"{LogTag} line={i + 1} repeats an earlier digest");
            }
        }

        return verified;
    }

    private static bool IsDigest(string line)
    {
        if (line.Length != 64)
        {
            return false;
        }

        foreach (var c in line)
        {
            if (c is not (>= '0' and <= '9' or >= 'A' and <= 'F'))
            {
                return false;
            }
        }

        return true;
    }

    private static void Write(BinaryWriter output, object? value)
    {
        switch (value)
        {
            case null:
                output.Write(TagAbsent);
                return;
            case Enum:
                output.Write(TagEnum);
                output.Write(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case int number:
                output.Write(TagInt32);
                output.Write(number);
                return;
            case bool flag:
                output.Write(TagBoolean);
                output.Write(flag ? (byte)1 : (byte)0);
                return;
            case string text:
                output.Write(TagText);
                output.Write(text);
                return;
            case float single:
                output.Write(TagSingle);
                output.Write(single);
                return;
            case IList list:
                output.Write(TagList);
                output.Write(list.Count);
                foreach (var element in list)
                {
                    Write(output, element);
                }

                return;
        }

        var type = value.GetType();
        if (type.Namespace != RecordNamespace)
        {
            throw new NotSupportedException(type.FullName);
        }

        var fields = WrittenFields.GetOrAdd(type, FieldsOf);
        output.Write(TagRecord);
        output.Write(type.FullName!);
        output.Write(fields.Length);
        foreach (var field in fields)
        {
            output.Write(field.Name);
            Write(output, field.GetValue(value));
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        // [NonSerialized] marks the run-time caches of a record; its flag is the one reliable way to see it.
#pragma warning disable SYSLIB0050
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(field => !field.IsNotSerialized)
            .ToArray();
#pragma warning restore SYSLIB0050
        Array.Sort(fields, (left, right) => string.CompareOrdinal(left.Name, right.Name));
        return fields;
    }
}
