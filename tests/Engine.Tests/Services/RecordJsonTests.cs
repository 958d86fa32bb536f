/*
 * Pins down the JSON text RecordJson writes for objects and how it reads such text back, using
 * small nested types declared here. Their field order and initial values are part of the
 * expectations: the expected strings follow the order, and a missing key leaves the initial value
 * standing. Writing is checked against whole strings, reading against field values, and bad input
 * against the path that RecordJsonException carries.
 */
using System.Globalization;

namespace Engine.Tests.Services;

// Matched by name, as the scene layer's storage attributes are.
[AttributeUsage(AttributeTargets.Field)] internal sealed class StoredAttribute : Attribute;
/// <summary>
/// Keeps a public field out of the JSON, where Stored brings a private one in; Fields has one of
/// each.
/// </summary>
[AttributeUsage(AttributeTargets.Field)] internal sealed class NotStoredAttribute : Attribute;

public class RecordJsonTests
{
    /// <summary>
    /// The numbers are what the JSON holds, so changing one would change the meaning of text
    /// already written.
    /// </summary>
    public enum OpeningKind { Door = 0, Window = 1, Entrance = 2, OpenPassage = 3 }

    public class Edge { public int x; public int y; public bool horizontal; }

    public class Opening
    {
        public Edge edge = new();
        public OpeningKind kind;
        /// <summary>
        /// Not the default of int, so a test can tell a field left at its initial value from one
        /// reset to 0.
        /// </summary>
        public int ownerRoomId = -1;
        public bool hingeAtEnd;
    }

    public class Attempt
    {
        public int wrongSubmissions;
        public bool scored;
        public List<int> revealedRooms = new();
    }

    public class Layout
    {
        public string levelId = "";
        public int slot;
        public int[] cells = [];
        public List<Opening> openings = new();
    }

    public class Draft
    {
        public Layout? layout;
        public string? approvedLevel;
        public bool accepted;
        public string[]? reviewIssues;
        public Attempt? attempt;
    }

    /// <summary>
    /// Has one field for most kinds of value the tests need. Adding, moving or renaming a field
    /// changes the exact string expected for an empty record.
    /// </summary>
    public class Progress
    {
        public int version = 1;
        public string? currentLevelId;
        public int[]? cells;
        public List<Opening>? openings;
        public long big;
        public float scale;
        public double ratio;
        public Draft? suspendedDraft;
        public List<Draft>? replayDrafts;
        public int[]? bestRatings;
    }

    [Fact]
    public void writes_keys_in_declaration_order_without_white_space_and_absent_values_in_their_empty_forms()
    {
        // A null string is written as an empty one and a null array or list as []. A null record
        // is written out in full with its own fields in empty form, which is why suspendedDraft
        // holds a layout and an attempt.
        var json = RecordJson.ToJson(new Progress());
        Assert.Equal(
            "{\"version\":1,\"currentLevelId\":\"\",\"cells\":[],\"openings\":[],\"big\":0,\"scale\":0,\"ratio\":0," +
            "\"suspendedDraft\":{\"layout\":{\"levelId\":\"\",\"slot\":0,\"cells\":[],\"openings\":[]},\"approvedLevel\":\"\"," +
            "\"accepted\":false,\"reviewIssues\":[],\"attempt\":{\"wrongSubmissions\":0,\"scored\":false,\"revealedRooms\":[]}}," +
            "\"replayDrafts\":[],\"bestRatings\":[]}",
            json);
    }

    [Fact]
    public void writes_enumerations_as_numbers_and_nested_records_in_place()
    {
        var opening = new Opening { edge = new Edge { x = 3, y = -2, horizontal = true }, kind = OpeningKind.OpenPassage, ownerRoomId = 4 };
        Assert.Equal("{\"edge\":{\"x\":3,\"y\":-2,\"horizontal\":true},\"kind\":3,\"ownerRoomId\":4,\"hingeAtEnd\":false}",
            RecordJson.ToJson(opening));
        Assert.Equal(OpeningKind.Window, RecordJson.FromJson<Opening>("{\"kind\":1}")!.kind);
    }

    [Fact]
    public void round_trips_a_filled_record()
    {
        var p = new Progress
        {
            currentLevelId = "1house",
            cells = [-1, 0, 2, -1],
            openings = [new Opening { kind = OpeningKind.Entrance, edge = new Edge { x = 1 } }],
            big = long.MaxValue,
            scale = 0.1f,
            ratio = 1.0 / 3,
            suspendedDraft = new Draft { layout = new Layout { levelId = "2", cells = [1] }, accepted = true, reviewIssues = ["卧室面积不足。", "\"引号\"\n"] },
            replayDrafts = [new Draft { approvedLevel = "x", attempt = new Attempt { revealedRooms = [1, 2] } }],
            bestRatings = [0, 4],
        };
        var json = RecordJson.ToJson(p);
        var back = RecordJson.FromJson<Progress>(json)!;
        // Equal text covers the fields that are written, but a field dropped by the writer would
        // be missing from both. The direct checks below catch that for some of them.
        Assert.Equal(json, RecordJson.ToJson(back));
        Assert.Equal("卧室面积不足。", back.suspendedDraft!.reviewIssues![0]);
        Assert.Contains("卧室面积不足。", json); // Chinese is written as it is
        // This value has 19 digits, more than a double holds exactly, so reading it by way of a
        // double would change it.
        Assert.Equal(long.MaxValue, back.big);
        Assert.Equal(1.0 / 3, back.ratio);
    }

    [Fact]
    public void reading_leaves_missing_keys_as_a_new_record_has_them_and_ignores_unknown_keys()
    {
        var p = RecordJson.FromJson<Progress>(
            "{\"unknown\":{\"deep\":[1,{\"a\":null}]},\"currentLevelId\":\"3\",\"openings\":[{\"kind\":2,\"extra\":[true]}],\"more\":\"x\"}")!;
        // The initializer's 1 stays because the text has no version. Likewise cells stays null and
        // does not become an empty array.
        Assert.Equal(1, p.version);
        Assert.Equal("3", p.currentLevelId);
        Assert.Null(p.cells);
        var o = Assert.Single(p.openings!);
        Assert.Equal(OpeningKind.Entrance, o.kind);
        // Records inside a list are built with their initializers too, so the owner is -1 and the
        // edge exists.
        Assert.Equal(-1, o.ownerRoomId);
        Assert.NotNull(o.edge);
    }

    [Fact]
    public void empty_forms_read_back_as_empty_values_and_null_as_null()
    {
        // Writing does not keep null apart from empty: a record full of nulls comes back with
        // empty strings, arrays and nested records.
        var back = RecordJson.FromJson<Progress>(RecordJson.ToJson(new Progress()))!;
        Assert.Equal("", back.currentLevelId);
        Assert.Empty(back.cells!);
        Assert.Equal("", back.suspendedDraft!.layout!.levelId);
        Assert.Empty(back.suspendedDraft.attempt!.revealedRooms);

        // An explicit null in the text is kept as null, even for fields that the writer would give
        // an empty form.
        var nulls = RecordJson.FromJson<Progress>("{\"currentLevelId\":null,\"suspendedDraft\":null,\"cells\":null}")!;
        Assert.Null(nulls.currentLevelId);
        Assert.Null(nulls.suspendedDraft);
        Assert.Null(nulls.cells);
        Assert.Null(RecordJson.FromJson<Progress>("null"));
        Assert.Null(RecordJson.FromJson<Progress>(" null "));
    }

    /// <summary>
    /// Broken syntax and a root of the wrong type report "$", even when the break comes after a
    /// key. A value of the wrong type reports its field, with list positions counted from 0: in
    /// [1,"2"] the 1 is fine and the string at position 1 gives $.cells[1]. Null is refused for an
    /// int, though strings and arrays accept it.
    /// </summary>
    [Theory]
    [InlineData("", "$")]
    [InlineData("{", "$")]
    [InlineData("{\"version\":}", "$")]
    [InlineData("{\"version\":1} {}", "$")]
    [InlineData("{\"version\":1,}", "$")]
    [InlineData("{'version':1}", "$")]
    [InlineData("[1]", "$")]
    [InlineData("{\"version\":\"1\"}", "$.version")]
    [InlineData("{\"version\":1.5}", "$.version")]
    [InlineData("{\"version\":3000000000}", "$.version")]
    [InlineData("{\"version\":null}", "$.version")]
    [InlineData("{\"version\":true}", "$.version")]
    [InlineData("{\"cells\":{}}", "$.cells")]
    [InlineData("{\"cells\":[1,\"2\"]}", "$.cells[1]")]
    [InlineData("{\"currentLevelId\":5}", "$.currentLevelId")]
    [InlineData("{\"openings\":[{\"kind\":\"Door\"}]}", "$.openings[0].kind")]
    [InlineData("{\"openings\":[{\"edge\":{\"horizontal\":1}}]}", "$.openings[0].edge.horizontal")]
    [InlineData("{\"suspendedDraft\":[]}", "$.suspendedDraft")]
    [InlineData("{\"scale\":\"fast\"}", "$.scale")]
    // Escaped lone surrogates are valid JSON but no text: reported like any other bad value.
    [InlineData("{\"currentLevelId\":\"a\\ud800\"}", "$.currentLevelId")]
    [InlineData("{\"suspendedDraft\":{\"reviewIssues\":[\"ok\",\"\\udfff\"]}}", "$.suspendedDraft.reviewIssues[1]")]
    [InlineData("{\"scale\":\"\\udc00\"}", "$.scale")]
    [InlineData("{\"\\ud800\":1}", "$")]
    public void malformed_text_and_wrong_types_raise_a_clear_error(string json, string path)
    {
        // Throws wants exactly this type, so an exception from the JSON parser must not reach the
        // caller as it is.
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<Progress>(json));
        Assert.Equal(path, e.Path);
    }

    [Fact]
    public void integral_numbers_written_by_other_writers_are_accepted()
    {
        // 5.0 and 1e2 have no fractional part, so they fit an int; 1.5 is refused in the cases
        // above.
        Assert.Equal(5, RecordJson.FromJson<Progress>("{\"version\":5.0}")!.version);
        Assert.Equal(100, RecordJson.FromJson<Progress>("{\"version\":1e2}")!.version);
    }

    /// <summary>
    /// The test gives g a fixed 1.5, so the decimal separator can be checked whatever value f and d
    /// hold.
    /// </summary>
    public class Floats { public float f; public double d; public float g; }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123456.79f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void floats_round_trip_in_invariant_form_whatever_the_culture(float value)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as 1,5, and in JSON that comma would end the number.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // The product is a double, so tripling float.MaxValue does not overflow. NaN and
            // infinity have no JSON number form but must still come back; Assert.Equal takes NaN
            // as equal to NaN.
            var json = RecordJson.ToJson(new Floats { f = value, d = value * 3.0, g = 1.5f });
            Assert.Contains("\"g\":1.5", json);
            var back = RecordJson.FromJson<Floats>(json)!;
            Assert.Equal(value, back.f);
            Assert.Equal(value * 3.0, back.d);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    public class Chain { public int depth; public Chain? next; }

    [Fact]
    public void a_record_that_contains_its_own_type_writes_a_finite_empty_form()
    {
        // A null record is normally written out in its empty form, which would go on forever here.
        // The outer next is expanded once, and the next inside it is written as null.
        Assert.Equal("{\"depth\":0,\"next\":{\"depth\":0,\"next\":null}}", RecordJson.ToJson(new Chain()));
        var c = new Chain { depth = 1, next = new Chain { depth = 2 } };
        var back = RecordJson.FromJson<Chain>(RecordJson.ToJson(c))!;
        Assert.Equal(2, back.next!.depth);
    }

    /// <summary>
    /// One member for each case. Of these, a and kept are written; the readonly, marked, plain
    /// private, constant and static fields are not, and neither is the property.
    /// </summary>
    public class Fields
    {
        public int a = 1;
        public readonly int fixedValue = 2;
        [NotStored] public int skipped = 3;
        [Stored] private int kept = 4;
        private int hidden = 5;
        public int Property { get; set; } = 6;
        public const int Constant = 7;
        public static int shared = 8;
        public int Kept => kept + hidden;
    }

    public class Derived : Fields { public int b = 9; }

    public struct Point { public float X; public float Y; }
    public class Holder { public Point p; public Point[] points = []; public int? maybe; public List<Layout?> layouts = new(); }

    [Fact]
    public void only_stored_fields_are_written_base_class_first()
    {
        Assert.Equal("{\"a\":1,\"kept\":4}", RecordJson.ToJson(new Fields()));
        Assert.Equal("{\"a\":1,\"kept\":4,\"b\":9}", RecordJson.ToJson(new Derived()));
        var back = RecordJson.FromJson<Fields>("{\"kept\":40,\"fixedValue\":20,\"skipped\":30,\"Property\":60}")!;
        // 40 read from the text plus the 5 of hidden, which is not stored and keeps its initial
        // value.
        Assert.Equal(45, back.Kept);
        // The text names this readonly field, the skipped one and the property, yet they keep
        // their own values, just as unknown keys are passed over.
        Assert.Equal(2, back.fixedValue);
        Assert.Equal(3, back.skipped);
        Assert.Equal(6, back.Property);
    }

    [Fact]
    public void structs_nullable_numbers_and_null_list_items()
    {
        var h = new Holder { p = new Point { X = 1.5f, Y = -2 }, points = [new Point { X = 3 }], layouts = [null, new Layout()] };
        var json = RecordJson.ToJson(h);
        // A null item in a list stays null and so does a null int?, unlike a null field of a
        // record type. The empty Layout next to it shows that the other items are written in full.
        Assert.Equal("{\"p\":{\"X\":1.5,\"Y\":-2},\"points\":[{\"X\":3,\"Y\":0}],\"maybe\":null,\"layouts\":[null,{\"levelId\":\"\",\"slot\":0,\"cells\":[],\"openings\":[]}]}", json);
        var back = RecordJson.FromJson<Holder>(json)!;
        Assert.Equal(-2, back.p.Y);
        Assert.Null(back.maybe);
        Assert.Null(back.layouts[0]);
        Assert.Equal(7, RecordJson.FromJson<Holder>("{\"maybe\":7}")!.maybe);
    }

    /// <summary>
    /// The dictionary exists and is empty, so it is the type of the field that is refused, not its
    /// content.
    /// </summary>
    public class Unsupported { public Dictionary<string, int> map = new(); }

    [Fact]
    public void an_unsupported_field_type_is_named()
    {
        var e = Assert.Throws<NotSupportedException>(() => RecordJson.ToJson(new Unsupported()));
        Assert.Contains("Dictionary", e.Message);
    }
}
