using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// Office and career records. Only CareerStage is live: the career asset fills it and the phone's
// career track reads it. The office's live bookkeeping lives in the office rules and the shell's
// saved progress, so the other records carry their data only and every operation refuses.

/// <summary>One stage of the career, as the career asset stores it.</summary>
[Serializable]
public class CareerStage
{
    /// <summary>The stage's title: the player's rank and the name in promotion texts.</summary>
    public string? title;

    /// <summary>Position of the stage's first project in the project list, counted from 1.</summary>
    public int firstLevel;

    /// <summary>Position of the stage's last project, counted from 1, inclusive.</summary>
    public int lastLevel;

    /// <summary>The stage is left off the career track.</summary>
    public bool isTerminal;

    /// <summary>Carried as data; nothing reads it.</summary>
    public bool hideUntilUnlocked;

    /// <summary>Sets nothing: stages are made by loading the career asset, which fills the fields.</summary>
    public CareerStage()
    {
    }

    public CareerStage(string title, int first, int last, bool terminal, bool secret) =>
        throw NotProvided("CareerStage constructor");
}

/// <summary>The state of one stage on the evaluated career path.</summary>
public enum CareerStageState
{
    Locked = 0,
    Current = 1,
    Completed = 2,
}

/// <summary>An evaluated career position.</summary>
public class CareerStatus
{
    public CareerStage? stage;
    public string? nextTitle;
    public string? displayTitle;
    public bool isFinalPosition;
    public int completedInStage;
    public int requiredInStage;
    public int totalCompleted;
    public List<CareerStageProgress>? path;

    public float Fraction => throw NotProvided("CareerStatus.Fraction");
}

/// <summary>One stage on the evaluated career path.</summary>
public class CareerStageProgress
{
    public CareerStage? stage;
    public CareerStageState state;
    public int completedProjects;
    public int requiredProjects;
    public bool hasRating;
    public float averageStars;
    public string? displayTitle;
}

/// <summary>The career stages and how a position on them is evaluated.</summary>
public static class CareerProgression
{
    public static List<CareerStage> Defaults() => throw NotProvided("CareerProgression.Defaults");

    public static bool IsValid(IReadOnlyList<CareerStage> stages) => throw NotProvided("CareerProgression.IsValid");

    public static CareerStatus Evaluate(IReadOnlyList<CareerStage> stages, int completed, IReadOnlyList<ProjectResult> results) =>
        throw NotProvided("CareerProgression.Evaluate");

    public static string VisibleTitle(CareerStage stage, int completed) => throw NotProvided("CareerProgression.VisibleTitle");
}

/// <summary>One attempt at a project.</summary>
public class ProjectAttempt
{
    public const int HelpLimit = 3;
    public const int MaxStars = 3;

    public string? levelId;
    public int number;
    public int helpUsed;
    public int wrongPenalties;
    public int wrongSubmissions;
    public bool accepted;
    public bool completed;
    public List<int>? revealedRooms;
    public List<int>? hintRooms;

    public int Stars => throw NotProvided("ProjectAttempt.Stars");

    public static int CalculateStars(int hints, int wrong) => throw NotProvided("ProjectAttempt.CalculateStars");

    public void UseHelp(int roomId) => throw NotProvided("ProjectAttempt.UseHelp");

    public void WrongSubmission() => throw NotProvided("ProjectAttempt.WrongSubmission");
}

/// <summary>The record of a finished project.</summary>
public class ProjectResult
{
    public string? levelId;
    public string? title;
    public bool hasRating;
    public int stars;
    public int bestStars;
    public int lastAttempt;
    public int submissionId;
    public int projectOrder;
    public bool hasFirstRating;
    public int firstStars;

    public int HistoricalStars => throw NotProvided("ProjectResult.HistoricalStars");
}

/// <summary>What an office chat message carries.</summary>
public enum OfficeMessageKind
{
    Text = 0,
    RequirementsFile = 1,
    DesignFile = 2,
    Review = 3,
    HelpRequest = 4,
}

/// <summary>One message of the office chat.</summary>
public class OfficeMessage
{
    public int id;
    public int submissionId;
    public int revision;
    public bool fromPlayer;
    public bool passed;
    public OfficeMessageKind kind;
    public string? levelId;
    public string? levelTitle;
    public string? text;
    public string? definitionFingerprint;
    public string? textKey;
    public string[]? textArguments;
    public string[]? argumentKeys;
    public string[]? reviewLayoutKeys;
    public List<RoomReview>? reviewRooms;
    public int[]? cells;
    public List<OpeningData>? openings;
    public List<FurnitureData>? furniture;
    public int attemptNumber;
    public int helpAtSubmission;
    public int wrongAtSubmission;
    public int stars;
    public bool hasRating;
    public int projectOrder;
}

/// <summary>The office's saved state: tutorial, player, chat, attempts and results.</summary>
public class CompanyOfficeState
{
    public VellixTutorialProgress? tutorial;
    public string? playerDisplayName;
    public bool playerNameCustomized;
    public string? currentLevelId;
    public string? interruptedLevelId;
    public List<string>? completedLevelIds;
    public List<OfficeMessage>? messages;
    public int nextMessageId;
    public int lastSeenMessageId;
    public List<ProjectAttempt>? attempts;
    public List<ProjectResult>? results;
    public List<string>? lastMessageVariants;

    private const string AssignmentNotice = "新项目到了。需求在附件里，完成后把设计稿发给我。";

    // Its class initialiser is not provided, so no random source is ever made.
#pragma warning disable CS0169, CS0649
    private static Random? MessageRandom;
#pragma warning restore CS0169, CS0649

    public bool HasUnreadMessages => throw NotProvided("CompanyOfficeState.HasUnreadMessages");

    public bool HasPendingAssignment => throw NotProvided("CompanyOfficeState.HasPendingAssignment");

    public void MarkMessagesSeen() => throw NotProvided("CompanyOfficeState.MarkMessagesSeen");

    public void Normalize() => throw NotProvided("CompanyOfficeState.Normalize");

    public void RemoveRepeatedAssignments() => throw NotProvided("CompanyOfficeState.RemoveRepeatedAssignments");

    public bool SetPlayerDisplayName(string value) => throw NotProvided("CompanyOfficeState.SetPlayerDisplayName");

    public static bool IsValidPlayerDisplayName(string value) => throw NotProvided("CompanyOfficeState.IsValidPlayerDisplayName");

    public void RecordPromotion(CareerStage stage, string levelId) => throw NotProvided("CompanyOfficeState.RecordPromotion");

    public OfficeMessage AddLocalizedText(string key, string levelId, string[] arguments, string[] argumentKeys) =>
        throw NotProvided("CompanyOfficeState.AddLocalizedText");

    public void AssignInitial(LevelData level) => throw NotProvided("CompanyOfficeState.AssignInitial");

    public bool Assign(LevelData level, bool requestedByPlayer) => throw NotProvided("CompanyOfficeState.Assign");

    public bool AcceptAssignment(string id, bool abandonReplay) => throw NotProvided("CompanyOfficeState.AcceptAssignment");

    public OfficeMessage SendDesign(VellixGrid grid, string fingerprint, int projectOrder) =>
        throw NotProvided("CompanyOfficeState.SendDesign");

    public OfficeMessage Review(OfficeMessage submission, ValidationResult validation) =>
        throw NotProvided("CompanyOfficeState.Review");

    public ProjectAttempt Attempt(string levelId) => throw NotProvided("CompanyOfficeState.Attempt");

    public void Restart(LevelData level) => throw NotProvided("CompanyOfficeState.Restart");

    public bool IsAccepted(string id) => throw NotProvided("CompanyOfficeState.IsAccepted");

    public bool IsReplayingProject => throw NotProvided("CompanyOfficeState.IsReplayingProject");

    public bool CanAbandonReplay(string id) => throw NotProvided("CompanyOfficeState.CanAbandonReplay");

    public bool AbandonReplay(string id) => throw NotProvided("CompanyOfficeState.AbandonReplay");

    public bool CanResumeProject(string id) => throw NotProvided("CompanyOfficeState.CanResumeProject");

    public bool HasInterruptedProject => throw NotProvided("CompanyOfficeState.HasInterruptedProject");

    public bool ResumeProject(LevelData level) => throw NotProvided("CompanyOfficeState.ResumeProject");

    public void BeginConversation() => throw NotProvided("CompanyOfficeState.BeginConversation");

    public void RecordHelp(LevelData level, int roomId) => throw NotProvided("CompanyOfficeState.RecordHelp");

    public void RecordHelpFollowup(LevelData level, bool restored) => throw NotProvided("CompanyOfficeState.RecordHelpFollowup");

    public OfficeMessage AddHelpRequest(string levelId) => throw NotProvided("CompanyOfficeState.AddHelpRequest");

    public static string StarText(int stars) => throw NotProvided("CompanyOfficeState.StarText");

    public bool HasReview(int submissionId) => throw NotProvided("CompanyOfficeState.HasReview");

    public string PickMessageKey(string prefix, int count) => throw NotProvided("CompanyOfficeState.PickMessageKey");

    public OfficeMessage Add(OfficeMessage message) => throw NotProvided("CompanyOfficeState.Add");
}

/// <summary>Help that restores rooms from the level's model solution.</summary>
public static class ReferenceHint
{
    public static List<int> AvailableRooms(LevelData level, ProjectAttempt attempt) =>
        throw NotProvided("ReferenceHint.AvailableRooms");

    public static List<int> PreferredRooms(VellixGrid grid, ProjectAttempt attempt) =>
        throw NotProvided("ReferenceHint.PreferredRooms");

    public static bool CanRequest(LevelData level, ProjectAttempt attempt) => throw NotProvided("ReferenceHint.CanRequest");

    public static List<int> DamagedRooms(VellixGrid grid, ProjectAttempt attempt) =>
        throw NotProvided("ReferenceHint.DamagedRooms");

    public static bool IsIntact(VellixGrid grid, int roomId) => throw NotProvided("ReferenceHint.IsIntact");

    public static bool Apply(VellixGrid grid, int roomId) => throw NotProvided("ReferenceHint.Apply");

    /// <summary>The cells of one room of the model solution.</summary>
    public class HintRegion
    {
#pragma warning disable CS0169, CS0649
        private readonly VellixGrid? grid;
        private readonly int roomId;
#pragma warning restore CS0169, CS0649

        public HintRegion(VellixGrid grid, int roomId) => throw NotProvided("ReferenceHint.HintRegion constructor");

        public bool Contains(int x, int y) => throw NotProvided("ReferenceHint.HintRegion.Contains");

        public bool Touches(EdgePosition edge) => throw NotProvided("ReferenceHint.HintRegion.Touches");

        public bool Intersects(FurnitureData item) => throw NotProvided("ReferenceHint.HintRegion.Intersects");

        public List<int> AdjoiningCells() => throw NotProvided("ReferenceHint.HintRegion.AdjoiningCells");
    }
}
