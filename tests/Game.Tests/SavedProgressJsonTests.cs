/*
 * Pins the exact text that saved records are written as, and what such text gives when read back.
 * The constants hold the expected empty forms and are nested the way the records are, so one
 * change to a field reaches the larger texts too. Filled supplies a record with varied values for
 * the round trip, while the last test reads a handwritten text with keys left out. Comparing whole
 * strings makes key order and number form part of the contract.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>
/// The game's saved-progress records go through <see cref="RecordJson"/>: every key written in field order,
/// empty forms for absent values, and a text that reads back into records which write the same text again.
/// </summary>
public class SavedProgressJsonTests
{
    /// <summary>
    /// Strings and lists that are null in a new layout are expected here as \"\" and [], not as
    /// null.
    /// </summary>
    private const string EmptyLayout = "{\"levelId\":\"\",\"slot\":0,\"stars\":0,\"scored\":false,\"cells\":[],\"openings\":[],\"furniture\":[]}";
    private const string EmptyAttempt = "{\"wrongSubmissions\":0,\"wrongPenalties\":0,\"helpUsed\":0,\"stars\":0,\"scored\":false,\"revealedRooms\":[],\"hintRooms\":[]}";
    /// <summary>
    /// Built from the two constants above, so a new key in a layout or an attempt needs adding in
    /// one place. The order of the keys must follow the writer's.
    /// </summary>
    private const string EmptyDraft = "{\"layout\":" + EmptyLayout + ",\"approvedLevel\":\"\",\"accepted\":false,\"tutorialStep\":0,\"legacy\":false," +
                              "\"reviewIssues\":[],\"attempt\":" + EmptyAttempt + "}";

    [Fact]
    public void a_new_record_writes_every_key_in_order_with_the_empty_forms()
    {
        // version is written as 1 with nothing set, while officeVersion starts at 0. The absent
        // attempt and draft are spelled out as complete empty records.
        Assert.Equal(
            "{\"version\":1,\"currentLevelId\":\"\",\"lastApprovedLevelId\":\"\",\"cells\":[],\"openings\":[],\"furniture\":[]," +
            "\"officeVersion\":0,\"assignmentAccepted\":false,\"tutorialStep\":0,\"preTutorialSave\":false,\"reviewIssues\":[]," +
            "\"playerName\":\"\",\"perfectLayouts\":[],\"careerCompleted\":0,\"attempt\":" + EmptyAttempt + "," +
            "\"suspendedDraft\":" + EmptyDraft + ",\"replayDrafts\":[],\"bestRatings\":[]}",
            RecordJson.ToJson(new SavedProgress()));
        Assert.Equal(EmptyDraft, RecordJson.ToJson(new SavedDraft()));
    }

    /// <summary>
    /// Mixes negative cells, nested records, quotes, a line break and characters outside ASCII,
    /// since these are where writing and reading could disagree. suspendedDraft is left null to
    /// show what becomes of an absent record.
    /// </summary>
    private static SavedProgress Filled() => new()
    {
        currentLevelId = "3apartment",
        lastApprovedLevelId = "2studio",
        cells = [-1, 0, 0, 1, -1, 2],
        openings =
        [
            new OpeningData { edge = new EdgePosition(2, 0, true), kind = OpeningKind.Entrance, ownerRoomId = -1, fixedPosition = true },
            new OpeningData { edge = new EdgePosition(1, 1, false), kind = OpeningKind.Door, ownerRoomId = 1, hingeAtEnd = true, opensOutward = true },
        ],
        furniture = [new FurnitureData { kind = FurnitureKind.Bathtub, x = 4, y = 1, quarterTurns = 3, number = 2, ownerRoomId = 2 }],
        officeVersion = 2,
        assignmentAccepted = true,
        tutorialStep = 7,
        reviewIssues = ["卧室面积不足。", "“厨房”需要窗户\n第二行"],
        playerName = "王小明👩‍💻",
        perfectLayouts = [new SavedLayout { levelId = "2studio", slot = 5, stars = 3, scored = true, cells = [0, 0, -1] }],
        careerCompleted = 2,
        attempt = new SavedAttempt { wrongSubmissions = 1, wrongPenalties = 1, helpUsed = 2, revealedRooms = [0, 2], hintRooms = [2] },
        suspendedDraft = null,
        replayDrafts = [new SavedDraft { layout = new SavedLayout { levelId = "1house" }, approvedLevel = "2studio", legacy = true }],
        bestRatings = [4, 0, 1],
    };

    [Fact]
    public void a_filled_record_round_trips_to_the_same_text_and_the_same_values()
    {
        var json = RecordJson.ToJson(Filled());
        Assert.DoesNotContain(" ", json.Replace("王小明", "")); // no white space between tokens
        // Enum values are stored as numbers, here 2 for Entrance and 4 for Bathtub below.
        // Reordering those enums would therefore change the meaning of texts already saved.
        Assert.Contains("\"edge\":{\"x\":2,\"y\":0,\"horizontal\":true},\"kind\":2,\"ownerRoomId\":-1,\"hingeAtEnd\":false," +
                        "\"opensOutward\":false,\"fixedPosition\":true", json);
        Assert.Contains("{\"kind\":4,\"x\":4,\"y\":1,\"quarterTurns\":3,\"number\":2,\"fixedPosition\":false,\"ownerRoomId\":2}", json);
        Assert.Contains("\"suspendedDraft\":" + EmptyDraft + ",", json); // no parked project: the empty record

        var back = RecordJson.FromJson<SavedProgress>(json)!;
        // Comparing the second text with the first covers the fields that the following lines do
        // not look at one by one. It would miss a value lost on the first write, which is why
        // single values are checked as well.
        Assert.Equal(json, RecordJson.ToJson(back));
        Assert.Equal(new EdgePosition(1, 1, false), back.openings![1].edge);
        Assert.True(back.openings[1].hingeAtEnd && back.openings[1].opensOutward);
        Assert.Equal(FurnitureKind.Bathtub, back.furniture![0].kind);
        // The name ends in an emoji sequence made of several code points with a joiner, which must
        // survive unbroken.
        Assert.Equal("王小明👩‍💻", back.playerName);
        Assert.Equal(["卧室面积不足。", "“厨房”需要窗户\n第二行"], back.reviewIssues!);
        Assert.Equal([0, 2], back.attempt!.revealedRooms);
        Assert.Equal(5, back.perfectLayouts![0].slot);
        Assert.Equal("1house", back.replayDrafts![0].layout!.levelId);
        // The empty parked draft reads back as a record whose layout has no level id: the game's "no draft".
        Assert.Equal("", back.suspendedDraft!.layout!.levelId);
    }

    /// <summary>
    /// A key that is missing leaves the field as a new record has it, so attempt and suspendedDraft
    /// are null here. That differs from a null which was written out: it comes back as an empty
    /// record, as the round trip above shows. Code that reads records has to cope with both.
    /// </summary>
    [Fact]
    public void a_text_written_before_later_fields_existed_reads_with_their_new_record_values()
    {
        // An older text: no officeVersion, no attempt, an archived layout without slot, an unknown key.
        var back = RecordJson.FromJson<SavedProgress>(
            "{\"version\":1,\"currentLevelId\":\"1house\",\"cells\":[0,-1],\"openings\":[],\"furniture\":[]," +
            "\"perfectLayouts\":[{\"levelId\":\"1house\",\"stars\":2}],\"retired\":{\"a\":[1,2]}}")!;
        // The unknown key retired holds a nested object and list, so the reader has to skip a
        // complete value and not just a single token.
        Assert.Equal(0, back.officeVersion);
        Assert.Null(back.attempt);
        Assert.Null(back.suspendedDraft);
        Assert.Equal(0, back.perfectLayouts![0].slot);
        // The same rule holds inside nested records: the archived layout's missing cells stay null
        // rather than becoming an empty array.
        Assert.Null(back.perfectLayouts[0].cells);
        Assert.Equal([0, -1], back.cells!);
    }
}
