/*
 * Follows SaveSlotStore.ReadProgress from a slot's text to the record, the project's index in the
 * level list and the rebuilt grid. Most tests build a record with SavedLevels, write it as text,
 * sometimes edit that text to get a form the writer does not produce, and read it back. Refusals
 * come in order: malformed text, then version, then project, then geometry. A text that passes has
 * its older or odd fields brought into line with the level list, and the last two tests check the
 * report made from the record and grid.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>Reading a slot's text: which texts are refused, and what the reader makes of older or odd ones.</summary>
public class SavedProgressReadTests
{
    /// <summary>
    /// Projects p0 to p4, each 3 × 1, so a fitting plan has three cells and counts per project run
    /// up to five.
    /// </summary>
    private static readonly LevelDefinition[] Five = SavedLevels.List(5);

    /// <summary>
    /// Version 1 is the accepted one; 0 and 2 are both refused. Where the id is missing, the
    /// message has two spaces because an empty name is put between them. Absent lists and a
    /// furniture list written as null are refused alike, whereas an empty list is accepted.
    /// </summary>
    public static TheoryData<string, string> RefusedTexts => new()
    {
        { "null", "Unsupported mobile progress data." },
        { "{\"version\":0,\"currentLevelId\":\"p0\",\"cells\":[-1,-1,-1],\"openings\":[],\"furniture\":[]}", "Unsupported mobile progress data." },
        { "{\"version\":2,\"currentLevelId\":\"p0\",\"cells\":[-1,-1,-1],\"openings\":[],\"furniture\":[]}", "Unsupported mobile progress data." },
        { "{\"version\":1,\"currentLevelId\":\"9nowhere\",\"cells\":[-1,-1,-1],\"openings\":[],\"furniture\":[]}", "Saved original project 9nowhere is unavailable." },
        { "{\"version\":1,\"cells\":[-1,-1,-1],\"openings\":[],\"furniture\":[]}", "Saved original project  is unavailable." },
        // A missing version reads as a new record's: the text is then judged by its project.
        { "{}", "Saved original project  is unavailable." },
        { "{\"version\":1,\"currentLevelId\":\"p2\",\"cells\":[-1,-1,-1,-1],\"openings\":[],\"furniture\":[]}", "Incomplete saved geometry for p2." },
        { "{\"version\":1,\"currentLevelId\":\"p2\",\"cells\":[-1,-1],\"openings\":[],\"furniture\":[]}", "Incomplete saved geometry for p2." },
        { "{\"version\":1,\"currentLevelId\":\"p2\",\"openings\":[],\"furniture\":[]}", "Incomplete saved geometry for p2." },
        { "{\"version\":1,\"currentLevelId\":\"p2\",\"cells\":[-1,-1,-1],\"furniture\":[]}", "Incomplete saved geometry for p2." },
        { "{\"version\":1,\"currentLevelId\":\"p2\",\"cells\":[-1,-1,-1],\"openings\":[],\"furniture\":null}", "Incomplete saved geometry for p2." },
    };

    [Theory]
    [MemberData(nameof(RefusedTexts))]
    public void texts_of_another_version_project_or_geometry_are_refused_with_their_reason(string text, string message)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => SaveSlotStore.ReadProgress(text, Five));
        Assert.Equal(message, failure.Message);
    }

    /// <summary>
    /// These fail in the parser, before version or project is looked at, and so raise another
    /// exception type. The empty text belongs here, while the text null is valid JSON and is
    /// refused as unsupported data instead. The last three rows are well-formed JSON with the wrong
    /// kind of value: a list for the record, a string for a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,")]
    [InlineData("not a progress text")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":\"1\"}")]
    [InlineData("{\"version\":1,\"currentLevelId\":\"p0\",\"cells\":[-1,-1,\"x\"],\"openings\":[],\"furniture\":[]}")]
    public void malformed_texts_are_refused_by_the_reader(string text)
    {
        Assert.Throws<RecordJsonException>(() => SaveSlotStore.ReadProgress(text, Five));
    }

    [Fact]
    public void the_project_is_the_first_level_of_the_list_with_data_and_that_id()
    {
        var noData = new LevelDefinition { data = null, name = "broken" };
        var first = SavedLevels.Small("p1", "first copy");
        // The null entry and the level without data must be stepped over without failing, but they
        // still take up positions, so first is at index 3. The second p1 must not be chosen.
        var list = new[] { null, noData, SavedLevels.Small("p0"), first, SavedLevels.Small("p1", "second copy") };

        var (_, index, grid) = SaveSlotStore.ReadProgress(SavedLevels.Text(SavedLevels.Record("p1")), list);

        Assert.Equal(3, index);
        // Both p1 levels have the same id and size, so identity of the data is what tells them
        // apart.
        Assert.Same(first.data, grid.Level);
    }

    [Theory]
    [InlineData(false, false, false, true, true)]   // before the office: accepted, and no tutorial
    [InlineData(true, false, false, false, false)]  // office texts keep what they say
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, false, true, false)]
    public void a_text_from_before_the_office_counts_as_accepted_and_legacy(bool office, bool accepted, bool legacy,
        bool expectAccepted, bool expectLegacy)
    {
        var record = SavedLevels.Record("p0");
        // Record starts at officeVersion 2, so the case from before the office has to set it back
        // to 0.
        record.officeVersion = office ? SaveSlotStore.OfficeVersion : 0;
        record.assignmentAccepted = accepted;
        record.preTutorialSave = legacy;
        var text = SavedLevels.Text(record);
        if (!office)
        {
            // The writer puts out the key even at 0, so it is cut from the text. The first row
            // stores both flags as false and expects true for both; with an office version the
            // stored flags come back unchanged, in the combinations shown.
            text = text.Replace(",\"officeVersion\":0", ""); // absent, as such texts were written
        }

        var (back, _, _) = SaveSlotStore.ReadProgress(text, Five);

        Assert.Equal(expectAccepted, back.assignmentAccepted);
        Assert.Equal(expectLegacy, back.preTutorialSave);
    }

    [Fact]
    public void the_archive_keeps_layouts_of_a_project_in_order_and_reads_slot_0_as_1()
    {
        // The entries are written by hand because the writer could not leave out a slot or an id.
        // Of the six, the null one, the one with an empty id and the one without an id are
        // dropped.
        var text = SavedLevels.Text(SavedLevels.Record("p0"))
            .Replace("\"perfectLayouts\":[]",
                "\"perfectLayouts\":[{\"levelId\":\"p0\",\"stars\":2},null,{\"levelId\":\"\",\"slot\":4}," +
                "{\"levelId\":\"gone\",\"slot\":3,\"stars\":1},{\"slot\":5},{\"levelId\":\"p1\",\"slot\":0,\"scored\":true}]");

        var (back, _, _) = SaveSlotStore.ReadProgress(text, Five);

        Assert.Equal(["p0", "gone", "p1"], back.perfectLayouts!.Select(l => l.levelId));
        // p0 has no slot and p1 has slot 0, and both read as 1, while gone keeps its 3. The order
        // of the text is kept.
        Assert.Equal([1, 3, 1], back.perfectLayouts!.Select(l => l.slot));
        // A project no longer in the list is still kept; the nameless ones are gone from the next text.
        var next = SaveSlotStore.ProgressText(back);
        Assert.DoesNotContain("\"slot\":4", next);
        Assert.DoesNotContain("\"slot\":5", next);
        Assert.Contains("\"levelId\":\"gone\",\"slot\":3", next);
    }

    /// <summary>
    /// The open project at index i implies i finished projects, or i + 1 once it is itself
    /// approved. The larger of that and the stored count is taken, then held between 0 and the
    /// list's length. For example, stored 0 at index 3 gives 4 when approved and 3 when not, and
    /// stored 99 is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 4)]    // the approved open project counts
    [InlineData(0, 3, false, 3)]
    [InlineData(2, 3, false, 3)]
    [InlineData(4, 1, false, 4)]   // a larger stored count wins
    [InlineData(99, 0, false, 5)]  // never more than the list
    [InlineData(-7, 0, false, 0)]
    [InlineData(0, 4, true, 5)]
    public void the_career_count_is_at_least_what_the_open_project_implies(int stored, int index, bool approved, int expected)
    {
        var record = SavedLevels.Record("p" + index);
        record.careerCompleted = stored;
        // Approved means that the last approved id is the open project's own. Otherwise it is the
        // project before, or null at index 0, where there is none before.
        record.lastApprovedLevelId = approved ? "p" + index : index > 0 ? "p" + (index - 1) : null;

        var (back, _, _) = SaveSlotStore.ReadProgress(SavedLevels.Text(record), Five);

        Assert.Equal(expected, back.careerCompleted);
    }

    /// <summary>
    /// Short lists are filled up with zeros and long ones are cut at the end: seven stored ratings
    /// lose their two 9s. An entry's position is its project's index, so the first entries must not
    /// move.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(new int[0], new[] { 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 4, 2 }, new[] { 4, 2, 0, 0, 0 })]
    [InlineData(new[] { 1, 2, 3, 4, 1, 9, 9 }, new[] { 1, 2, 3, 4, 1 })]
    public void best_ratings_get_one_entry_per_project_of_the_list(int[]? stored, int[] expected)
    {
        var record = SavedLevels.Record("p0");
        record.bestRatings = stored;
        var text = SavedLevels.Text(record);
        if (stored is null)
        {
            // A null list is written as [], which would repeat the next case, so the key is
            // removed to test real absence.
            text = text.Replace(",\"bestRatings\":[]", "");
        }

        var (back, _, _) = SaveSlotStore.ReadProgress(text, Five);

        Assert.Equal(expected, back.bestRatings);
    }

    [Fact]
    public void only_drafts_of_known_projects_are_kept()
    {
        var record = SavedLevels.Record("p0");
        record.suspendedDraft = null; // written as the empty record
        // Just p3 and p1 name a project in the list. new SavedDraft() has no layout at all, and a
        // null entry is put in front through the text below; neither may stop the reading.
        record.replayDrafts = [SavedLevels.Draft("p3"), SavedLevels.Draft(""), SavedLevels.Draft("gone"), new SavedDraft(), SavedLevels.Draft("p1")];
        var text = SavedLevels.Text(record).Replace("\"replayDrafts\":[", "\"replayDrafts\":[null,");
        // Makes sure that the text really has the empty record where the draft was null, so the
        // null read back below comes from the reader and not from a missing key.
        Assert.Contains("\"suspendedDraft\":{\"layout\":{\"levelId\":\"\"", text);

        var (back, _, _) = SaveSlotStore.ReadProgress(text, Five);

        Assert.Null(back.suspendedDraft);
        Assert.Equal(["p3", "p1"], back.replayDrafts!.Select(d => d.layout!.levelId));

        // The same record is reused to show both outcomes for a parked draft: a known project is
        // kept, an unknown one becomes null without the slot being refused.
        record.suspendedDraft = SavedLevels.Draft("p4");
        Assert.Equal("p4", SaveSlotStore.ReadProgress(SavedLevels.Text(record), Five).Record.suspendedDraft!.layout!.levelId);
        record.suspendedDraft = SavedLevels.Draft("gone");
        Assert.Null(SaveSlotStore.ReadProgress(SavedLevels.Text(record), Five).Record.suspendedDraft);
    }

    /// <summary>
    /// Some absent fields are filled in by the reader and others stay null, and callers have to
    /// know which. The attempt, the archive and the replay drafts become empty objects; playerName,
    /// reviewIssues and the parked draft stay null.
    /// </summary>
    [Fact]
    public void a_text_without_the_later_fields_reads_as_a_fresh_project_state()
    {
        var (back, index, grid) = SaveSlotStore.ReadProgress(
            "{\"version\":1,\"currentLevelId\":\"p2\",\"cells\":[1,-1,1],\"openings\":[],\"furniture\":[],\"officeVersion\":2,\"retired\":[{\"a\":1}]}",
            Five);

        Assert.Equal(2, index);
        Assert.Equal([1, -1, 1], grid.Cells);
        // Compared as text, so that the values count and not the object's identity.
        Assert.Equal(RecordJson.ToJson(new SavedAttempt()), RecordJson.ToJson(back.attempt));
        Assert.Empty(back.perfectLayouts!);
        Assert.Empty(back.replayDrafts!);
        Assert.Null(back.suspendedDraft);
        Assert.Null(back.playerName);
        Assert.Null(back.reviewIssues);
        Assert.Equal(0, back.tutorialStep);
        // The text has no count; 2 follows from the open project p2 at index 2 with no approval.
        Assert.Equal(2, back.careerCompleted);
        Assert.False(back.assignmentAccepted);
    }

    [Fact]
    public void a_text_of_the_shipped_first_level_restores_its_plan_and_reports_it_matches()
    {
        var house = SavedLevels.FirstHouse;
        var saved = LoadOriginalLevel(house);
        Array.Copy(house.data!.referenceLayout!, saved.Cells, saved.Cells.Length);
        // Must come after the cells are painted, since the presets' owners depend on the rooms
        // beside them. Captured afterwards, the openings are stored with their owners and match
        // without further help.
        saved.RefreshFixedOwnership();
        saved.Furniture.Add(new FurnitureData(FurnitureKind.Toilet, 5, 3, 0) { number = 1, ownerRoomId = 0 });
        var record = CaptureProgress(saved, "");
        // CaptureProgress leaves this at 0, which the reader would take for a text from before the
        // office.
        record.officeVersion = SaveSlotStore.OfficeVersion;

        // The record shares the lists of saved, but it goes through text here, so grid is a
        // separate plan and the comparison below means something.
        var (back, index, grid) = SaveSlotStore.ReadProgress(SaveSlotStore.ProgressText(record), [house]);

        Assert.Equal(0, index);
        Assert.Equal(saved.Cells, grid.Cells);
        Assert.Equal(
            ["OriginalFirstLevelTouch restored level=1house painted=19 openings=3 furniture=1 matchesSaved=True cellsMatch=True openingsMatch=True furnitureMatches=True"],
            SaveSlotStore.RestoredReport(back, grid));
    }

    /// <summary>
    /// Loading derives the owners 1, 0 and 2 from the painted cells although -1 was stored. The
    /// openings therefore count as matching after the owner refresh, and the report adds a second
    /// line to say so. The furniture does not match, because the item was stored with number 0 and
    /// the rebuilt plan numbers it; that one difference makes matchesSaved False.
    /// </summary>
    [Fact]
    public void preset_openings_stored_without_owner_match_once_their_owner_is_derived()
    {
        var house = SavedLevels.FirstHouse;
        var record = new SavedProgress
        {
            currentLevelId = "1house",
            cells = (int[])house.data!.referenceLayout!.Clone(),
            openings = house.data.fixedOpenings!.ConvertAll(o => { var c = o.Clone(); c.ownerRoomId = -1; return c; }),
            // Stored before items were numbered: the rebuilt plan numbers it.
            furniture = [new FurnitureData(FurnitureKind.Toilet, 5, 3, 0) { ownerRoomId = 0 }],
            officeVersion = SaveSlotStore.OfficeVersion,
        };

        var (back, _, grid) = SaveSlotStore.ReadProgress(SaveSlotStore.ProgressText(record), [house]);

        Assert.Equal([1, 0, 2], grid.Openings.Select(o => o.ownerRoomId));
        Assert.Equal(
            [
                "OriginalFirstLevelTouch restored level=1house painted=19 openings=3 furniture=1 matchesSaved=False cellsMatch=True openingsMatch=True furnitureMatches=False",
                "OriginalFirstLevelTouch restored derived fixed opening ownership level=1house",
            ],
            SaveSlotStore.RestoredReport(back, grid));
        Assert.All(back.openings!, o => Assert.Equal(-1, o.ownerRoomId)); // the report changes nothing
    }
}
