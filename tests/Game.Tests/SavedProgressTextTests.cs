/*
 * Pins the exact JSON that SaveSlotStore.ProgressText writes for a SavedProgress, and what
 * ReadProgress and Copy make of stored data. RecordJson.ToJson acts as the plain reference writer:
 * ProgressText may reuse texts kept from an earlier call, but its result has to equal the
 * reference character for character. The literal expectations fix key order and empty forms, so
 * renaming or reordering a field of a record breaks them. Picture and Canonical build the sample
 * records, and a record from Canonical also goes through ReadProgress and back to text.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>The stored text of a slot: keys, order, empty forms, and a faithful round trip.</summary>
public class SavedProgressTextTests
{
    /// <summary>
    /// Compared as a whole string, so key order and the lack of spaces count. It is also spliced
    /// into EmptyDraft and the full record below, so a new attempt field has to be added only here.
    /// </summary>
    private const string EmptyAttempt =
        "{\"wrongSubmissions\":0,\"wrongPenalties\":0,\"helpUsed\":0,\"stars\":0,\"scored\":false,\"revealedRooms\":[],\"hintRooms\":[]}";

    private const string EmptyLayout =
        "{\"levelId\":\"\",\"slot\":0,\"stars\":0,\"scored\":false,\"cells\":[],\"openings\":[],\"furniture\":[]}";

    /// <summary>
    /// Nests the other two constants the way a draft nests its layout and attempt: both parts of a
    /// new draft are written out in full, not as null.
    /// </summary>
    private const string EmptyDraft =
        "{\"layout\":" + EmptyLayout + ",\"approvedLevel\":\"\",\"accepted\":false,\"tutorialStep\":0,\"legacy\":false," +
        "\"reviewIssues\":[],\"attempt\":" + EmptyAttempt + "}";

    [Fact]
    public void a_new_record_is_version_1_and_writes_every_key_in_order_in_its_empty_form()
    {
        // The attempt and the suspended draft of a new record appear as complete empty objects,
        // while the archive, replay drafts and ratings appear as empty arrays.
        Assert.Equal(
            "{\"version\":1,\"currentLevelId\":\"\",\"lastApprovedLevelId\":\"\",\"cells\":[],\"openings\":[],\"furniture\":[]," +
            "\"officeVersion\":0,\"assignmentAccepted\":false,\"tutorialStep\":0,\"preTutorialSave\":false,\"reviewIssues\":[]," +
            "\"playerName\":\"\",\"perfectLayouts\":[],\"careerCompleted\":0,\"attempt\":" + EmptyAttempt + "," +
            "\"suspendedDraft\":" + EmptyDraft + ",\"replayDrafts\":[],\"bestRatings\":[]}",
            SaveSlotStore.ProgressText(new SavedProgress()));
        Assert.Equal(EmptyAttempt, RecordJson.ToJson(new SavedAttempt()));
        Assert.Equal(EmptyLayout, RecordJson.ToJson(new SavedLayout()));
        Assert.Equal(EmptyDraft, RecordJson.ToJson(new SavedDraft()));
    }

    [Fact]
    public void a_captured_shipped_plan_writes_its_openings_and_furniture_in_field_order()
    {
        // Fresh: nothing painted, so the preset openings have no owner yet.
        var grid = LoadOriginalLevel(SavedLevels.FirstHouse);
        // Index 3 is the single painted cell, which is why the fourth entry of the expected cells
        // is 1 and the others are -1.
        grid.Cells[3] = 1;
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Toilet, 4, 3, 1) { number = 2, ownerRoomId = 0 });
        var record = CaptureProgress(grid, "");
        // The expected text below spells this out as 2, so raising SaveSlotStore.OfficeVersion
        // means changing that literal too.
        record.officeVersion = SaveSlotStore.OfficeVersion;

        var text = SaveSlotStore.ProgressText(record);

        // The prefix stops inside the second opening: the first is pinned in full, with its enum
        // kind as a number and owner -1, and the second only up to its kind.
        Assert.StartsWith(
            "{\"version\":1,\"currentLevelId\":\"1house\",\"lastApprovedLevelId\":\"\"," +
            "\"cells\":[-1,-1,-1,1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1]," +
            "\"openings\":[{\"edge\":{\"x\":3,\"y\":0,\"horizontal\":true},\"kind\":2,\"ownerRoomId\":-1,\"hingeAtEnd\":false," +
            "\"opensOutward\":false,\"fixedPosition\":true},{\"edge\":{\"x\":6,\"y\":3,\"horizontal\":false},\"kind\":1,",
            text);
        // The kind is cast from the enum, so the expectation follows its numbering. The closing
        // bracket and the next key show that this is the only item and that officeVersion comes
        // directly after furniture.
        Assert.Contains(
            "\"furniture\":[{\"kind\":" + (int)FurnitureKind.Toilet + ",\"x\":4,\"y\":3,\"quarterTurns\":1,\"number\":2," +
            "\"fixedPosition\":false,\"ownerRoomId\":0}],\"officeVersion\":2,", text);
        // Valid as a check on the layout of the JSON because no value in this record contains a
        // space or a line break.
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\n", text);
    }

    /// <summary>
    /// Slot feeds several fields at once, so pictures with different slots differ in more than one
    /// place. Slot 5, for example, gives 1 star (5 % 4), an opening at x = 5 and furniture number
    /// 5.
    /// </summary>
    private static SavedLayout Picture(string id, int slot, params int[] cells) => new()
    {
        levelId = id,
        slot = slot,
        stars = slot % 4,
        scored = true,
        cells = cells,
        openings = [new OpeningData { edge = new EdgePosition(slot, 0, true), kind = OpeningKind.Door, ownerRoomId = 0, hingeAtEnd = true }],
        furniture = [new FurnitureData(FurnitureKind.Toilet, slot, 1, 1) { number = slot }],
    };

    /// <summary>Records whose archive and drafts are written from kept item texts.</summary>
    public static TheoryData<string, SavedProgress> LateSlots => new()
    {
        { "archive only", new SavedProgress { currentLevelId = "a", perfectLayouts = [Picture("a", 1, 0, 1), Picture("b", 2, -1)] } },
        { "drafts only", new SavedProgress { replayDrafts = [new SavedDraft { layout = Picture("b", 0, 2), accepted = true, reviewIssues = ["太小。"] }] } },
        {
            "absent items and parts", new SavedProgress
            {
                perfectLayouts = [null!, new SavedLayout(), Picture("c", 5)],
                replayDrafts = [null!, new SavedDraft(), new SavedDraft { layout = new SavedLayout { levelId = "d" }, attempt = new SavedAttempt { helpUsed = 2, revealedRooms = [3] } }],
                suspendedDraft = new SavedDraft { layout = Picture("e", 0, 4) },
                playerName = ",\"perfectLayouts\":[],\"replayDrafts\":[]",
                reviewIssues = [",\"replayDrafts\":[]"],
            }
        },
    };

    /// <summary>
    /// The third case is the hard one: null items, default items, and a player name and review
    /// issue that contain the text of the archive keys. A writer that located those keys by
    /// searching the text would splice in the wrong place.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateSlots))]
    public void a_late_slot_is_written_exactly_as_its_record_reads(string why, SavedProgress record)
    {
        // The first call meets records it has not written before, the second meets the same
        // objects again; both must agree with the plain serializer.
        Assert.Equal(RecordJson.ToJson(record), SaveSlotStore.ProgressText(record));
        Assert.Equal(RecordJson.ToJson(record), SaveSlotStore.ProgressText(record)); // from the kept texts
        // The parameter only labels the case in the test output; this assertion uses it and says
        // nothing about the writer.
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void a_kept_picture_that_changes_after_all_is_written_anew()
    {
        var layout = Picture("a", 1, 0, 1);
        var draft = new SavedDraft { layout = Picture("b", 0, 2), attempt = new SavedAttempt() };
        var record = new SavedProgress { perfectLayouts = [layout], replayDrafts = [draft] };
        // The result is dropped on purpose: the call makes the store keep the texts of the layout
        // and the draft. Without it the changes below would never meet a kept text and the test
        // would prove nothing.
        SaveSlotStore.ProgressText(record);

        // The objects stay the same instances, so comparing references could not reveal these
        // changes. They cover a plain value, a replaced array of equal length, a value in the
        // nested attempt, a list emptied in place and a flag of the draft.
        layout.slot = 3;
        layout.cells = [5, 5];
        draft.attempt.helpUsed = 1;
        draft.layout.openings!.Clear();
        draft.accepted = true;

        Assert.Equal(RecordJson.ToJson(record), SaveSlotStore.ProgressText(record));
    }

    /// <summary>A record the reader has nothing to migrate in: reading it back must give exactly the same text.</summary>
    private static SavedProgress Canonical() => new()
    {
        currentLevelId = "p1",
        lastApprovedLevelId = "p0",
        cells = [1, 1, -1],
        openings =
        [
            new OpeningData { edge = new EdgePosition(1, 0, false), kind = OpeningKind.Door, ownerRoomId = 1, hingeAtEnd = true, opensOutward = true },
        ],
        furniture = [new FurnitureData(FurnitureKind.SingleBed, 0, 0, 3) { number = 1, ownerRoomId = 1 }],
        officeVersion = SaveSlotStore.OfficeVersion,
        assignmentAccepted = true,
        tutorialStep = 12,
        reviewIssues = ["“卧室”面积不足：还差 2 格。", "门不能开在外墙上\n请重新放置", "引号 \" 与反斜杠 \\"],
        playerName = "王小明👩‍💻",
        perfectLayouts = [new SavedLayout { levelId = "p0", slot = 2, stars = 3, scored = true, cells = [1, -1, 1], openings = [], furniture = [] }],
        careerCompleted = 1,
        attempt = new SavedAttempt { wrongSubmissions = 4, wrongPenalties = 2, helpUsed = 1, revealedRooms = [1], hintRooms = [1] },
        suspendedDraft = new SavedDraft
        {
            layout = new SavedLayout { levelId = "p2", cells = [-1, 1, 1], openings = [], furniture = [] },
            approvedLevel = "p1",
            accepted = true,
            tutorialStep = 0,
            reviewIssues = ["缺少入口。"],
            attempt = new SavedAttempt { helpUsed = 2 },
        },
        replayDrafts = [new SavedDraft { layout = new SavedLayout { levelId = "p0" }, legacy = true, attempt = new SavedAttempt() }],
        bestRatings = [4, 0, 0],
    };

    [Fact]
    public void a_record_with_chinese_texts_reads_back_to_the_same_text_and_values()
    {
        // Canonical builds a new record at each call, so the comparison with its reviewIssues
        // further down uses an instance that was never written or read.
        var text = SaveSlotStore.ProgressText(Canonical());
        // The expected part stops before the emoji, so its stored form is not pinned here; its
        // value is compared after reading.
        Assert.Contains("\"playerName\":\"王小明", text); // Chinese is stored as written, not escaped
        Assert.Contains("\"门不能开在外墙上\\n请重新放置\"", text);

        // Reading gives three results: the record, the index of the current level in the given
        // list, and a grid rebuilt from the stored cells, openings and furniture. Here
        // currentLevelId "p1" leads to index 1.
        var (back, index, grid) = SaveSlotStore.ReadProgress(text, SavedLevels.List(3));

        // Equal text shows that nothing written was lost on reading. The index and the grid are
        // not part of that text, so they need the checks of their own below.
        Assert.Equal(text, SaveSlotStore.ProgressText(back));
        Assert.Equal(1, index);
        Assert.Equal("p1", grid.Level.levelId);
        Assert.Equal([1, 1, -1], grid.Cells);
        Assert.Equal("王小明👩‍💻", back.playerName);
        Assert.Equal(Canonical().reviewIssues, back.reviewIssues);
        Assert.Equal("p2", back.suspendedDraft!.layout!.levelId);
        Assert.Equal(["缺少入口。"], back.suspendedDraft.reviewIssues!);
        Assert.Equal(2, back.attempt!.wrongPenalties);
        Assert.Equal([1], back.attempt.hintRooms);
        var door = Assert.Single(grid.Openings);
        Assert.True(door.edge.x == 1 && door.edge.y == 0 && !door.edge.horizontal && door.hingeAtEnd && door.opensOutward);
        Assert.Equal(3, Assert.Single(grid.Furniture).quarterTurns);
    }

    [Fact]
    public void copying_an_attempt_gives_lists_of_its_own_and_makes_missing_lists_empty()
    {
        var attempt = new SavedAttempt
        {
            wrongSubmissions = 5, wrongPenalties = 2, helpUsed = 1, stars = 3, scored = true,
            revealedRooms = [2, 0], hintRooms = [2],
        };

        var copy = attempt.Copy();
        // Changes both lists of the copy, one by adding and one by clearing. If Copy shared a
        // list, the attempt compared below would show 7 or lose its hint.
        copy.revealedRooms.Add(7);
        copy.hintRooms.Clear();

        Assert.Equal(RecordJson.ToJson(new SavedAttempt
        {
            wrongSubmissions = 5, wrongPenalties = 2, helpUsed = 1, stars = 3, scored = true, revealedRooms = [2, 0], hintRooms = [2],
        }), RecordJson.ToJson(attempt));
        Assert.Equal([2, 0, 7], copy.revealedRooms);

        // A stored attempt whose lists were written as null.
        var read = RecordJson.FromJson<SavedAttempt>("{\"helpUsed\":2,\"revealedRooms\":null,\"hintRooms\":null}")!;
        // An explicit null in the JSON leaves the list null after reading, and Copy has to turn it
        // into an empty one. Assert.Empty would fail on null.
        var fromRead = read.Copy();
        Assert.Equal(2, fromRead.helpUsed);
        Assert.Empty(fromRead.revealedRooms);
        Assert.Empty(fromRead.hintRooms);
    }

    [Fact]
    public void the_saved_line_counts_painted_cells_openings_and_furniture()
    {
        var grid = LoadOriginalLevel(SavedLevels.FirstHouse);
        grid.Cells[3] = 1;
        grid.Cells[9] = 1;
        // The 2 comes from the two cells painted above, the 3 from the openings the level brings
        // along.
        Assert.Equal("OriginalFirstLevelTouch saved level=1house painted=2 openings=3 furniture=0", SaveSlotStore.SavedLine(grid));
    }
}
