/*
 * Exercises the comparison side of saved progress: matching two item lists, matching presets
 * stored without an owner, copying a plan out of a grid and comparing two such copies. The small
 * builders make openings and furniture that differ in one chosen field, so a failed match can be
 * traced to that field. The later tests start from the shipped level, capture it, change either
 * the live grid or the copy, and then look at what the other side still holds. Expected results
 * are stated by hand in the rows.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>Capturing plans and comparing stored items and layouts.</summary>
public class SavedProgressCompareTests
{
    /// <summary>
    /// Builds a free door: fixedPosition stays false, which is what separates it from Preset on the
    /// same edge.
    /// </summary>
    private static OpeningData Door(int x, int y, bool horizontal, int owner = 1, bool hinge = false) =>
        new() { edge = new EdgePosition(x, y, horizontal), kind = OpeningKind.Door, ownerRoomId = owner, hingeAtEnd = hinge };

    /// <summary>
    /// Builds an opening with fixedPosition set. The owner has no default because the owner, often
    /// -1 for none, is what the preset tests turn on.
    /// </summary>
    private static OpeningData Preset(int x, int y, bool horizontal, int owner, OpeningKind kind = OpeningKind.Window) =>
        new() { edge = new EdgePosition(x, y, horizontal), kind = kind, ownerRoomId = owner, fixedPosition = true };

    private static FurnitureData Item(FurnitureKind kind, int x, int number = 1) => new(kind, x, 0, 0) { number = number, ownerRoomId = 1 };

    /// <summary>
    /// Rows are saved list, restored list and expected answer. Order is ignored but repeats count:
    /// {A, A, B} against {A, B, B} has equal length and the same distinct items, yet must fail. The
    /// remaining false rows change one thing at a time: the count, orientation, hinge, owner or
    /// fixedPosition.
    /// </summary>
    public static TheoryData<OpeningData[], OpeningData[], bool> OpeningLists => new()
    {
        { [], [], true },
        { [Door(1, 0, false), Door(2, 0, false)], [Door(2, 0, false), Door(1, 0, false)], true },
        { [Door(1, 0, false), Door(1, 0, false), Door(2, 0, false)], [Door(1, 0, false), Door(2, 0, false), Door(2, 0, false)], false },
        { [Door(1, 0, false)], [Door(1, 0, false), Door(1, 0, false)], false },
        { [Door(1, 0, false)], [Door(1, 0, true)], false },
        { [Door(1, 0, false)], [Door(1, 0, false, hinge: true)], false },
        { [Door(1, 0, false)], [Door(1, 0, false, owner: 2)], false },
        { [Door(1, 0, false)], [Preset(1, 0, false, 1, OpeningKind.Door)], false },
    };

    [Theory]
    [MemberData(nameof(OpeningLists))]
    public void item_lists_match_as_multisets_of_their_stored_texts(OpeningData[] saved, OpeningData[] restored, bool expected)
    {
        // Asked in both directions, since a check that just looks up the first list's items in the
        // second could pass one way and fail the other.
        Assert.Equal(expected, SavedObjectsMatch(saved, restored));
        Assert.Equal(expected, SavedObjectsMatch(restored, saved));
    }

    [Fact]
    public void furniture_lists_compare_every_stored_field_and_an_absent_list_holds_nothing()
    {
        Assert.True(SavedObjectsMatch([Item(FurnitureKind.Bathtub, 0), Item(FurnitureKind.Toilet, 2)],
            new[] { Item(FurnitureKind.Toilet, 2), Item(FurnitureKind.Bathtub, 0) }));
        Assert.False(SavedObjectsMatch([Item(FurnitureKind.Toilet, 2, number: 1)], new[] { Item(FurnitureKind.Toilet, 2, number: 2) }));
        // The type argument is written out because null and an empty list give the compiler
        // nothing to infer it from.
        Assert.True(SavedObjectsMatch<FurnitureData>(null, []));
        Assert.False(SavedObjectsMatch<FurnitureData>(null, [Item(FurnitureKind.Toilet, 2)]));
    }

    [Fact]
    public void preset_openings_without_owner_take_the_owner_of_the_first_rebuilt_preset_on_their_edge()
    {
        // The two lists hold the same openings in different order, and the rebuilt presets have
        // owners 1 and 0 where the saved ones have -1. The door matches as it stands.
        var saved = new List<OpeningData> { Preset(3, 0, true, -1, OpeningKind.Entrance), Preset(6, 3, false, -1), Door(2, 1, true) };
        var restored = new List<OpeningData> { Door(2, 1, true), Preset(6, 3, false, 0), Preset(3, 0, true, 1, OpeningKind.Entrance) };

        // The plain comparison sees -1 against 0 and 1 and fails. The refreshed one first gives
        // the entrance owner 1 and the window owner 0, so the lists then agree.
        Assert.False(SavedObjectsMatch(saved, restored));
        Assert.True(MatchesAfterLegacyFixedOwnerRefresh(saved, restored));
        Assert.Equal([-1, -1, 1], saved.Select(o => o.ownerRoomId)); // the saved list keeps its owners

        // The first preset on the edge decides, even where a later one would have matched.
        List<OpeningData> Pair() => [Preset(6, 3, false, -1), Preset(6, 3, false, 4)];
        // The unowned preset takes 0 from the first rebuilt one, giving {0, 4} on both sides. With
        // the rebuilt order swapped it takes 4, giving {4, 4} against {4, 0}, which fails.
        Assert.True(MatchesAfterLegacyFixedOwnerRefresh(Pair(), [Preset(6, 3, false, 0), Preset(6, 3, false, 4)]));
        Assert.False(MatchesAfterLegacyFixedOwnerRefresh(Pair(), [Preset(6, 3, false, 4), Preset(6, 3, false, 0)]));
    }

    [Theory]
    [InlineData(5, 3, false, true)]  // another column
    [InlineData(6, 2, false, true)]  // another row
    [InlineData(6, 3, true, true)]   // same corner, other orientation
    [InlineData(6, 3, false, false)] // same edge, but a free opening
    public void an_opening_before_the_donor_that_is_not_a_preset_on_the_same_edge_lends_nothing(int x, int y, bool horizontal, bool isPreset)
    {
        // The decoy carries owner 5 and stands before the real donor. If it lent its owner, the
        // saved preset would become 5 rather than 0 and the match would fail, so True proves the
        // search passed over it.
        var decoy = new OpeningData { edge = new EdgePosition(x, y, horizontal), kind = OpeningKind.Window, ownerRoomId = 5, fixedPosition = isPreset };

        Assert.True(MatchesAfterLegacyFixedOwnerRefresh([Preset(6, 3, false, -1), decoy.Clone()], [decoy, Preset(6, 3, false, 0)]));
    }

    [Fact]
    public void a_free_opening_without_owner_is_no_legacy_preset()
    {
        // Both lists also hold a preset with owner 0 on this same edge. Were the free door
        // refreshed too, it would pick up that 0 and match rebuiltFree; the expected False shows
        // that it keeps -1.
        var free = Door(6, 3, false, owner: -1);
        var rebuiltFree = Door(6, 3, false, owner: 0);

        Assert.False(MatchesAfterLegacyFixedOwnerRefresh([free, Preset(6, 3, false, 0)], [Preset(6, 3, false, 0), rebuiltFree]));
    }

    [Fact]
    public void a_captured_layout_is_a_copy_and_a_captured_record_holds_the_live_plan()
    {
        var grid = LoadOriginalLevel(SavedLevels.FirstHouse);
        grid.Cells[3] = 1;
        grid.Furniture.Add(Item(FurnitureKind.Toilet, 5));

        // Both captures must come before the edits below, which change a cell, an owner, an item
        // position and the number of openings in the live grid.
        var layout = CaptureLayout(grid);
        var record = CaptureProgress(grid, "0none");
        grid.Cells[3] = 2;
        grid.Openings[0].ownerRoomId = 2;
        grid.Furniture[0].x = 4;
        grid.Openings.Add(Door(3, 1, true));

        Assert.Equal("1house", layout.levelId);
        Assert.True(layout is { slot: 0, stars: 0, scored: false });
        // The layout still shows the values from the moment of capture: cell 1 rather than 2,
        // three openings rather than four, owner -1 rather than 2, and x 5 rather than 4.
        Assert.Equal(1, layout.cells![3]);
        Assert.Equal(3, layout.openings!.Count);
        Assert.Equal(-1, layout.openings[0].ownerRoomId);
        Assert.Equal(5, layout.furniture![0].x);

        Assert.Equal(1, record.version);
        Assert.Equal(0, record.officeVersion);
        Assert.Equal("1house", record.currentLevelId);
        Assert.Equal("0none", record.lastApprovedLevelId);
        // The record shares the grid's array and lists, so later edits to the grid show up in it
        // until it is written as text. Code that needs a frozen plan has to take a layout instead.
        Assert.Same(grid.Cells, record.cells);
        Assert.Same(grid.Openings, record.openings);
        Assert.Same(grid.Furniture, record.furniture);
    }

    [Fact]
    public void same_layout_compares_the_plan_only()
    {
        var grid = LoadOriginalLevel(SavedLevels.FirstHouse);
        Array.Copy(SavedLevels.FirstHouse.data!.referenceLayout!, grid.Cells, 24);
        grid.Openings.Add(Door(3, 2, true));
        grid.Furniture.Add(Item(FurnitureKind.Toilet, 5));
        var first = CaptureLayout(grid);

        // The round trip through text gives a separate object graph, so changing this copy cannot
        // alter first.
        var same = RecordJson.FromJson<SavedLayout>(RecordJson.ToJson(first))!;
        // Id, slot, stars and scored lie outside the plan, and the order of openings carries no
        // meaning, so none of these changes may break the match.
        same.levelId = "other";
        same.slot = 4;
        same.stars = 1;
        same.scored = true;
        same.openings!.Reverse();
        Assert.True(SameLayout(first, same));

        // Swapping two cells keeps the same set of values, so this fails just because cells are
        // compared by position, unlike openings and furniture.
        var moved = CaptureLayout(grid);
        (moved.cells![6], moved.cells[16]) = (moved.cells[16], moved.cells[6]);
        Assert.False(SameLayout(first, moved));

        var turned = CaptureLayout(grid);
        turned.furniture![0].quarterTurns = 1;
        Assert.False(SameLayout(first, turned));

        var opened = CaptureLayout(grid);
        // Index 3 is the door added above, which follows the three presets.
        opened.openings![3].opensOutward = true;
        Assert.False(SameLayout(first, opened));

        var shorter = CaptureLayout(grid);
        shorter.cells = shorter.cells![..23];
        Assert.False(SameLayout(first, shorter));

        // Absent and empty lists count as the same plan, but an absent layout matches nothing, not
        // even another absent one.
        Assert.True(SameLayout(new SavedLayout(), new SavedLayout { cells = [], openings = [], furniture = [] }));
        Assert.False(SameLayout(first, null));
        Assert.False(SameLayout(null, null));
    }
}
