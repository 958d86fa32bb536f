/*
 * Holds tutorial state as public fields, with no working logic to move it along.
 * VellixTutorialProgress keeps two parallel sets of fields, the relation ones for the furniture
 * relation tutorial and the rest for the first, and both take their steps from the one enum. The
 * properties and methods of VellixTutorialProgress, and the tests in VellixTutorialConditions,
 * throw what NotProvided returns. A caller can therefore read and write the fields, but cannot ask
 * this code for the current step or have it advance.
 */
using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// The progress record and grid tests of a record-based tutorial. The live tutorial is a step machine
// of its own; these carry their data only.

/// <summary>The steps of the record-based tutorial, stored by number.</summary>
public enum VellixTutorialStep
{
    /// <summary>
    /// Each number is written out, so members may be reordered in the source without changing
    /// stored progress. Changing a number makes a saved value read as a different step; a new step
    /// needs a number not yet used, from 46 up.
    /// </summary>
    Welcome = 0,
    Phone = 1,
    Boss = 2,
    File = 3,
    BathroomBrief = 4,
    Pencil = 5,
    BathroomChoice = 6,
    BathroomDraw = 7,
    Shapes = 8,
    CorridorChoice = 9,
    CorridorDraw = 10,
    BedroomBrief = 11,
    HouseWindows = 12,
    WindowChoice = 13,
    WindowPlace = 14,
    BedroomChoice = 15,
    BedroomDraw = 16,
    Framework = 17,
    OpenChoice = 18,
    OpenPlace = 19,
    HouseOpen = 20,
    DoorBrief = 21,
    DoorChoice = 22,
    DoorPlace = 23,
    BedBrief = 24,
    BedChoice = 25,
    BedPlace = 26,
    Submit = 27,
    DesignFreedom = 28,
    Profile = 29,
    Intern = 30,
    ProjectsBrief = 31,
    ProfileReturn = 32,
    NameBrief = 33,
    Finished = 34,
    Repair = 35,
    ViewControls = 36,
    Orientation = 37,
    NextProject = 38,
    RelationBrief = 39,
    RelationAxes = 40,
    RelationSouth = 41,
    RelationPractice = 42,
    RelationOverlap = 43,
    NextFile = 44,
    PutDownPhone = 45,
}

/// <summary>Where the player is in the first tutorial and in the furniture relation tutorial.</summary>
[Serializable]
public class VellixTutorialProgress
{
    public bool initialized;
    public bool completed;
    public bool skipped;
    /// <summary>
    /// Starts as Welcome in a new record, because that member is 0.
    /// </summary>
    public VellixTutorialStep step;
    public bool corridorHint;
    public bool bedroomHint;
    public VellixTutorialStep repairReturnStep;
    /// <summary>
    /// Null until something assigns a list. The entries are plain numbers, not enum values, so
    /// comparing them with a step needs a cast.
    /// </summary>
    public List<int>? enteredSteps;
    /// <summary>
    /// The default 0 is also the number of Welcome, so this value alone cannot tell an unset field
    /// from that step.
    /// </summary>
    public int skippedAtStep;
    public bool completedByPlayer;
    public bool relationInitialized;
    public bool relationCompleted;
    public bool relationSkipped;
    public VellixTutorialStep relationStep;
    public int relationSkippedAtStep;

    public bool FirstActive => throw NotProvided("VellixTutorialProgress.FirstActive");

    public bool RelationActive => throw NotProvided("VellixTutorialProgress.RelationActive");

    public bool Active => throw NotProvided("VellixTutorialProgress.Active");

    public VellixTutorialStep CurrentStep => throw NotProvided("VellixTutorialProgress.CurrentStep");

    public bool StartRelations(string levelId, bool accepted, bool alreadyCompleted) =>
        throw NotProvided("VellixTutorialProgress.StartRelations");

    public void Initialize(bool firstVisit) => throw NotProvided("VellixTutorialProgress.Initialize");

    public void Advance() => throw NotProvided("VellixTutorialProgress.Advance");

    public void Skip() => throw NotProvided("VellixTutorialProgress.Skip");

    public bool RecordShownStep() => throw NotProvided("VellixTutorialProgress.RecordShownStep");
}

/// <summary>The plan tests the record-based tutorial waits on.</summary>
public static class VellixTutorialConditions
{
    public static bool RoomReady(VellixGrid grid, int id, bool checkOpenings) =>
        throw NotProvided("VellixTutorialConditions.RoomReady");

    public static bool OpenConnectionReady(VellixGrid grid) => throw NotProvided("VellixTutorialConditions.OpenConnectionReady");

    public static bool CanAddOpenConnection(VellixGrid grid) => throw NotProvided("VellixTutorialConditions.CanAddOpenConnection");

    public static bool CanAddRequiredWindow(VellixGrid grid, int roomId) =>
        throw NotProvided("VellixTutorialConditions.CanAddRequiredWindow");
}
