/*
 * Pins the byte format behind a level's digest, the SHA-256 digest itself, and the checks that
 * compare a level with trusted or shipped digests. Serialise turns a value into tagged bytes,
 * Signature hashes them to hex, and HasVerifiedConfiguration judges a level by its current
 * content. TaggedReader walks the bytes back, so field names and order are checked on real output
 * instead of being assumed. The second class covers the warnings raised while the list file is
 * read; it records them through PlanLog.Sink inside a hook scope that is closed after each test.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Quorel.TestSupport;

namespace Quorel.Core.Tests;

public class ShippedLevelConfigurationTests
{
    [Fact]
    public void an_edge_is_written_exactly_as_the_worked_example()
    {
        // Tag 7 opens a record, and 24 is the byte length of the type name that follows. The field
        // count comes next as a four-byte little-endian integer, then each field as a
        // length-prefixed name and a tagged value. So x = 1 becomes 1, 'x', 2, 1, 0, 0, 0.
        var expected = new List<byte> { 7, 24 };
        expected.AddRange(Encoding.UTF8.GetBytes("Quorel.Core.EdgePosition"));
        expected.AddRange(new byte[] { 3, 0, 0, 0 });
        expected.Add(10);
        expected.AddRange(Encoding.UTF8.GetBytes("horizontal"));
        expected.AddRange(new byte[] { 3, 1 });
        expected.AddRange(new byte[] { 1, (byte)'x', 2, 1, 0, 0, 0 });
        expected.AddRange(new byte[] { 1, (byte)'y', 2, 2, 0, 0, 0 });

        Assert.Equal(expected, ShippedLevelConfiguration.Serialise(new EdgePosition(1, 2, true)));
    }

    /// <summary>
    /// The first byte is the tag: 0 null, 1 enum widened to eight bytes, 2 int, 3 bool, 4 string, 5
    /// float, 6 sequence. Numbers are little-endian and negative enums are sign-extended, hence
    /// eight 255s for -1. String lengths count UTF-8 bytes, so two Chinese characters give 6.
    /// Arrays and lists share a tag, and their elements carry tags of their own after a four-byte
    /// count.
    /// </summary>
    public static TheoryData<object?, byte[]> Scalars => new()
    {
        { null, new byte[] { 0 } },
        { OpeningKind.Window, new byte[] { 1, 1, 0, 0, 0, 0, 0, 0, 0 } },
        { (FurnitureKind)(-1), new byte[] { 1, 255, 255, 255, 255, 255, 255, 255, 255 } },
        { -2, new byte[] { 2, 254, 255, 255, 255 } },
        { false, new byte[] { 3, 0 } },
        { "", new byte[] { 4, 0 } },
        { "卧室", new byte[] { 4, 6, 0xE5, 0x8D, 0xA7, 0xE5, 0xAE, 0xA4 } },
        { 1.5f, new byte[] { 5, 0, 0, 0xC0, 0x3F } },
        { new[] { 1, 2 }, new byte[] { 6, 2, 0, 0, 0, 2, 1, 0, 0, 0, 2, 2, 0, 0, 0 } },
        { new List<FurnitureKind> { FurnitureKind.Nightstand }, new byte[] { 6, 1, 0, 0, 0, 1, 17, 0, 0, 0, 0, 0, 0, 0 } },
        { Array.Empty<bool>(), new byte[] { 6, 0, 0, 0, 0 } },
        { new List<object?> { null, true }, new byte[] { 6, 2, 0, 0, 0, 0, 3, 1 } },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void values_are_tagged_in_the_test_order(object? value, byte[] expected)
    {
        Assert.Equal(expected, ShippedLevelConfiguration.Serialise(value));
    }

    [Fact]
    public void long_texts_use_seven_bit_length_prefixes()
    {
        // 200 does not fit in seven bits: the low seven are 0x48, stored as 0xC8 with the
        // continuation bit, and the remaining 1 follows. One tag, two prefix bytes and 200 letters
        // make 203.
        var bytes = ShippedLevelConfiguration.Serialise(new string('a', 200));
        Assert.Equal(new byte[] { 4, 0xC8, 0x01 }, bytes.Take(3));
        Assert.Equal(203, bytes.Length);
    }

    [Theory]
    [InlineData(typeof(long), "System.Int64")]
    [InlineData(typeof(double), "System.Double")]
    [InlineData(typeof(Uri), "System.Uri")]
    public void values_outside_the_table_cannot_be_written(Type type, string message)
    {
        // Uri has no parameterless constructor, so Activator could not create it; the two number
        // types come out as boxed zeros. The exception message must be the full type name alone.
        var value = type == typeof(Uri) ? new Uri("http://localhost/") : Activator.CreateInstance(type)!;
        Assert.Equal(message, Assert.Throws<NotSupportedException>(() => ShippedLevelConfiguration.Signature(value)).Message);
    }

    [Fact]
    public void every_record_writes_its_fields_in_ordinal_order()
    {
        // Reading one value must use up all the bytes, which proves that the reader and the writer
        // agree on every length. The sample level has to hold at least one instance of each record
        // type looked up below, or the lookup throws for a missing key.
        var reader = new TaggedReader(ShippedLevelConfiguration.Serialise(SampleLevel.Create()));
        reader.ReadValue();
        Assert.True(reader.AtEnd);

        // These lists are part of the digest: adding, renaming or removing a serialised field
        // changes the bytes, and with them the digest of any level that contains such a record.
        Assert.Equal(new[]
        {
            "availableFurniture", "buildableCells", "designConstraints", "enforceFurnitureRequirements",
            "enforceOpeningRequirements", "fixedFurniture", "fixedOpenings", "fixedWalls", "furnitureRelations",
            "furnitureRequirements", "height", "levelId", "openingRequirements", "referenceFixedWalls",
            "referenceFurniture", "referenceLayout", "referenceOpenings", "rooms", "targetDifficulty", "title", "width",
        }, reader.Records["Quorel.Core.LevelData"]);
        Assert.Equal(new[] { "displayName", "fixedCells", "fixedFootprint", "id", "requiredArea", "type" }, reader.Records["Quorel.Core.RoomRequirement"]);
        Assert.Equal(new[] { "edge", "fixedPosition", "hingeAtEnd", "kind", "opensOutward", "ownerRoomId" }, reader.Records["Quorel.Core.OpeningData"]);
        Assert.Equal(new[] { "horizontal", "x", "y" }, reader.Records["Quorel.Core.EdgePosition"]);
        Assert.Equal(new[] { "count", "exactCount", "fullyOpen", "kind", "matchSide", "matchTarget", "roomId", "side", "targetRoomId" }, reader.Records["Quorel.Core.OpeningRequirement"]);
        Assert.Equal(new[] { "fixedPosition", "kind", "number", "ownerRoomId", "quarterTurns", "x", "y" }, reader.Records["Quorel.Core.FurnitureData"]);
        Assert.Equal(new[] { "count", "exactCount", "kind", "matchRotation", "quarterTurns", "roomId" }, reader.Records["Quorel.Core.FurnitureRequirement"]);
        Assert.Equal(new[] { "edge", "enabled", "furniture", "furnitureRelation", "furnitureRule", "id", "kind", "opening", "openingRule", "roomId", "targetRoomId" }, reader.Records["Quorel.Core.DesignConstraintOption"]);
        // The private cachedKey field of this type is absent here, because caches stay out of the
        // bytes.
        Assert.Equal(new[] { "count", "forbidden", "matchSide", "metric", "openingKind", "roomId", "side", "sourceKind", "sourceNumber", "target", "targetKind", "targetNumber", "targetRoomId" }, reader.Records["Quorel.Core.FurnitureRelationRequirement"]);
    }

    private class DigestBase
    {
        public int shared = 4;
        protected int family = 5;
        private int own = 1;

        public int Own => own;
    }

    private sealed class DigestRecord : DigestBase
    {
        public readonly int fixedValue = 2;
        /// <summary>
        /// Has the same shape as the other public fields except for the attribute, which is what
        /// keeps it out of the expected list.
        /// </summary>
        [NonSerialized] public int cache = 6;
        private int secret = 3;

        /// <summary>
        /// Has no declared field, so it appears under its compiler-made backing field name.
        /// </summary>
        public int Auto { get; set; }

        public int Secret => secret;
    }

    [Fact]
    public void the_digest_writes_every_field_but_the_caches_not_just_the_stored_ones()
    {
        // Wider than the stored fields: read-only, private and backing fields count, a base's private one
        // does not (reflection does not list it for the derived type).
        var names = TaggedLevelWriter.FieldsOf(typeof(DigestRecord)).Select(f => f.Name);
        // Sorting is by name across the whole hierarchy, not per class: inherited family and
        // shared mix with the derived fields, and '<' comes before letters in ordinal order.
        Assert.Equal(new[] { "<Auto>k__BackingField", "family", "fixedValue", "secret", "shared" }, names);
        Assert.Equal(new[] { "family", "own", "shared" }, TaggedLevelWriter.FieldsOf(typeof(DigestBase)).Select(f => f.Name));
    }

    [Fact]
    public void the_digest_is_upper_case_hex_of_the_sha256_of_the_serialisation()
    {
        var level = SampleLevel.Create();
        var digest = ShippedLevelConfiguration.Signature(level);
        Assert.Matches("^[0-9A-F]{64}$", digest);
        Assert.Equal(Convert.ToHexString(SHA256.HashData(ShippedLevelConfiguration.Serialise(level))), digest);
        // A second, separately built sample gives the same digest, so it depends on content and
        // not on the instance.
        Assert.Equal(digest, ShippedLevelConfiguration.Signature(SampleLevel.Create()));
    }

    /// <summary>
    /// Each case edits one thing in a fresh sample, and the new value must differ from the sample's
    /// or the case fails. Order counts, as the swapped rooms show. So does null against empty: null
    /// is the single byte 0, while an empty array is tag 6 with a zero count.
    /// </summary>
    public static TheoryData<string, Action<LevelData>> Changes => new()
    {
        { "swap rooms", level => level.rooms!.Reverse() },
        { "empty mask instead of none", level => level.buildableCells = Array.Empty<bool>() },
        { "title", level => level.title = "2" },
        { "added wall", level => level.fixedWalls!.Add(new EdgePosition(0, 0, true)) },
        { "preset turn", level => level.fixedFurniture![0].quarterTurns = 2 },
        { "unused difficulty", level => level.targetDifficulty = 9 },
        { "reference walls", level => level.referenceFixedWalls = new List<EdgePosition>() },
        { "rule exact flag", level => level.furnitureRequirements![0].exactCount = true },
        { "option payload", level => level.designConstraints![0].edge.y = 5 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void any_change_of_a_written_field_changes_the_digest(string change, Action<LevelData> apply)
    {
        var level = SampleLevel.Create();
        var before = ShippedLevelConfiguration.Signature(level);
        apply(level);
        Assert.True(before != ShippedLevelConfiguration.Signature(level), change);
    }

    [Fact]
    public void a_level_edited_after_its_check_is_judged_by_what_it_holds_now()
    {
        var level = SampleLevel.Create();
        // The level id is written into the digest, so a random one keeps this level's digest apart
        // from those of other tests.
        level.levelId = "checked-then-edited-" + Guid.NewGuid();
        ShippedLevelConfiguration.TrustForTests(level);
        Assert.True(ShippedLevelConfiguration.HasVerifiedConfiguration(level));

        var area = level.rooms![0].requiredArea;
        // The earlier success must not be remembered: the changed area gives another digest, and
        // the level fails until the old value returns. The failed check does not withdraw the
        // trust, so restoring the area is enough.
        level.rooms[0].requiredArea = area + 1;
        Assert.False(ShippedLevelConfiguration.HasVerifiedConfiguration(level));
        Assert.Equal(Convert.ToHexString(SHA256.HashData(ShippedLevelConfiguration.Serialise(level))), ShippedLevelConfiguration.Signature(level));

        level.rooms[0].requiredArea = area;
        Assert.True(ShippedLevelConfiguration.HasVerifiedConfiguration(level));
    }

    [Fact]
    public void trusting_one_tests_level_lets_no_equal_level_of_another_test_pass()
    {
        var trusted = SampleLevel.Create();
        trusted.levelId = "trusted-alone-" + Guid.NewGuid();
        var twin = SampleLevel.Create();
        twin.levelId = trusted.levelId;
        ShippedLevelConfiguration.TrustForTests(trusted);

        // Equal digests alone are not enough for trust given by a test: the twin has the same
        // content but is another instance, and only the registered one passes.
        Assert.Equal(ShippedLevelConfiguration.Signature(trusted), ShippedLevelConfiguration.Signature(twin));
        Assert.True(ShippedLevelConfiguration.HasVerifiedConfiguration(trusted));
        Assert.False(ShippedLevelConfiguration.HasVerifiedConfiguration(twin));
    }

    [Fact]
    public void the_relation_key_cache_is_not_part_of_the_digest()
    {
        var level = SampleLevel.Create();
        var before = ShippedLevelConfiguration.Signature(level);
        var rule = level.furnitureRelations![0];
        // The field is private, so it is reached by name. If it is renamed, GetField returns null
        // and the test breaks loudly instead of passing without having set anything.
        typeof(FurnitureRelationRequirement).GetField("cachedKey", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(rule, "2:DoubleBed:1");
        Assert.Equal(before, ShippedLevelConfiguration.Signature(level));
    }

    [Fact]
    public void the_shipped_list_is_read_trimmed_and_ordinal()
    {
        var digest = ShippedLevelConfiguration.Signature(SampleLevel.Create());
        var path = Path.GetTempFileName();
        try
        {
            // One file mixes a byte order mark, trailing and leading blanks, a tab, both line
            // endings, an empty line and a lower-case copy. After trimming, four distinct entries
            // remain, the empty string among them.
            File.WriteAllText(path, "\uFEFF" + digest + " \r\n\r\n" + digest.ToLowerInvariant() + "\n  " + new string('A', 64) + "\t\n");
            var verified = ShippedLevelConfiguration.LoadVerified(path);
            // A set promises no enumeration order, so both sides are sorted before they are
            // compared.
            Assert.Equal(
                new[] { digest, string.Empty, digest.ToLowerInvariant(), new string('A', 64) }.Order(StringComparer.Ordinal),
                verified.Order(StringComparer.Ordinal));

            // The lower-case line is kept but can never equal a digest, which is always upper-case.
            Assert.False(verified.Comparer.Equals(digest, digest.ToLowerInvariant()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void the_shipped_list_travels_beside_the_assembly()
    {
        // Only the presence of the two files in the assembly's own directory is checked, not what
        // they contain.
        var directory = Path.GetDirectoryName(typeof(ShippedLevelConfiguration).Assembly.Location)!;
        Assert.True(File.Exists(Path.Combine(directory, "verified-levels.txt")));
        Assert.True(File.Exists(Path.Combine(directory, "review-labels.txt")));
    }

    /// <summary>Walks a serialisation and collects the field names of every record type it meets.</summary>
    private sealed class TaggedReader
    {
        private readonly BinaryReader reader;

        /// <summary>
        /// BinaryReader reads little-endian numbers and strings with a seven-bit length prefix,
        /// which is the layout the writer's tests expect.
        /// </summary>
        public TaggedReader(byte[] bytes) => reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);

        public Dictionary<string, List<string>> Records { get; } = new();

        public bool AtEnd => reader.BaseStream.Position == reader.BaseStream.Length;

        /// <summary>
        /// Reads one tag and exactly its payload, calling itself for sequence elements and record
        /// fields. Nested records are therefore entered in Records before the record that holds
        /// them.
        /// </summary>
        public void ReadValue()
        {
            switch (reader.ReadByte())
            {
                case 0: return;
                case 1: reader.ReadInt64(); return;
                case 2: reader.ReadInt32(); return;
                case 3: Assert.InRange(reader.ReadByte(), 0, 1); return;
                case 4: reader.ReadString(); return;
                case 5: reader.ReadSingle(); return;
                case 6:
                    var count = reader.ReadInt32();
                    for (var i = 0; i < count; i++)
                    {
                        ReadValue();
                    }

                    return;
                case 7:
                    var type = reader.ReadString();
                    var fields = reader.ReadInt32();
                    var names = new List<string>();
                    for (var i = 0; i < fields; i++)
                    {
                        names.Add(reader.ReadString());
                        ReadValue();
                    }

                    // A type met again must list the same names in the same order, so one entry
                    // per type stands for all its instances.
                    if (Records.TryGetValue(type, out var seen))
                    {
                        Assert.Equal(seen, names);
                    }

                    Records[type] = names;
                    return;
                default:
                    // Without a known tag the payload length is unknown and the walk cannot go on.
                    throw new InvalidDataException("unknown tag");
            }
        }
    }
}

public sealed class ShippedListWarningTests : IDisposable
{
    private readonly List<string> warnings = new();

    // The text resolver and warning sink this class installs are its own, not the process's.
    private readonly PlanHookScope hooks = PlanHookScope.Open();

    /// <summary>
    /// Field initialisers run before this body, so the hook scope is already open when the sink is
    /// replaced. xUnit builds a new instance for each test, so the warning list starts empty.
    /// </summary>
    public ShippedListWarningTests() => PlanLog.Sink = warnings.Add;

    public void Dispose() => hooks.Dispose();

    [Fact]
    public void a_missing_list_is_empty_and_says_so()
    {
        // The random name makes sure no such file exists. Loading must then return an empty set
        // with exactly one warning and must not throw.
        var verified = ShippedLevelConfiguration.LoadVerified(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".txt"));
        Assert.Empty(verified);
        Assert.Contains("missing", Assert.Single(warnings));
    }

    [Fact]
    public void malformed_and_repeated_lines_are_reported_without_breaking_the_list()
    {
        var digest = new string('B', 64);
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(path, new[] { digest, "abc", digest, "" });
            var verified = ShippedLevelConfiguration.LoadVerified(path);
            Assert.Contains(digest, verified);
            Assert.Contains(string.Empty, verified);
            Assert.Equal(2, warnings.Count);
            Assert.Contains("line=2", warnings[0]);
            Assert.Contains("line=3", warnings[1]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void a_broken_sink_never_escapes()
    {
        // This replaces the recording sink, so the list stays empty, and the test passes only if
        // Warning swallows the exception.
        PlanLog.Sink = _ => throw new InvalidOperationException("sink");
        PlanLog.Warning("anything");
        Assert.Empty(warnings);
    }
}
