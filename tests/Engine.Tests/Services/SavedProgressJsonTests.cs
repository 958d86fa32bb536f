/*
 * Pins the exact text that RecordJson writes for a tree of saved-game records, and what comes back
 * when such a text is read. The nested types declare the fields, whose order and initial values
 * decide the expected text; the Empty constants spell out records left at their defaults. One test
 * writes new records, one writes Filled, reads it back and writes it again, and one reads a text
 * that lacks many keys. Adding, moving or renaming a field therefore means changing the constants
 * and literals with it.
 */
namespace Engine.Tests.Services;

/// <summary>
/// The game's saved-progress records go through <see cref="RecordJson"/>: every key written in field order,
/// empty forms for absent values, and a text that reads back into records which write the same text again.
/// The records here copy the shapes the game stores (a struct edge with a constructor, enum kinds, nested
/// drafts and attempts, int arrays and lists).
/// </summary>
public class SavedProgressJsonTests
{
    /// <summary>
    /// Kinds are stored as their number, so Entrance appears as 2 in the text; renumbering a member
    /// changes what an already written text means.
    /// </summary>
    public enum OpeningKind { Door = 0, Window = 1, Entrance = 2, OpenPassage = 3 }
    /// <summary>
    /// The gaps matter: Bathtub is the third member but has the value 18, so the expected "kind":18
    /// shows that the value is written and not the position.
    /// </summary>
    public enum FurnitureKind { Bed = 0, Sofa = 4, Bathtub = 18 }

    /// <summary>
    /// Reading has to fill the public fields of a struct that also has a constructor. IsOrigin is a
    /// property and so is missing from the expected edge text.
    /// </summary>
    public struct EdgePosition
    {
        public int x;
        public int y;
        public bool horizontal;
        public EdgePosition(int x, int y, bool horizontal) { this.x = x; this.y = y; this.horizontal = horizontal; }
        public readonly bool IsOrigin => x == 0 && y == 0;
    }

    public class OpeningData
    {
        public EdgePosition edge;
        public OpeningKind kind;
        public int ownerRoomId;
        public bool hingeAtEnd;
        public bool opensOutward;
        public bool fixedPosition;
        public bool IsDoor => kind == OpeningKind.Door; // a property: never stored
    }

    public class FurnitureData
    {
        public FurnitureKind kind;
        public int x;
        public int y;
        public int quarterTurns;
        public int number;
        public bool fixedPosition;
        public int ownerRoomId;
    }

    public class SavedLayout
    {
        public string levelId = "";
        public int slot;
        public int stars;
        public bool scored;
        /// <summary>
        /// The initialiser is what a reader gets when the key is absent: an archived layout without
        /// cells comes back with an empty array and not null.
        /// </summary>
        public int[] cells = [];
        public List<OpeningData> openings = new();
        public List<FurnitureData> furniture = new();
    }

    public class SavedAttempt
    {
        public int wrongSubmissions;
        public int wrongPenalties;
        public int helpUsed;
        public int stars;
        public bool scored;
        public List<int> revealedRooms = new();
        public List<int> hintRooms = new();
    }

    public class SavedDraft
    {
        /// <summary>
        /// A null layout or attempt is written as a complete empty record, so after one write and
        /// read it is no longer null.
        /// </summary>
        public SavedLayout? layout;
        public string? approvedLevel;
        public bool accepted;
        public int tutorialStep;
        public bool legacy;
        public string[]? reviewIssues;
        public SavedAttempt? attempt;
    }

    public class SavedProgress
    {
        public int version = 1;
        public string? currentLevelId;
        public string? lastApprovedLevelId;
        /// <summary>
        /// Null in a new record, while the field of the same name in SavedLayout starts empty; both
        /// are written as [].
        /// </summary>
        public int[]? cells;
        public List<OpeningData>? openings;
        public List<FurnitureData>? furniture;
        public int officeVersion;
        public bool assignmentAccepted;
        public int tutorialStep;
        public bool preTutorialSave;
        public string[]? reviewIssues;
        public string? playerName;
        public List<SavedLayout>? perfectLayouts;
        public int careerCompleted;
        public SavedAttempt? attempt;
        public SavedDraft? suspendedDraft;
        public List<SavedDraft>? replayDrafts;
        public int[]? bestRatings;
    }

    const string EmptyLayout = "{\"levelId\":\"\",\"slot\":0,\"stars\":0,\"scored\":false,\"cells\":[],\"openings\":[],\"furniture\":[]}";
    const string EmptyAttempt = "{\"wrongSubmissions\":0,\"wrongPenalties\":0,\"helpUsed\":0,\"stars\":0,\"scored\":false,\"revealedRooms\":[],\"hintRooms\":[]}";
    const string EmptyDraft = "{\"layout\":" + EmptyLayout + ",\"approvedLevel\":\"\",\"accepted\":false,\"tutorialStep\":0,\"legacy\":false," +
                              "\"reviewIssues\":[],\"attempt\":" + EmptyAttempt + "}";

    /// <summary>
    /// Null is written by the declared type of the field: a string as "", an array or list as [], a
    /// record as an object with its own fields expanded. suspendedDraft goes two levels deep this
    /// way, while replayDrafts stays [] because it has no element to expand.
    /// </summary>
    [Fact]
    public void A_new_record_writes_every_key_in_order_with_the_empty_forms()
    {
        Assert.Equal(
            "{\"version\":1,\"currentLevelId\":\"\",\"lastApprovedLevelId\":\"\",\"cells\":[],\"openings\":[],\"furniture\":[]," +
            "\"officeVersion\":0,\"assignmentAccepted\":false,\"tutorialStep\":0,\"preTutorialSave\":false,\"reviewIssues\":[]," +
            "\"playerName\":\"\",\"perfectLayouts\":[],\"careerCompleted\":0,\"attempt\":" + EmptyAttempt + "," +
            "\"suspendedDraft\":" + EmptyDraft + ",\"replayDrafts\":[],\"bestRatings\":[]}",
            RecordJson.ToJson(new SavedProgress()));
        Assert.Equal(EmptyDraft, RecordJson.ToJson(new SavedDraft()));
    }

    /// <summary>
    /// Builds a new object at each call, with values that are easy to lose in writing: -1 in cells
    /// and ownerRoomId, a line break and curly quotes in reviewIssues, an emoji joined from several
    /// code points in playerName.
    /// </summary>
    static SavedProgress Filled() => new()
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
    public void A_filled_record_round_trips_to_the_same_text_and_the_same_values()
    {
        var json = RecordJson.ToJson(Filled());
        // Holds as long as no text in Filled contains a space of its own; one added to a name or
        // issue there would fail this check.
        Assert.DoesNotContain(" ", json.Replace("王小明", "")); // no white space between tokens
        // hingeAtEnd and opensOutward were not set on this opening, yet appear as false: default
        // values are written and not left out.
        Assert.Contains("\"edge\":{\"x\":2,\"y\":0,\"horizontal\":true},\"kind\":2,\"ownerRoomId\":-1,\"hingeAtEnd\":false," +
                        "\"opensOutward\":false,\"fixedPosition\":true", json);
        Assert.Contains("{\"kind\":18,\"x\":4,\"y\":1,\"quarterTurns\":3,\"number\":2,\"fixedPosition\":false,\"ownerRoomId\":2}", json);
        Assert.Contains("\"suspendedDraft\":" + EmptyDraft + ",", json); // no parked project: the empty record

        var back = RecordJson.FromJson<SavedProgress>(json)!;
        // Texts are compared and not objects, because the record read back differs from Filled:
        // suspendedDraft was null there and is now an empty record, which writes the same text.
        Assert.Equal(json, RecordJson.ToJson(back));
        Assert.Equal(new EdgePosition(1, 1, false), back.openings![1].edge);
        Assert.True(back.openings[1].hingeAtEnd && back.openings[1].opensOutward);
        Assert.Equal(FurnitureKind.Bathtub, back.furniture![0].kind);
        Assert.Equal("王小明👩‍💻", back.playerName);
        Assert.Equal(["卧室面积不足。", "“厨房”需要窗户\n第二行"], back.reviewIssues!);
        Assert.Equal([0, 2], back.attempt!.revealedRooms);
        Assert.Equal(5, back.perfectLayouts![0].slot);
        Assert.Equal("1house", back.replayDrafts![0].layout!.levelId);
        // The empty parked draft reads back as a record whose layout has no level id: the game's "no draft".
        Assert.Equal("", back.suspendedDraft!.layout!.levelId);
    }

    [Fact]
    public void A_text_written_before_later_fields_existed_reads_with_their_new_record_values()
    {
        // An older text: no officeVersion, no attempt, an archived layout without slot, an unknown key.
        var back = RecordJson.FromJson<SavedProgress>(
            "{\"version\":1,\"currentLevelId\":\"1house\",\"cells\":[0,-1],\"openings\":[],\"furniture\":[]," +
            "\"perfectLayouts\":[{\"levelId\":\"1house\",\"stars\":2}],\"retired\":{\"a\":[1,2]}}")!;
        Assert.Equal(0, back.officeVersion);
        // A missing key leaves the field as the new record had it, so this is null, whereas the
        // written empty form would read back as an object.
        Assert.Null(back.attempt);
        Assert.Null(back.suspendedDraft);
        Assert.Equal(0, back.perfectLayouts![0].slot);
        Assert.Empty(back.perfectLayouts[0].cells);
        Assert.Equal([0, -1], back.cells!);
    }
}
