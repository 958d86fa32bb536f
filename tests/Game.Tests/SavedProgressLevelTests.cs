/*
 * Covers LoadOriginalLevel, which turns a level, with or without stored geometry, into a plan grid
 * or refuses it with a message. Stored geometry can come as a SavedProgress or a SavedLayout, and
 * the tests hold both overloads to the same result. The messages show the order of the checks:
 * first the level's own data, then whether the stored lists are complete, then whether the
 * finished grid fits the level. Sized and Roomless spoil a small valid level in one respect to
 * reach a chosen check.
 */
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>Rebuilding a plan grid from stored geometry, and the checks that it fits its level.</summary>
public class SavedProgressLevelTests
{
    [Fact]
    public void a_fresh_shipped_level_has_its_preset_openings_and_nothing_painted()
    {
        var house = SavedLevels.FirstHouse;

        var grid = LoadOriginalLevel(house);

        Assert.Same(house.data, grid.Level);
        // The level is 6 × 4, so the grid has 24 cells.
        Assert.Equal(24, grid.Cells.Length);
        Assert.All(grid.Cells, c => Assert.Equal(VellixGrid.Empty, c));
        // Owners are left out of this comparison; position, kind and order are what must agree.
        Assert.Equal(house.data!.fixedOpenings!.Select(o => (o.edge.x, o.edge.y, o.edge.horizontal, o.kind)),
            grid.Openings.Select(o => (o.edge.x, o.edge.y, o.edge.horizontal, o.kind)));
        Assert.DoesNotContain(grid.Openings, o => house.data.fixedOpenings!.Contains(o)); // copies, not the level's own
        Assert.Empty(grid.Furniture);

        // "No record" in either form is the same fresh plan.
        Assert.Equal(grid.Cells, LoadOriginalLevel(house, (SavedLayout?)null).Cells);
        // The casts choose the overload, since a bare null would fit both.
        Assert.Equal(3, LoadOriginalLevel(house, (SavedProgress?)null).Openings.Count);
    }

    [Fact]
    public void stored_geometry_is_copied_into_the_grid()
    {
        var house = SavedLevels.FirstHouse;
        var cells = (int[])house.data!.referenceLayout!.Clone();
        // Cloned, so that the test's edits cannot reach the shared FirstHouse, which other tests
        // also use.
        var openings = house.data.fixedOpenings!.ConvertAll(o => o.Clone());
        openings.Add(new OpeningData { edge = new EdgePosition(3, 1, true), kind = OpeningKind.OpenPassage, ownerRoomId = 1 });
        var item = new FurnitureData(FurnitureKind.Toilet, 5, 3, 2) { number = 1, ownerRoomId = 0 };
        var layout = new SavedLayout { levelId = "1house", cells = cells, openings = openings, furniture = [item] };

        var grid = LoadOriginalLevel(house, layout);
        // The grid is changed after loading and the sources are read afterwards. Had the loader
        // kept references, cells[3], openings[3] and item would show the new values.
        grid.Cells[3] = 2;
        grid.Openings[3].ownerRoomId = 2;
        grid.Furniture[0].x = 0;

        Assert.Equal(1, cells[3]);
        Assert.Equal(1, openings[3].ownerRoomId);
        Assert.Equal(5, item.x);
        // Three presets and the added passage. The presets in the stored list are not added a
        // second time from the level.
        Assert.Equal(4, grid.Openings.Count);
        Assert.Equal(OpeningKind.OpenPassage, grid.Openings[3].kind);
        Assert.Equal(2, grid.Furniture[0].quarterTurns);
    }

    /// <summary>
    /// Columns are a level factory, stored cells, whether openings and furniture are present, and
    /// the expected message. The size -3 × -1 multiplies to 3, so a check on the product alone
    /// would let it through. The last row pairs a level without data with stored geometry: the
    /// level is judged first. Roomless levels fail with three good cells as well as with no record.
    /// </summary>
    public static TheoryData<Func<LevelDefinition>, int[]?, bool, bool, string> Misfits => new()
    {
        { () => new LevelDefinition { name = "Empty asset" }, null, false, false, "Original level data unavailable for Empty asset." },
        { () => Sized("flat", 0, 2), null, false, false, "Original level data unavailable for flat asset." },
        { () => Sized("thin", 3, 0), null, false, false, "Original level data unavailable for thin asset." },
        { () => Sized("odd", -3, -1), null, false, false, "Original level data unavailable for odd asset." },
        { () => Roomless("bare"), null, false, false, "Recovered grid does not match bare." },
        { () => Roomless("bare"), [-1, -1, -1], true, true, "Recovered grid does not match bare." },
        { () => SavedLevels.Small("s"), [-1, -1, -1, -1], true, true, "Incomplete saved geometry for s." },
        { () => SavedLevels.Small("s"), [-1, -1], true, true, "Incomplete saved geometry for s." },
        { () => SavedLevels.Small("s"), null, true, true, "Incomplete saved geometry for s." },
        { () => SavedLevels.Small("s"), [-1, -1, -1], false, true, "Incomplete saved geometry for s." },
        { () => SavedLevels.Small("s"), [-1, -1, -1], true, false, "Incomplete saved geometry for s." },
        { () => new LevelDefinition { name = "Empty asset" }, [-1], true, true, "Original level data unavailable for Empty asset." },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void geometry_that_does_not_fit_its_level_is_refused_naming_the_level(Func<LevelDefinition> level,
        int[]? cells, bool openings, bool furniture, string message)
    {
        // With the three parts absent, no record is passed at all. One absent part among present
        // ones is a damaged record instead, and must be refused rather than treated as a fresh
        // plan.
        var fresh = cells is null && !openings && !furniture;
        // The record's id is x, which appears in no expected message: the name reported comes from
        // the level, not from the stored data. A false flag means a null list, not an empty one.
        var record = new SavedProgress { currentLevelId = "x", cells = cells, openings = openings ? [] : null, furniture = furniture ? [] : null };
        var layout = new SavedLayout { levelId = "x", cells = cells, openings = record.openings, furniture = record.furniture };

        var fromRecord = Assert.Throws<InvalidOperationException>(() => LoadOriginalLevel(level(), fresh ? null : record));
        var fromLayout = Assert.Throws<InvalidOperationException>(() => LoadOriginalLevel(level(), fresh ? null : layout));

        Assert.Equal(message, fromRecord.Message);
        Assert.Equal(message, fromLayout.Message);
    }

    [Fact]
    public void stored_openings_that_lost_a_preset_one_do_not_fit_the_shipped_level()
    {
        var house = SavedLevels.FirstHouse;
        var openings = house.data!.fixedOpenings!.ConvertAll(o => o.Clone());
        // Two openings remain where the level has three presets. The cells still number 24, so the
        // geometry counts as complete and the later check on the grid refuses it.
        openings.RemoveAt(1);
        var record = new SavedProgress { currentLevelId = "1house", cells = new int[24], openings = openings, furniture = [] };

        var failure = Assert.Throws<InvalidOperationException>(() => LoadOriginalLevel(house, record));
        Assert.Equal("Recovered grid does not match 1house.", failure.Message);

        // A free opening in place of the lost one makes up the count.
        openings.Add(new OpeningData { edge = new EdgePosition(3, 2, true), kind = OpeningKind.Door, ownerRoomId = 1 });
        // The record holds this same list, so adding the door changed the record too. The check
        // goes by the number of openings, not by whether they are the presets.
        Assert.Equal(3, LoadOriginalLevel(house, record).Openings.Count);
    }

    [Fact]
    public void a_stored_text_that_no_longer_fits_its_level_is_refused_when_read()
    {
        var house = SavedLevels.FirstHouse;
        var record = CaptureProgress(LoadOriginalLevel(house), "");
        // Slips one more -1 in at the front, making 25 cells for a level of 24. This depends on
        // the fresh plan's text beginning its cells with -1.
        var text = SaveSlotStore.ProgressText(record).Replace("\"cells\":[-1,", "\"cells\":[-1,-1,");

        var failure = Assert.Throws<InvalidOperationException>(() => SaveSlotStore.ReadProgress(text, [house]));
        Assert.Equal("Incomplete saved geometry for 1house.", failure.Message);
    }

    [Fact]
    public void a_missing_level_is_a_broken_contract()
    {
        // A null level is a caller's mistake and gets another exception type than a level whose
        // data is missing, which raises InvalidOperationException.
        Assert.Throws<ArgumentNullException>(() => LoadOriginalLevel(null!));
    }

    /// <summary>
    /// The asset name differs from the id, so the expected messages show that a level with unusable
    /// data is reported by its asset name.
    /// </summary>
    private static LevelDefinition Sized(string id, int width, int height)
    {
        var level = SavedLevels.Small(id, id + " asset");
        level.data!.width = width;
        level.data.height = height;
        return level;
    }

    /// <summary>
    /// Width and height stay 3 × 1, so three stored cells are still the right number and the
    /// missing rooms are what fails.
    /// </summary>
    private static LevelDefinition Roomless(string id)
    {
        var level = SavedLevels.Small(id);
        level.data!.rooms = [];
        return level;
    }
}
