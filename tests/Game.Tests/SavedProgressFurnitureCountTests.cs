/*
 * Feeds one-room plans of three cells to both load paths, SaveSlotStore.ReadProgress for slot text
 * and LoadOriginalLevel for a draft layout. Geometry that can't fit must throw
 * InvalidOperationException with the same message on either path. Each refusal is paired with the
 * nearest plan that still loads, which pins the limit from both sides.
 */
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>A stored plan with more furniture than its cells can hold, or two openings on one edge, is no plan the game drew: it is refused.</summary>
public class SavedProgressFurnitureCountTests
{
    /// <summary>
    /// Holds p0, p1 and p2 in that order, so a record for "p1" must resolve to index 1.
    /// </summary>
    private static readonly LevelDefinition[] Three = SavedLevels.List(3);

    /// <summary>
    /// The remainder keeps x within the three cells, so item 3 lands on cell 0 again and only the
    /// count grows. Every item carries number 1.
    /// </summary>
    private static List<FurnitureData> Toilets(int count) =>
        Enumerable.Range(0, count).Select(i => new FurnitureData(FurnitureKind.Toilet, i % 3, 0, 0) { number = 1 }).ToList();

    [Theory]
    [InlineData(4)]
    [InlineData(20_000)]
    public void a_slot_with_more_furniture_than_cells_is_refused_like_other_geometry_that_does_not_fit(int items)
    {
        // No cells are passed, so Record fills in three cells of -1.
        var record = SavedLevels.Record("p1");
        record.furniture = Toilets(items);
        // The draft shares the record's cells and furniture, so a differing outcome could come
        // only from the load path.
        var layout = new SavedLayout { levelId = "p1", cells = record.cells, openings = [], furniture = record.furniture };

        var fromText = Assert.Throws<InvalidOperationException>(() => SaveSlotStore.ReadProgress(SavedLevels.Text(record), Three));
        var fromDraft = Assert.Throws<InvalidOperationException>(() => LoadOriginalLevel(Three[1], layout));

        Assert.Equal("Incomplete saved geometry for p1.", fromText.Message);
        Assert.Equal(fromText.Message, fromDraft.Message);
    }

    [Fact]
    public void as_many_items_as_cells_still_load_and_null_entries_do_not_count()
    {
        var record = SavedLevels.Record("p1");
        record.furniture = Toilets(3);
        // The list now has four entries for three cells; the load must count three.
        record.furniture.Add(null!);

        var (_, index, grid) = SaveSlotStore.ReadProgress(SavedLevels.Text(record), Three);

        Assert.Equal(1, index);
        // The items went in all numbered 1 and come out as 1, 2 and 3, so loading renumbers
        // duplicates.
        Assert.Equal([1, 2, 3], grid.Furniture.Select(item => item.number).Order());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(20_000)]
    public void a_slot_with_two_openings_on_one_edge_is_refused_like_other_geometry_that_does_not_fit(int copies)
    {
        // Room 1 fills the row, so the upright edge at x = 1 lies between two of its cells and its
        // owner exists.
        var record = SavedLevels.Record("p1", 1, 1, 1);
        record.openings = Enumerable.Range(0, copies)
            .Select(_ => new OpeningData { edge = new EdgePosition(1, 0, horizontal: false), kind = OpeningKind.OpenPassage, ownerRoomId = 1 }).ToList();
        var layout = new SavedLayout { levelId = "p1", cells = record.cells, openings = record.openings, furniture = [] };

        var fromText = Assert.Throws<InvalidOperationException>(() => SaveSlotStore.ReadProgress(SavedLevels.Text(record), Three));
        var fromDraft = Assert.Throws<InvalidOperationException>(() => LoadOriginalLevel(Three[1], layout));

        Assert.Equal("Saved openings of p1 share an edge.", fromText.Message);
        Assert.Equal(fromText.Message, fromDraft.Message);
        // Cuts the list to one opening, for 20,000 copies by removing 19,999. The same record then
        // loads, which shows the repetition alone caused the refusal.
        record.openings.RemoveRange(1, copies - 1);
        Assert.Single(SaveSlotStore.ReadProgress(SavedLevels.Text(record), Three).Grid.Openings);
    }
}
