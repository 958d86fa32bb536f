/*
 * Holds the expected shape of the core types as plain data, so that tests can compare it with the
 * real types. A DeclaredType describes one type, with its members written as signature strings and
 * sorted by whether they work or must refuse, and DeclaredManifest collects these entries together
 * with the enumeration values and the statistics interface's operations. The typeof expressions
 * tie entries to real types at compile time, but the strings are not checked by the compiler, so a
 * renamed field or changed parameter has to be edited here by hand. Nothing here changes at run
 * time by design of its use: the tables are built once, when DeclaredManifest is initialised, and
 * read from there.
 */
namespace Quorel.Core.Tests.Declared;

/// <summary>
/// Separates the kinds of type by what can be expected of them: instances, static members alone, or
/// operations without bodies. Enumerations have no value here because they are listed in
/// DeclaredManifest.Enums, where names and numbers matter instead of fields and methods. A new kind
/// of type, such as a struct, would need a value of its own before it could be entered in Types.
/// </summary>
internal enum Shape
{
    /// <summary>
    /// Covers nested types and the exception type as well as ordinary records of data. It does not
    /// promise that an instance can be made: LayoutHistory lists a working constructor without
    /// arguments, while LayoutHistory.Snapshot has one constructor, which takes arguments and is on
    /// the refusing list. Code that needs an instance has to ask Constructible and not rely on this
    /// value.
    /// </summary>
    Class,
    /// <summary>
    /// The runtime has no separate notion of a static class; C# emits one as a type that is both
    /// abstract and sealed, which is how reflection can recognise it. Entries with this shape list
    /// no constructor in either member list, so Constructible is false for them. They can still
    /// have fields, as RequirementText does with its Placeholder expression and VellixSaveFileCodec
    /// with Magic and Utf8.
    /// </summary>
    StaticClass,
    /// <summary>
    /// Used for IVellixStatisticsBackend, whose four lists are all empty. Interface operations have
    /// no body, so they can be sorted neither as working nor as refusing; they are kept in
    /// StatisticsBackendSlots instead, where their order is part of what is declared. Adding an
    /// operation to that interface means extending that array, not this type's entry.
    /// </summary>
    Interface,
}

/// <summary>
/// One declared type: its fields in declaration order (constants apart), its constants, the members that
/// work and the members that must refuse. Every member of the type is on one of the two lists.
/// </summary>
internal sealed record DeclaredType(
    Type Type,
    Shape Shape,
    string[] Fields,
    string[] Constants,
    string[] Provided,
    string[] NotProvided,
    bool Serializable = false,
    Type? Base = null)
{
    /// <summary>
    /// Replaces the text a record would generate, which prints each property and shows arrays
    /// merely as their type name. An entry used as test data or in a failure message is thus
    /// identified by its type's path alone. Equality is not changed by this: the record still
    /// compares its arrays by reference, so two entries with equal contents in separate arrays are
    /// not equal.
    /// </summary>
    public override string ToString() => MemberText.Path(Type);

    /// <summary>The type has a construction without arguments that works, so fresh instances exist.</summary>
    public bool Constructible => Provided.Contains("public .ctor()");
}

/// <summary>
/// The strings follow one notation, and an entry must match it to the letter. Parameters are given
/// by type without names, with ref, out and default values kept, as in "int = -1". A field marked
/// "auto" is the storage of an automatic property, so "auto string Text" goes with "public string
/// Text { get; }" on the working list. "local" marks a function inside a method and is prefixed by
/// that method's name, as in "Intersects.Clip". String constants are written without quotes, for
/// example "MainFileName = save.sav".
/// </summary>
internal static class DeclaredManifest
{
    /// <summary>
    /// Must stay the same text as the literal that DeclaredType.Constructible searches for in
    /// Provided; if the two differ, types using this constant stop counting as constructible. A
    /// constructor with parameters is spelled out separately and does not count. CareerStage shows
    /// both: this one is on its working list, its five-argument constructor on the refusing list,
    /// and the type is constructible.
    /// </summary>
    private const string Ctor = "public .ctor()";

    /// <summary>
    /// When a refusing member gains a working body, move its string from NotProvided to Provided;
    /// leaving it in both or in neither breaks the split. Long runs of fields with one type are
    /// produced from bare names by Select and spread into the array, so their order still counts:
    /// DifficultyMetrics gets 20 int fields that way, followed by 3 float fields, 23 in all, and
    /// RequirementTextCatalog gets 3 written out and then 35 strings. Serializable and Base are
    /// named just where they differ from the defaults, as with VellixSaveVersionException, which
    /// derives from IOException.
    /// </summary>
    public static readonly DeclaredType[] Types =
    [
        // Editing records.
        new(typeof(LayoutHistory), Shape.Class,
            Fields: ["private readonly Stack<Snapshot> undo", "private readonly Stack<Snapshot> redo"],
            Constants: [],
            Provided: [Ctor],
            NotProvided:
            [
                "public bool CanUndo { get; }",
                "public bool CanRedo { get; }",
                "public void Record(int[], IReadOnlyList<OpeningData>, IReadOnlyList<FurnitureData>)",
                "public void Record(VellixGrid)",
                "public bool Undo(VellixGrid)",
                "public bool Redo(VellixGrid)",
                "private static bool Restore(Stack<Snapshot>, Stack<Snapshot>, VellixGrid)",
            ]),
        new(typeof(LayoutHistory.Snapshot), Shape.Class,
            Fields:
            [
                "public readonly int[] cells",
                "public readonly List<OpeningData> openings",
                "public readonly List<FurnitureData> furniture",
            ],
            Constants: [],
            Provided: [],
            NotProvided: ["public .ctor(int[], List<OpeningData>, List<FurnitureData>)"]),
        new(typeof(VellixSelection), Shape.Class,
            Fields:
            [
                "public readonly int MinX",
                "public readonly int MinY",
                "public readonly int Width",
                "public readonly int Height",
                "public readonly int[] Cells",
            ],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public .ctor(LevelData, int, int, int, int, int = -1)",
                "public static VellixSelection FromFullyCoveredRectangle(LevelData, float, float, float, float, int = -1)",
                "public int Area { get; }",
                "public int ExcludedCells { get; }",
            ]),
        new(typeof(VellixEraseSelection), Shape.Class,
            Fields:
            [
                "public VellixSelection Rooms",
                "public readonly List<EdgePosition> Openings",
                "public readonly List<FurnitureData> Furniture",
                "public int FixedOpeningCount",
                "public int FixedFurnitureCount",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: []),
        new(typeof(VellixEraser), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static VellixEraseSelection Capture(VellixGrid, float, float, float, float, VellixEraseTarget, float)",
                "public static bool Apply(VellixGrid, VellixEraseSelection)",
                "public static bool Apply(VellixGrid, VellixSelection, VellixEraseTarget)",
                "private static bool Touches(VellixGrid, VellixSelection, EdgePosition)",
            ]),
        new(typeof(OpeningHitTest), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static CompassDirection Side(VellixGrid, OpeningData)",
                "public static CompassDirection SwingSide(VellixGrid, OpeningData)",
                "public static bool Intersects(VellixGrid, OpeningData, float, float, float, float, float)",
                "local bool Intersects.Segment(double, double, double, double)",
                "local bool Intersects.Clip(double, double, ref double, ref double)",
            ]),

        // Requirement-text records.
        new(typeof(RequirementLine), Shape.Class,
            Fields:
            [
                "auto string Text",
                "private readonly Func<VellixGrid, bool> check",
                "private readonly Func<VellixGrid, string> displayText",
            ],
            Constants: [],
            Provided: ["public string Text { get; }"],
            NotProvided:
            [
                "public .ctor(string, Func<VellixGrid, bool>, Func<VellixGrid, string>)",
                "public bool IsSatisfied(VellixGrid)",
                "public string DisplayText(VellixGrid)",
                "public string RichText(VellixGrid)",
            ]),
        new(typeof(RequirementPresentation), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static List<RequirementLine> RoomLines(LevelData, int)",
                "public static List<RequirementLine> HouseLines(LevelData, bool)",
                "private static void AddFurnitureLines(List<RequirementLine>, LevelData, int, bool)",
                "private static bool OpeningSatisfied(VellixGrid, OpeningRequirement)",
                "private static void Add(List<RequirementLine>, string, Func<VellixGrid, bool>, Func<VellixGrid, string>)",
            ]),
        new(typeof(OpeningSentenceTemplates), Shape.Class,
            Fields:
            [
                "public string minimum", "public string minimumSide", "public string minimumTarget",
                "public string minimumSideTarget", "public string exact", "public string exactSide",
                "public string exactTarget", "public string exactSideTarget", "public string forbidden",
                "public string forbiddenSide", "public string forbiddenTarget", "public string forbiddenSideTarget",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided:
            [
                "public static OpeningSentenceTemplates Shared { get; }",
                "public string Select(OpeningRequirement)",
            ],
            Serializable: true),
        new(typeof(RequirementTextCatalog), Shape.Class,
            Fields:
            [
                "public string languageId",
                "public OpeningSentenceTemplates fullOpening",
                "public OpeningSentenceTemplates roomOpening",
                .. new[]
                {
                    "north", "east", "south", "west", "door", "doors", "window", "windows", "entrance", "entrances",
                    "openPassage", "openPassages", "connectedRoomsInHouse", "entranceReachabilityInHouse", "outdoors",
                    "building", "unknownRoom", "areaUnit", "area", "areaInCard", "fixedRoom", "fixedRoomInCard",
                    "adjacent", "adjacentInCard", "notAdjacent", "notAdjacentInCard", "fixedOpening",
                    "fixedOpeningInCard", "fixedWall", "fixedWallsInHouse", "edgeExterior", "edgeInterior",
                    "edgeUnknown", "fromWest", "fromSouth",
                }.Select(name => "public string " + name),
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided:
            [
                "public string Direction(CompassDirection)",
                "public string Opening(OpeningKind, int)",
            ],
            Serializable: true),
        new(typeof(RequirementText), Shape.StaticClass,
            Fields: ["public static readonly Regex Placeholder"],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static RequirementTextCatalog Current { get; set; }",
                "public static Func<LevelData, int, string> RoomNameResolver { get; set; }",
                "public static void UseCatalog(RequirementTextCatalog)",
                "public static string Format(string, IReadOnlyDictionary<string, string>)",
                "public static string Render(string, LevelData, int, int, int, int, OpeningKind? = null, string = null)",
                "public static string DescribeOpening(OpeningRequirement, LevelData, bool, int? = null)",
                "public static string DescribeEdge(LevelData, EdgePosition, int)",
                "private static string RoomName(LevelData, int)",
            ]),

        // Save-file records.
        new(typeof(VellixPerfectLayout), Shape.Class,
            Fields:
            [
                "public string levelId", "public int slot", "public long savedOrder", "public bool hasRating",
                "public int stars", "public LevelData definition", "public int[] cells",
                "public List<OpeningData> openings", "public List<FurnitureData> furniture",
            ],
            Constants: ["public const int LimitPerProject = 5"],
            Provided: [Ctor],
            NotProvided:
            [
                "public int Stars { get; }",
                "public static VellixPerfectLayout Capture(LevelData, OfficeMessage)",
                "public VellixGrid CreateGrid(LevelData)",
                "public bool SameDesign(VellixPerfectLayout)",
                "private static (int, int, bool, OpeningKind, CompassDirection, bool) OpeningIdentity(VellixGrid, OpeningData)",
            ],
            Serializable: true),
        new(typeof(VellixDraftData), Shape.Class,
            Fields:
            [
                "public string levelId", "public string fingerprint", "public int attemptNumber", "public int[] cells",
                "public List<OpeningData> openings", "public List<FurnitureData> furniture",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: ["public static VellixDraftData Capture(VellixGrid, int)"],
            Serializable: true),
        new(typeof(VellixSaveData), Shape.Class,
            Fields:
            [
                "public int saveVersion", "public string applicationId", "public string steamUserId",
                "public bool gameStarted", "public int demoCompletionShownLevelCount",
                "public bool clearCanvasTipShown", "public bool canvasPanTipShown", "public bool grabToolTipShown",
                "public CompanyOfficeState office",
                "public List<VellixDraftData> drafts", "public List<VellixPerfectLayout> perfectLayouts",
            ],
            Constants: ["public const int CurrentVersion = 1", "public const string ApplicationId = Quorel"],
            Provided: [Ctor],
            NotProvided:
            [
                "public VellixPerfectLayout FindPerfectLayout(string, int)",
                "public int PerfectLayoutCount(string)",
                "public PerfectLayoutStoreResult StorePerfectLayout(VellixPerfectLayout, bool)",
                "public static VellixSaveData CreateNew()",
                "public VellixDraftData FindDraft(string)",
                "public void RemoveDraft(string)",
                "public void SetDraft(VellixDraftData)",
                "public void RemoveCompletedDrafts()",
            ],
            Serializable: true),
        new(typeof(VellixDemoCompletion), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided: ["public static bool IsReady(VellixSaveData, IReadOnlyList<LevelData>, int)"]),
        new(typeof(VellixSaveVersionException), Shape.Class,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided: ["public .ctor(string)"],
            Base: typeof(IOException)),
        new(typeof(VellixSaveFileCodec), Shape.StaticClass,
            Fields: ["public static readonly byte[] Magic", "public static readonly UTF8Encoding Utf8"],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static byte[] Encode(string)",
                "public static string Decode(byte[])",
                "private static void WriteInt(byte[], int, int)",
                "private static int ReadInt(byte[], int)",
            ]),
        new(typeof(VellixSaveFileStorage), Shape.Class,
            Fields: ["auto string DirectoryPath"],
            Constants:
            [
                "public const string MainFileName = save.sav",
                "public const string Backup1FileName = save_backup_1.sav",
                "public const string Backup2FileName = save_backup_2.sav",
                "public const string TemporaryFileName = save.tmp",
            ],
            Provided: ["public string DirectoryPath { get; }"],
            NotProvided:
            [
                "public .ctor(string)",
                "public string MainPath { get; }",
                "public string Backup1Path { get; }",
                "public string Backup2Path { get; }",
                "public string TemporaryPath { get; }",
                "public string[] LoadCandidates()",
                "public static byte[] Read(string)",
                "public void WriteAtomically(byte[], Action<byte[]>, bool)",
                "private void Archive(string)",
                "private static bool IsValid(string, Action<byte[]>)",
            ]),

        // Statistics, tutorial-progress and difficulty records.
        new(typeof(VellixStatistic), Shape.Class,
            Fields:
            [
                "public readonly string Name", "public readonly string DisplayName",
                "public readonly string CompletionStat", "public readonly int Maximum",
            ],
            Constants: [],
            Provided: [],
            NotProvided: ["public .ctor(string, string, int, string)"]),
        new(typeof(IVellixStatisticsBackend), Shape.Interface,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided: []),
        new(typeof(VellixStatistics), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static string LevelId(int)",
                "public static string LevelStat(int, string)",
                "public static string TutorialStat(int, string)",
                "public static IEnumerable<VellixStatistic> Definitions { get; }",
                "public static bool BindAccount(VellixSaveData, string)",
                "public static Dictionary<string, int> Capture(VellixSaveData)",
            ]),
        new(typeof(VellixStatisticsSync), Shape.Class,
            Fields:
            [
                "private readonly IVellixStatisticsBackend backend",
                "private readonly Dictionary<string, VellixStatistic> definitions",
                "private readonly List<VellixStatistic> orderedDefinitions",
                "private readonly Dictionary<string, int> desired",
                "private readonly Dictionary<string, int> confirmed",
                "private readonly Dictionary<string, int> staged",
                "private readonly Dictionary<string, bool> firstScoreAllowed",
                "private readonly HashSet<string> firstScoreQueued",
                "private Dictionary<string, int> submitted",
                "private double nextAttempt",
                "private double nextStore",
                "public Action<string> ConfigurationError",
            ],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public .ctor(IVellixStatisticsBackend, double)",
                "public bool InFlight { get; }",
                "public bool HasPending { get; }",
                "public void Queue(IReadOnlyDictionary<string, int>, double)",
                "public void Pump(double, bool)",
                "public void Stored(bool, bool)",
            ]),
        new(typeof(VellixTutorialProgress), Shape.Class,
            Fields:
            [
                "public bool initialized", "public bool completed", "public bool skipped",
                "public VellixTutorialStep step", "public bool corridorHint", "public bool bedroomHint",
                "public VellixTutorialStep repairReturnStep", "public List<int> enteredSteps",
                "public int skippedAtStep", "public bool completedByPlayer", "public bool relationInitialized",
                "public bool relationCompleted", "public bool relationSkipped",
                "public VellixTutorialStep relationStep", "public int relationSkippedAtStep",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided:
            [
                "public bool FirstActive { get; }",
                "public bool RelationActive { get; }",
                "public bool Active { get; }",
                "public VellixTutorialStep CurrentStep { get; }",
                "public bool StartRelations(string, bool, bool)",
                "public void Initialize(bool)",
                "public void Advance()",
                "public void Skip()",
                "public bool RecordShownStep()",
            ],
            Serializable: true),
        new(typeof(VellixTutorialConditions), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static bool RoomReady(VellixGrid, int, bool)",
                "public static bool OpenConnectionReady(VellixGrid)",
                "public static bool CanAddOpenConnection(VellixGrid)",
                "public static bool CanAddRequiredWindow(VellixGrid, int)",
            ]),
        new(typeof(DifficultyMetrics), Shape.Class,
            Fields:
            [
                .. new[]
                {
                    "area", "freeCells", "rooms", "exteriorHintCells", "furnitureCount", "furnitureArea",
                    "editableRooms", "fixedFurnitureCount", "relationRules", "crowdedRooms", "effectiveOpenings",
                    "roomRelations", "relationPairs", "gapPairs", "crossRoomPairs", "largestDependency",
                    "dependencyCycles", "repeatedItems", "fixedWalls", "rotationRules",
                }.Select(name => "public int " + name),
                "public float shapeComplexity", "public float packing", "public float packingPressure",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: [],
            Serializable: true),
        new(typeof(DifficultyTuning), Shape.Class,
            Fields:
            [
                .. new[]
                {
                    "spatial", "rooms", "shape", "openings", "furniture", "packing", "relations", "gaps",
                    "crossRoom", "dependencies",
                }.Select(name => "public float " + name),
                "public float[] thresholds",
            ],
            Constants: [],
            Provided: [Ctor, "public static ReadOnlySpan<float> DefaultThresholds { get; }"],
            NotProvided: ["public List<string> Errors()"]),
        new(typeof(DifficultyReference), Shape.Class,
            Fields: ["public int tier", "public string levelId", "public DifficultyMetrics metrics"],
            Constants: [],
            Provided: [Ctor],
            NotProvided: []),
        new(typeof(DifficultyAnalysis), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static float Score(DifficultyMetrics, DifficultyTuning)",
                "public static List<string> ReferenceErrors(IReadOnlyList<DifficultyReference>, DifficultyTuning)",
            ]),

        // Office and career records.
        new(typeof(CareerStage), Shape.Class,
            Fields:
            [
                "public string title", "public int firstLevel", "public int lastLevel", "public bool isTerminal",
                "public bool hideUntilUnlocked",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: ["public .ctor(string, int, int, bool, bool)"],
            Serializable: true),
        new(typeof(CareerStatus), Shape.Class,
            Fields:
            [
                "public CareerStage stage", "public string nextTitle", "public string displayTitle",
                "public bool isFinalPosition", "public int completedInStage", "public int requiredInStage",
                "public int totalCompleted", "public List<CareerStageProgress> path",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: ["public float Fraction { get; }"]),
        new(typeof(CareerStageProgress), Shape.Class,
            Fields:
            [
                "public CareerStage stage", "public CareerStageState state", "public int completedProjects",
                "public int requiredProjects", "public bool hasRating", "public float averageStars",
                "public string displayTitle",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: []),
        new(typeof(CareerProgression), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static List<CareerStage> Defaults()",
                "public static bool IsValid(IReadOnlyList<CareerStage>)",
                "public static CareerStatus Evaluate(IReadOnlyList<CareerStage>, int, IReadOnlyList<ProjectResult>)",
                "public static string VisibleTitle(CareerStage, int)",
            ]),
        new(typeof(ProjectAttempt), Shape.Class,
            Fields:
            [
                "public string levelId", "public int number", "public int helpUsed", "public int wrongPenalties",
                "public int wrongSubmissions", "public bool accepted", "public bool completed",
                "public List<int> revealedRooms", "public List<int> hintRooms",
            ],
            Constants: ["public const int HelpLimit = 3", "public const int MaxStars = 3"],
            Provided: [Ctor],
            NotProvided:
            [
                "public int Stars { get; }",
                "public static int CalculateStars(int, int)",
                "public void UseHelp(int)",
                "public void WrongSubmission()",
            ]),
        new(typeof(ProjectResult), Shape.Class,
            Fields:
            [
                "public string levelId", "public string title", "public bool hasRating", "public int stars",
                "public int bestStars", "public int lastAttempt", "public int submissionId", "public int projectOrder",
                "public bool hasFirstRating", "public int firstStars",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: ["public int HistoricalStars { get; }"]),
        new(typeof(OfficeMessage), Shape.Class,
            Fields:
            [
                "public int id", "public int submissionId", "public int revision",
                "public bool fromPlayer", "public bool passed",
                "public OfficeMessageKind kind",
                "public string levelId", "public string levelTitle", "public string text",
                "public string definitionFingerprint", "public string textKey",
                "public string[] textArguments", "public string[] argumentKeys", "public string[] reviewLayoutKeys",
                "public List<RoomReview> reviewRooms",
                "public int[] cells",
                "public List<OpeningData> openings",
                "public List<FurnitureData> furniture",
                "public int attemptNumber", "public int helpAtSubmission", "public int wrongAtSubmission", "public int stars",
                "public bool hasRating",
                "public int projectOrder",
            ],
            Constants: [],
            Provided: [Ctor],
            NotProvided: []),
        new(typeof(CompanyOfficeState), Shape.Class,
            Fields:
            [
                "public VellixTutorialProgress tutorial", "public string playerDisplayName",
                "public bool playerNameCustomized", "public string currentLevelId", "public string interruptedLevelId",
                "public List<string> completedLevelIds", "public List<OfficeMessage> messages",
                "public int nextMessageId", "public int lastSeenMessageId", "public List<ProjectAttempt> attempts",
                "public List<ProjectResult> results", "public List<string> lastMessageVariants",
                "private static Random MessageRandom",
            ],
            Constants: ["private const string AssignmentNotice = 新项目到了。需求在附件里，完成后把设计稿发给我。"],
            Provided: [Ctor],
            NotProvided:
            [
                "public bool HasUnreadMessages { get; }",
                "public bool HasPendingAssignment { get; }",
                "public void MarkMessagesSeen()",
                "public void Normalize()",
                "public void RemoveRepeatedAssignments()",
                "public bool SetPlayerDisplayName(string)",
                "public static bool IsValidPlayerDisplayName(string)",
                "public void RecordPromotion(CareerStage, string)",
                "public OfficeMessage AddLocalizedText(string, string, string[], string[])",
                "public void AssignInitial(LevelData)",
                "public bool Assign(LevelData, bool)",
                "public bool AcceptAssignment(string, bool)",
                "public OfficeMessage SendDesign(VellixGrid, string, int)",
                "public OfficeMessage Review(OfficeMessage, ValidationResult)",
                "public ProjectAttempt Attempt(string)",
                "public void Restart(LevelData)",
                "public bool IsAccepted(string)",
                "public bool IsReplayingProject { get; }",
                "public bool CanAbandonReplay(string)",
                "public bool AbandonReplay(string)",
                "public bool CanResumeProject(string)",
                "public bool HasInterruptedProject { get; }",
                "public bool ResumeProject(LevelData)",
                "public void BeginConversation()",
                "public void RecordHelp(LevelData, int)",
                "public void RecordHelpFollowup(LevelData, bool)",
                "public OfficeMessage AddHelpRequest(string)",
                "public static string StarText(int)",
                "public bool HasReview(int)",
                "public string PickMessageKey(string, int)",
                "public OfficeMessage Add(OfficeMessage)",
            ]),
        new(typeof(ReferenceHint), Shape.StaticClass,
            Fields: [],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public static List<int> AvailableRooms(LevelData, ProjectAttempt)",
                "public static List<int> PreferredRooms(VellixGrid, ProjectAttempt)",
                "public static bool CanRequest(LevelData, ProjectAttempt)",
                "public static List<int> DamagedRooms(VellixGrid, ProjectAttempt)",
                "public static bool IsIntact(VellixGrid, int)",
                "public static bool Apply(VellixGrid, int)",
            ]),
        new(typeof(ReferenceHint.HintRegion), Shape.Class,
            Fields: ["private readonly VellixGrid grid", "private readonly int roomId"],
            Constants: [],
            Provided: [],
            NotProvided:
            [
                "public .ctor(VellixGrid, int)",
                "public bool Contains(int, int)",
                "public bool Touches(EdgePosition)",
                "public bool Intersects(FurnitureData)",
                "public List<int> AdjoiningCells()",
            ]),
    ];

    /// <summary>The enumerations, stored by number: members in order with their values.</summary>
    public static readonly (Type Type, (string Name, int Value)[] Members)[] Enums =
    [
        (typeof(VellixEraseTarget), [("Rooms", 0), ("Openings", 1), ("All", 2), ("Furniture", 3)]),
        (typeof(PerfectLayoutStoreResult), [("Duplicate", 0), ("Stored", 1), ("NeedsConfirmation", 2)]),
        (typeof(VellixTutorialStep),
        [
            ("Welcome", 0), ("Phone", 1), ("Boss", 2), ("File", 3), ("BathroomBrief", 4), ("Pencil", 5),
            ("BathroomChoice", 6), ("BathroomDraw", 7), ("Shapes", 8), ("CorridorChoice", 9), ("CorridorDraw", 10),
            ("BedroomBrief", 11), ("HouseWindows", 12), ("WindowChoice", 13), ("WindowPlace", 14),
            ("BedroomChoice", 15), ("BedroomDraw", 16), ("Framework", 17), ("OpenChoice", 18), ("OpenPlace", 19),
            ("HouseOpen", 20), ("DoorBrief", 21), ("DoorChoice", 22), ("DoorPlace", 23), ("BedBrief", 24),
            ("BedChoice", 25), ("BedPlace", 26), ("Submit", 27), ("DesignFreedom", 28), ("Profile", 29),
            ("Intern", 30), ("ProjectsBrief", 31), ("ProfileReturn", 32), ("NameBrief", 33), ("Finished", 34),
            ("Repair", 35), ("ViewControls", 36), ("Orientation", 37), ("NextProject", 38), ("RelationBrief", 39),
            ("RelationAxes", 40), ("RelationSouth", 41), ("RelationPractice", 42), ("RelationOverlap", 43),
            ("NextFile", 44), ("PutDownPhone", 45),
        ]),
        (typeof(CareerStageState), [("Locked", 0), ("Current", 1), ("Completed", 2)]),
        (typeof(OfficeMessageKind),
            [("Text", 0), ("RequirementsFile", 1), ("DesignFile", 2), ("Review", 3), ("HelpRequest", 4)]),
    ];

    /// <summary>The statistics service's operations in slot order.</summary>
    public static readonly string[] StatisticsBackendSlots =
    [
        "public bool GetStat(string, out int)",
        "public bool SetStat(string, int)",
        "public bool StoreStats()",
    ];
}
