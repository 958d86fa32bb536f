using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// Saved progress: the records of a save slot and the shell's operations on stored plans, which the
/// save-slot store carries out (<see cref="SaveSlotStore"/>). A slot is one JSON text in the
/// player-preferences store, replaced whole on every save.
/// </summary>
public partial class OriginalStartupDisplay : Behaviour
{
    /// <summary>Key of the main save slot.</summary>
    public const string ProgressPreference = "Quillmere.OriginalDemo.Progress.v1";

    /// <summary>Key of the independent save slot.</summary>
    public const string NewGamePreference = "Quillmere.OriginalDemo.NewGame.v1";

    /// <summary>The progress of one save slot. Field names and order are the keys of the stored text.</summary>
    public sealed class SavedProgress
    {
        public int version = SaveSlotStore.ProgressVersion;
        public string? currentLevelId;
        /// <summary>The open project counts as approved when this equals <see cref="currentLevelId"/>.</summary>
        public string? lastApprovedLevelId;
        /// <summary>Room id per cell (index x + y × width), -1 for empty.</summary>
        public int[]? cells;
        public List<OpeningData>? openings;
        public List<FurnitureData>? furniture;
        public int officeVersion;
        public bool assignmentAccepted;
        /// <summary>Tutorial step + 1; 0 = none stored.</summary>
        public int tutorialStep;
        /// <summary>No tutorial is bound for this slot.</summary>
        public bool preTutorialSave;
        public string[]? reviewIssues;
        public string? playerName;
        public List<SavedLayout>? perfectLayouts;
        public int careerCompleted;
        public SavedAttempt? attempt;
        /// <summary>The career project parked while a replay runs.</summary>
        public SavedDraft? suspendedDraft;
        public List<SavedDraft>? replayDrafts;
        /// <summary>Per project of the level list: best stars + 1, 0 = never rated.</summary>
        public int[]? bestRatings;
    }

    /// <summary>A picture of one plan: an archived perfect layout, or the plan of a draft.</summary>
    public sealed class SavedLayout
    {
        public string? levelId;
        /// <summary>Archive slot 1 to 5; 0 in drafts.</summary>
        public int slot;
        public int stars;
        /// <summary>Whether <see cref="stars"/> is meaningful.</summary>
        public bool scored;
        public int[]? cells;
        public List<OpeningData>? openings;
        public List<FurnitureData>? furniture;
    }

    /// <summary>The scoring state of one project.</summary>
    public sealed class SavedAttempt
    {
        public int wrongSubmissions;
        public int wrongPenalties;
        public int helpUsed;
        public int stars;
        public bool scored;
        /// <summary>Rooms repaired by help, each once.</summary>
        public List<int> revealedRooms = new();
        /// <summary>Per charged help, the room it started with.</summary>
        public List<int> hintRooms = new();

        /// <summary>An independent copy; a missing list becomes empty.</summary>
        public SavedAttempt Copy() => new()
        {
            wrongSubmissions = wrongSubmissions,
            wrongPenalties = wrongPenalties,
            helpUsed = helpUsed,
            stars = stars,
            scored = scored,
            revealedRooms = revealedRooms is null ? new List<int>() : new List<int>(revealedRooms),
            hintRooms = hintRooms is null ? new List<int>() : new List<int>(hintRooms),
        };
    }

    /// <summary>A parked project workspace.</summary>
    public sealed class SavedDraft
    {
        public SavedLayout? layout;
        /// <summary>The last approved level id when the draft was taken.</summary>
        public string? approvedLevel;
        public bool accepted;
        /// <summary>Tutorial step + 1.</summary>
        public int tutorialStep;
        public bool legacy;
        public string[]? reviewIssues;
        public SavedAttempt? attempt;
    }

    /// <summary>The level's plan rebuilt from a slot's geometry, or fresh with its preset items when there is none.</summary>
    /// <exception cref="InvalidOperationException">The level has no usable data, or the geometry does not fit it.</exception>
    public static VellixGrid LoadOriginalLevel(LevelDefinition original, SavedProgress? saved = null) =>
        SaveSlotStore.LoadOriginalLevel(original, saved);

    /// <summary>The level's plan rebuilt from an archived layout or a draft's layout.</summary>
    /// <exception cref="InvalidOperationException">The level has no usable data, or the geometry does not fit it.</exception>
    public static VellixGrid LoadOriginalLevel(LevelDefinition original, SavedLayout? saved) =>
        SaveSlotStore.LoadOriginalLevel(original, saved);

    /// <summary>A new record of the grid's plan with the approved level, holding the grid's live array and lists.</summary>
    public static SavedProgress CaptureProgress(VellixGrid grid, string? approvedLevel) =>
        SaveSlotStore.CaptureProgress(grid, approvedLevel);

    /// <summary>A picture of the grid's plan that later edits do not change: slot 0, no stars, not scored.</summary>
    public static SavedLayout CaptureLayout(VellixGrid grid) => SaveSlotStore.CaptureLayout(grid);

    /// <summary>Whether two item lists hold the same items in any order; an absent list holds nothing.</summary>
    public static bool SavedObjectsMatch<T>(IEnumerable<T>? saved, IEnumerable<T>? restored) =>
        SaveSlotStore.SavedObjectsMatch(saved, restored);

    /// <summary>The same, once saved preset openings without an owner took the owner of the rebuilt one on their edge.</summary>
    public static bool MatchesAfterLegacyFixedOwnerRefresh(IEnumerable<OpeningData>? saved, IEnumerable<OpeningData>? restored) =>
        SaveSlotStore.MatchesAfterLegacyFixedOwnerRefresh(saved, restored);

    /// <summary>Whether two layouts show the same plan; project, slot and stars are not compared.</summary>
    public static bool SameLayout(SavedLayout? left, SavedLayout? right) => SaveSlotStore.SameLayout(left, right);
}
