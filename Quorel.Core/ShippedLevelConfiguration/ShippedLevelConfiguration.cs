using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Quorel.Core;

/// <summary>
/// Decides whether a level definition is exactly one of the released levels: the level is written into a
/// tagged byte sequence, hashed with SHA-256 and looked up in "verified-levels.txt" beside the assembly.
/// </summary>
public static class ShippedLevelConfiguration
{
    public const string FileName = "verified-levels.txt";

    private const string LogTag = "ShippedLevelConfiguration";
    private static readonly HashSet<string> Verified = LoadVerified(ShippedTextFile.PathOf(FileName));

    // A level's data does not change once loaded, so its digest is hashed once; the cheap compiled
    // serialisation still runs on every check and a level whose bytes differ from the remembered ones is
    // hashed again, so an edited level never keeps an old answer.
    private static readonly ConditionalWeakTable<LevelData, CheckedLevel> Checked = new();

    [ThreadStatic]
    private static TaggedBytes? scratch;

    // Levels a test or benchmark built in code and declared released, each with its digest at that moment.
    // Trust belongs to the level object, so one test's levels never pass another test's check.
    private static readonly ConditionalWeakTable<LevelData, string> TrustedByTests = new();

    // An explicit class initialiser keeps the list loading before the first call, not at some later point.
    static ShippedLevelConfiguration()
    {
    }

    /// <summary>64 upper-case hexadecimal digits of the SHA-256 of the value's serialisation.</summary>
    public static string Signature(object? level)
    {
        var output = scratch ??= new TaggedBytes();
        output.Reset();
        TaggedLevelWriter.Write(output, level);
        var bytes = output.Written;
        if (level is not LevelData data)
        {
            return Hash(bytes);
        }

        if (Checked.TryGetValue(data, out var known) && bytes.SequenceEqual(known.Bytes))
        {
            return known.Signature;
        }

        var signature = Hash(bytes);
        Checked.AddOrUpdate(data, new CheckedLevel(bytes.ToArray(), signature));
        return signature;
    }

    public static bool HasVerifiedConfiguration(LevelData? level)
    {
        var signature = Signature(level);
        return Verified.Contains(signature)
            || (level is not null && TrustedByTests.TryGetValue(level, out var trusted) && trusted == signature);
    }

    /// <summary>The serialisation itself, for tests and the digest tool's diagnostics.</summary>
    internal static byte[] Serialise(object? value)
    {
        var output = new TaggedBytes();
        TaggedLevelWriter.Write(output, value);
        return output.Written.ToArray();
    }

    /// <summary>
    /// Lets a test treat this level object, with what it holds now, as released; an edit takes the trust
    /// back until the level holds the same again. Never called by the game.
    /// </summary>
    internal static void TrustForTests(LevelData level) => TrustedByTests.AddOrUpdate(level, Signature(level));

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

    private static string Hash(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, digest);
        return Convert.ToHexString(digest);
    }

    private sealed record CheckedLevel(byte[] Bytes, string Signature);
}
