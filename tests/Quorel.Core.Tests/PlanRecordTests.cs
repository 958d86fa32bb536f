/*
 * Pins down the plan's small data records: edge hashing and equality, cloning, furniture turns and
 * footprints, catalogue rows, starting values and field layout. The behavioural tests build
 * records directly and compare them with literal values. The reflection tests take rows from
 * static TheoryData properties that list types, field names or calls, so adding or reordering a
 * field in a listed type fails until its row is changed too. The tests change only objects they
 * create themselves, so they need no particular order.
 */
using System.Reflection;

namespace Quorel.Core.Tests;

public class PlanRecordTests
{
    /// <summary>
    /// The hash multiplies x by 397, mixes in y, multiplies by 397 again and flips the lowest bit
    /// for a horizontal edge. For (1, 2, true) that is 399 * 397 = 158403, and ^ 1 gives 158402.
    /// The int.MaxValue row must wrap instead of throwing, giving 2147326038; its constant needs
    /// unchecked because the compiler rejects an overflowing constant expression.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(0, 0, true, 1)]
    [InlineData(1, 2, true, 158402)]
    [InlineData(-1, 0, false, -157609)]
    [InlineData(int.MaxValue, 0, true, unchecked(int.MaxValue * 397 * 397) ^ 1)]
    public void edge_hash_follows_the_formula(int x, int y, bool horizontal, int expected)
    {
        Assert.Equal(expected, new EdgePosition(x, y, horizontal).GetHashCode());
    }

    [Fact]
    public void edges_compare_field_by_field_and_collections_never_reach_untyped_equality()
    {
        var edge = new EdgePosition(3, 4, true);
        Assert.True(edge.Equals(new EdgePosition(3, 4, true)));
        Assert.False(edge.Equals(new EdgePosition(3, 4, false)));
        // At the origin these two edges differ only in the flag, so an Equals that compared just
        // the coordinates would be caught here.
        Assert.False(new EdgePosition(0, 0, false).Equals(new EdgePosition(0, 0, true)));
        Assert.Equal(edge.GetHashCode(), new EdgePosition(3, 4, true).GetHashCode());

        // Contains and IndexOf go through the default comparer, which uses the typed Equals only
        // if the type implements IEquatable. Otherwise it would call Equals(object), which throws
        // for this type, so passing proves the typed route.
        var list = new List<EdgePosition> { new(1, 1, false), edge };
        Assert.Contains(new EdgePosition(3, 4, true), list);
        Assert.Equal(1, list.IndexOf(new EdgePosition(3, 4, true)));
        Assert.Equal(1, list.RemoveAll(e => e.Equals(edge)));

        // The second, equal edge collapses into the first, which needs both an equal hash and a
        // typed Equals that returns true.
        var set = new HashSet<EdgePosition> { edge, new EdgePosition(3, 4, true) };
        Assert.Single(set);
        var map = new Dictionary<EdgePosition, int>(EdgePositionComparer.Instance) { [edge] = 7 };
        Assert.Equal(7, map[new EdgePosition(3, 4, true)]);
        // Swapped coordinates must stay distinct, so the comparer may not treat x and y as
        // interchangeable.
        Assert.False(EdgePositionComparer.Instance.Equals(edge, new EdgePosition(4, 3, true)));

        // The cast selects the object overload. It throws even for an equal value, so an
        // accidental boxed comparison fails loudly instead of returning an answer.
        var failure = Assert.Throws<NotSupportedException>(() => edge.Equals((object)edge));
        Assert.Contains("EdgePosition.Equals", failure.Message);
    }

    [Fact]
    public void opening_clone_shares_nothing()
    {
        // The fields hold non-zero values so that one left out by Clone would show up as zero in
        // the copy.
        var source = new OpeningData
        {
            edge = new EdgePosition(2, 3, true),
            kind = OpeningKind.Entrance,
            ownerRoomId = 4,
            hingeAtEnd = true,
            opensOutward = true,
            fixedPosition = true,
        };

        var copy = source.Clone();
        Assert.NotSame(source, copy);
        Assert.True(copy.edge.Equals(source.edge));
        Assert.Equal((OpeningKind.Entrance, 4, true, true, true),
            (copy.kind, copy.ownerRoomId, copy.hingeAtEnd, copy.opensOutward, copy.fixedPosition));

        // Writing through the copy, including into its nested edge, must leave the source at x =
        // 2.
        copy.edge.x = 9;
        copy.kind = OpeningKind.Window;
        copy.ownerRoomId = 1;
        copy.fixedPosition = false;
        Assert.Equal((2, OpeningKind.Entrance, 4, true), (source.edge.x, source.kind, source.ownerRoomId, source.fixedPosition));
    }

    /// <summary>
    /// The constructor brings any turn count into 0..3. C#'s remainder keeps the sign, so -5 % 4 is
    /// -1 and has to become 3. int.MinValue is a multiple of 4 and gives 0, but it cannot be
    /// negated in an int, which rules out an approach based on the absolute value.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(5, 1)]
    [InlineData(-4, 0)]
    [InlineData(-5, 3)]
    [InlineData(2, 2)]
    [InlineData(int.MinValue, 0)]
    public void furniture_construction_normalises_the_turns(int turns, int expected)
    {
        var item = new FurnitureData(FurnitureKind.DoubleBed, 1, 2, turns);
        Assert.Equal(expected, item.quarterTurns);
        // This constructor starts ownerRoomId at -1, while the parameterless one leaves it at 0,
        // as the zero-value test below requires.
        Assert.Equal((-1, 0, false), (item.ownerRoomId, item.number, item.fixedPosition));
    }

    /// <summary>
    /// An odd turn swaps the catalogue's width and height: a wardrobe is 2 by 1 unturned and 1 by 2
    /// after one turn. Kinds outside the catalogue, here 19 and -1, give a 0 by 0 footprint instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(FurnitureKind.Wardrobe, 1, 1, 2)]
    [InlineData(FurnitureKind.Wardrobe, 0, 2, 1)]
    [InlineData(FurnitureKind.SingleBed, 1, 2, 1)]
    [InlineData(FurnitureKind.SingleBed, 3, 2, 1)]
    [InlineData(FurnitureKind.DiningSet, 2, 3, 2)]
    [InlineData((FurnitureKind)19, 0, 0, 0)]
    [InlineData((FurnitureKind)(-1), 1, 0, 0)]
    public void furniture_footprint_follows_the_turn(FurnitureKind kind, int turns, int width, int height)
    {
        var item = new FurnitureData(kind, 0, 0, turns);
        Assert.Equal((width, height), (item.Width, item.Height));
    }

    [Fact]
    public void only_the_lowest_bit_of_a_stored_turn_counts()
    {
        // The initializer writes the field after the constructor has normalised its argument, so 5
        // is stored as it is. Width and Height must cope with that: 5 is odd and swaps the sides,
        // -2 is even and does not.
        var item = new FurnitureData(FurnitureKind.SingleBed, 0, 0, 0) { quarterTurns = 5 };
        Assert.Equal((2, 1), (item.Width, item.Height));
        item.quarterTurns = -2;
        Assert.Equal((1, 2), (item.Width, item.Height));
    }

    [Fact]
    public void furniture_clone_normalises_and_copies_everything()
    {
        // quarterTurns is set straight to 5, so Clone has something to normalise: the copy holds 1
        // while the source keeps 5.
        var source = new FurnitureData { kind = FurnitureKind.Toilet, x = 3, y = 4, quarterTurns = 5, number = 2, fixedPosition = true, ownerRoomId = 6 };
        var copy = source.Clone();
        Assert.NotSame(source, copy);
        Assert.Equal((FurnitureKind.Toilet, 3, 4, 1, 2, true, 6),
            (copy.kind, copy.x, copy.y, copy.quarterTurns, copy.number, copy.fixedPosition, copy.ownerRoomId));
        copy.x = 0;
        copy.number = 9;
        Assert.Equal((3, 2, 5), (source.x, source.number, source.quarterTurns));
    }

    [Fact]
    public void catalog_holds_one_row_per_kind_in_kind_order()
    {
        var items = FurnitureCatalog.Items;
        Assert.Equal(19, items.Count);
        // A row's index equals its kind's number, so code may index Items by a cast kind, as the
        // checks below do. Assert.Same also requires Find to return the listed row itself and not
        // an equal copy.
        for (var i = 0; i < items.Count; i++)
        {
            Assert.Equal((FurnitureKind)i, items[i].Kind);
            Assert.Same(items[i], FurnitureCatalog.Find((FurnitureKind)i));
        }

        // The 19 kinds run from 0 to 18, so these two probe just past each end; Find answers null
        // there.
        Assert.Null(FurnitureCatalog.Find((FurnitureKind)19));
        Assert.Null(FurnitureCatalog.Find((FurnitureKind)(-1)));

        var bed = items[0];
        Assert.Equal(("双人床", 2, 2, 1.8f, 2.0f), (bed.Name, bed.Width, bed.Height, bed.DrawingWidth, bed.DrawingHeight));
        var dining = items[(int)FurnitureKind.DiningSet];
        Assert.Equal(("餐桌餐椅", 3, 2, 2.6f, 1.8f), (dining.Name, dining.Width, dining.Height, dining.DrawingWidth, dining.DrawingHeight));
        var tv = items[(int)FurnitureKind.TVStand];
        Assert.Equal(("电视柜", 2, 1, 1.6f, 0.5f), (tv.Name, tv.Width, tv.Height, tv.DrawingWidth, tv.DrawingHeight));
        Assert.Equal("浴室洗脸池", items[(int)FurnitureKind.BathroomSink].Name);
    }

    [Fact]
    public void new_opening_requirement_matches_side_and_target_with_the_outside_as_target()
    {
        // Unlike the records in ZeroRecords, a new rule starts with both match flags on and target
        // room -1. Code that wants a looser rule must switch the flags off itself.
        var rule = new OpeningRequirement();
        Assert.Equal((OpeningKind.Door, 0, -1, CompassDirection.North, 0, true, true, false, false),
            (rule.kind, rule.roomId, rule.targetRoomId, rule.side, rule.count, rule.matchSide, rule.matchTarget, rule.exactCount, rule.fullyOpen));
    }

    public static TheoryData<Type> ZeroRecords => new()
    {
        typeof(FurnitureRequirement),
        typeof(DesignConstraintOption),
        typeof(FurnitureRelationRequirement),
        typeof(OpeningData),
        typeof(FurnitureData),
        typeof(LevelData),
        typeof(RoomRequirement),
    };

    [Theory]
    [MemberData(nameof(ZeroRecords))]
    public void new_records_have_every_field_at_its_zero_value(Type type)
    {
        var record = Activator.CreateInstance(type)!;
        // Non-public fields are included, so the private cache fields of
        // FurnitureRelationRequirement must start at zero as well.
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var zero = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            var value = field.GetValue(record);
            // Static Equals on boxed values would call EdgePosition.Equals(object), which throws,
            // so edges are compared through the typed overload.
            if (value is EdgePosition edge)
            {
                Assert.True(edge.Equals(default), $"{type.Name}.{field.Name}");
            }
            else
            {
                Assert.True(Equals(zero, value), $"{type.Name}.{field.Name}");
            }
        }
    }

    public static TheoryData<Type, string[]> RecordShapes => new()
    {
        { typeof(EdgePosition), new[] { "x", "y", "horizontal" } },
        { typeof(OpeningData), new[] { "edge", "kind", "ownerRoomId", "hingeAtEnd", "opensOutward", "fixedPosition" } },
        { typeof(FurnitureData), new[] { "kind", "x", "y", "quarterTurns", "number", "fixedPosition", "ownerRoomId" } },
        { typeof(OpeningRequirement), new[] { "kind", "roomId", "targetRoomId", "side", "count", "matchSide", "matchTarget", "exactCount", "fullyOpen" } },
        { typeof(FurnitureRequirement), new[] { "kind", "roomId", "count", "quarterTurns", "exactCount", "matchRotation" } },
        { typeof(DesignConstraintOption), new[] { "id", "enabled", "kind", "roomId", "targetRoomId", "openingRule", "furnitureRule", "furnitureRelation", "opening", "furniture", "edge" } },
        { typeof(FurnitureRelationRequirement), new[] { "roomId", "sourceKind", "sourceNumber", "targetNumber", "target", "metric", "matchSide", "targetRoomId", "targetKind", "openingKind", "side", "count", "forbidden", "cachedKey", "keyState" } },
        { typeof(RoomRequirement), new[] { "id", "displayName", "type", "requiredArea", "fixedFootprint", "fixedCells" } },
        {
            typeof(LevelData), new[]
            {
                "levelId", "title", "targetDifficulty", "width", "height", "buildableCells", "rooms", "referenceLayout",
                "referenceOpenings", "referenceFurniture", "furnitureRequirements", "enforceFurnitureRequirements",
                "furnitureRelations", "availableFurniture", "openingRequirements", "enforceOpeningRequirements",
                "fixedOpenings", "fixedFurniture", "fixedWalls", "referenceFixedWalls", "designConstraints",
            }
        },
    };

    /// <summary>Asset keys, saved progress and the digest all rest on these exact fields: nothing more, in this order.</summary>
    [Theory]
    [MemberData(nameof(RecordShapes))]
    public void records_declare_exactly_their_fields_in_order(Type type, string[] expected)
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // declaration order within a type. Backing fields of auto-properties would be listed too,
        // so adding such a property also breaks the match.
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(field => field.MetadataToken)
            .ToArray();
        Assert.Equal(expected, fields.Select(field => field.Name));
        foreach (var field in fields)
        {
            // The two cache fields must be private and marked NonSerialized, and the others public
            // and serialised, so cached values stay out of field-based serialisation.
            var cache = field.Name is "cachedKey" or "keyState";
            Assert.Equal(!cache, field.IsPublic);
#pragma warning disable SYSLIB0050
            Assert.Equal(cache, field.IsNotSerialized);
#pragma warning restore SYSLIB0050
        }
    }

    /// <summary>
    /// Each key is the exact exception message expected from its call. The getter and setter of
    /// DoorRotation carry separate messages, and the discards are there because a bare property
    /// read is not a valid statement.
    /// </summary>
    public static TheoryData<string, Action> NotProvided => new()
    {
        { "EdgePosition.Equals(object)", () => new EdgePosition().Equals((object?)null) },
        { "OpeningData(edge, kind, ownerRoomId, hingeAtEnd, opensOutward)", () => _ = new OpeningData(default, OpeningKind.Door, 0, false, false) },
        { "OpeningData.IsDoor", () => _ = new OpeningData().IsDoor },
        { "OpeningData.DoorRotation (get)", () => _ = new OpeningData().DoorRotation },
        { "OpeningData.DoorRotation (set)", () => new OpeningData().DoorRotation = 1 },
        { "FurnitureData.SamePlacement", () => new FurnitureData().SamePlacement(new FurnitureData()) },
        { "FurnitureData.Contains", () => new FurnitureData().Contains(0, 0) },
        { "WallEdge.Position", () => _ = new WallEdge(0, 0, true, WallKind.Exterior).Position },
    };

    [Theory]
    [MemberData(nameof(NotProvided))]
    public void declared_operations_that_are_not_provided_name_themselves(string operation, Action call)
    {
        // Assert.Throws accepts only this exact exception type, not a subclass.
        var failure = Assert.Throws<NotSupportedException>(call);
        Assert.Equal(operation, failure.Message);
    }
}
