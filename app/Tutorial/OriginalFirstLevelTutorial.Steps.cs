using Quorel.Core;

namespace Quorel.Game;

/// <summary>The table of steps: everything a step says, suggests, waits for and frames, in one row each.</summary>
public sealed partial class OriginalFirstLevelTutorial
{
    /// <summary>Which of the three taught rooms a row means; the tutorial found them in the level's room list.</summary>
    private enum Role
    {
        None,
        Bathroom,
        Corridor,
        Bedroom,
    }

    /// <summary>Which free edge the focus frames for a placing step, and whose rules a trial placement must help.</summary>
    /// <param name="RulesOf">The room whose opening rules of the step's kind judge a trial.</param>
    /// <param name="Owner">The owner a trial opening is placed for.</param>
    /// <param name="Sides">Whether the edge's sides (placement boundary values) are the ones the step teaches.</param>
    private sealed record EdgeHint(Role RulesOf, Role Owner, Func<OriginalFirstLevelTutorial, int, int, bool, bool> Sides);

    /// <param name="Key">The text key in the menu string table; empty when finished.</param>
    private sealed record StepRow(Step Step, string Key)
    {
        /// <summary>Left by the dialogue's Continue button.</summary>
        public bool Continues { get; init; }

        /// <summary>The phone's step tag the step waits for.</summary>
        public string? PhoneAction { get; init; }

        /// <summary>The room whose card or footprint the step suggests.</summary>
        public Role Room { get; init; }

        /// <summary>Left by choosing <see cref="Room"/>'s card; its name fills {0}.</summary>
        public bool RoomCard { get; init; }

        /// <summary>The step shows <see cref="Room"/>'s model footprint to draw.</summary>
        public bool DrawsRoom { get; init; }

        public OpeningKind? Opening { get; init; }

        public FurnitureKind? Furniture { get; init; }

        /// <summary>The caption key of the tool to choose; it fills {0} instead of the company.</summary>
        public string? ToolCaption { get; init; }

        /// <summary>The test on the plan and the chosen tool that leaves the step, run after every edit.</summary>
        public Func<OriginalFirstLevelTutorial, bool>? Ready { get; init; }

        /// <summary>Where <see cref="Ready"/> leads; the next step when absent.</summary>
        public Func<OriginalFirstLevelTutorial, Step>? After { get; init; }

        /// <summary>The step's own text from the filled table text and placeholders, or null for the touch-worded table text.</summary>
        public Func<OriginalFirstLevelTutorial, string, string[], string?>? Text { get; init; }

        public EdgeHint? Edge { get; init; }

        /// <summary>The focus frames the first spot where the double bed fits.</summary>
        public bool BedFocus { get; init; }
    }

    private static readonly StepRow[] Steps = CheckOrder(
    [
        new(Step.Welcome, KeyPrefix + "welcome") { Continues = true },
        new(Step.Phone, KeyPrefix + "phone") { PhoneAction = "phone" },
        new(Step.Boss, KeyPrefix + "boss") { PhoneAction = "boss" },
        new(Step.File, KeyPrefix + "file") { PhoneAction = "file" },
        // The brief stays open while accepting: the same text.
        new(Step.Accept, KeyPrefix + "file") { PhoneAction = "accept" },
        new(Step.PutDownPhone, KeyPrefix + "putdownphone") { PhoneAction = "putdownphone" },
        new(Step.Orientation, KeyPrefix + "orientation") { Continues = true },
        new(Step.BathroomBrief, KeyPrefix + "bathroombrief") { Continues = true },
        new(Step.Pencil, KeyPrefix + "pencil"),
        new(Step.BathroomChoice, KeyPrefix + "select_room") { Room = Role.Bathroom, RoomCard = true },
        new(Step.BathroomDraw, KeyPrefix + "bathroomdraw")
        {
            Room = Role.Bathroom, DrawsRoom = true, Ready = t => t.RoomReady(t.bathroom!, true),
        },
        new(Step.Shapes, KeyPrefix + "shapes") { Continues = true },
        new(Step.ViewControls, KeyPrefix + "viewcontrols") { Continues = true, Text = (_, _, _) => ViewControlsText },
        new(Step.CorridorChoice, KeyPrefix + "select_room") { Room = Role.Corridor, RoomCard = true },
        new(Step.CorridorDraw, KeyPrefix + "corridordraw")
        {
            Room = Role.Corridor, DrawsRoom = true, Ready = t => t.RoomReady(t.corridor!, true),
        },
        new(Step.BedroomChoice, KeyPrefix + "select_room") { Room = Role.Bedroom, RoomCard = true },
        // The bedroom's windows are taught later, so its shape alone finishes the drawing.
        new(Step.BedroomDraw, KeyPrefix + "bedroomdraw")
        {
            Room = Role.Bedroom, DrawsRoom = true, Ready = t => t.RoomReady(t.bedroom!, false),
        },
        new(Step.BedroomBrief, KeyPrefix + "bedroombrief") { Continues = true, Text = (t, _, _) => t.WestWindowText(brief: true) },
        new(Step.HouseWindows, KeyPrefix + "housewindows") { Continues = true, Text = (t, _, _) => t.HouseWindowsText() },
        new(Step.WindowChoice, KeyPrefix + "select_tool")
        {
            Opening = OpeningKind.Window, ToolCaption = "ui.window_card",
            Ready = t => t.openingTool == OpeningKind.Window || t.RoomOpeningsReady(t.bedroom!),
        },
        new(Step.WindowPlace, KeyPrefix + "windowplace")
        {
            Opening = OpeningKind.Window, Ready = t => t.RoomOpeningsReady(t.bedroom!), Text = (t, _, _) => t.WestWindowText(brief: false),
            Edge = new(Role.Bedroom, Role.Bedroom, (t, a, b, exterior) => exterior && (a == t.bedroom!.id || b == t.bedroom.id)),
        },
        new(Step.Framework, KeyPrefix + "framework") { Continues = true },
        new(Step.OpenChoice, KeyPrefix + "openchoice")
        {
            Opening = OpeningKind.OpenPassage,
            Ready = t => t.openingTool == OpeningKind.OpenPassage || t.OpenConnectionReady(),
        },
        new(Step.OpenPlace, KeyPrefix + "openplace")
        {
            Opening = OpeningKind.OpenPassage, Ready = t => t.OpenConnectionReady(),
            Edge = new(Role.Corridor, Role.Corridor, (t, a, b, exterior) => !exterior
                && ((a == t.corridor!.id && b == t.bedroom!.id) || (a == t.bedroom!.id && b == t.corridor.id))),
        },
        new(Step.HouseOpen, KeyPrefix + "houseopen") { Continues = true, Text = (t, _, _) => t.HouseOpenText() },
        new(Step.DoorBrief, KeyPrefix + "doorbrief") { Continues = true },
        new(Step.DoorChoice, KeyPrefix + "select_tool")
        {
            Opening = OpeningKind.Door, ToolCaption = "ui.door_card",
            Ready = t => t.openingTool == OpeningKind.Door || t.BathroomDoorReady(),
        },
        new(Step.DoorPlace, KeyPrefix + "doorplace")
        {
            Opening = OpeningKind.Door, Ready = t => t.BathroomDoorReady(), Text = (_, text, _) => text + DoorPlaceSuffix,
            Edge = new(Role.Corridor, Role.Bathroom, (t, a, b, exterior) => !exterior && a >= 0 && b >= 0
                && (a == t.bathroom!.id || b == t.bathroom.id)),
        },
        new(Step.BedBrief, KeyPrefix + "bedbrief") { Continues = true },
        new(Step.BedChoice, KeyPrefix + "select_tool")
        {
            Furniture = FurnitureKind.DoubleBed, ToolCaption = "furniture.DoubleBed",
            Ready = t => t.furnitureTool == FurnitureKind.DoubleBed || t.BedReady(t.grid),
        },
        new(Step.BedPlace, KeyPrefix + "bedplace")
        {
            Furniture = FurnitureKind.DoubleBed, BedFocus = true, Ready = t => t.BedReady(t.grid),
            After = t => t.PlanIsValid() ? Step.DesignFreedom : Step.Repair,
        },
        new(Step.Repair, KeyPrefix + "repair")
        {
            Ready = t => t.PlanIsValid(), After = _ => Step.DesignFreedom, Text = (t, _, _) => t.RepairText(),
        },
        // "All requirements met" holds only while they are: an edit that breaks one goes back to the repairs.
        new(Step.DesignFreedom, KeyPrefix + "designfreedom")
        {
            Continues = true, Ready = t => !t.PlanIsValid(), After = _ => Step.Repair,
        },
        new(Step.SubmitBack, KeyPrefix + "submit_back") { PhoneAction = "submit_chat", Text = (_, _, _) => SubmitBackText },
        new(Step.SubmitMenu, KeyPrefix + "submit_menu")
        {
            PhoneAction = "submit_menu",
            Text = (_, _, values) => "点聊天下方的“+”打开附件菜单。以后也可以在这里点“" + values[10] + "”求助。",
        },
        new(Step.Submit, KeyPrefix + "submit") { PhoneAction = "submit" },
        new(Step.Profile, KeyPrefix + "profile") { PhoneAction = "profile" },
        new(Step.Intern, KeyPrefix + "intern") { Continues = true, Text = (_, _, _) => InternText },
        new(Step.NextProject, KeyPrefix + "nextproject") { PhoneAction = "nextproject" },
        new(Step.Finished, string.Empty),
    ]);

    private StepRow Row => Steps[(int)current];

    private RoomRequirement? RoomOf(Role role) => role switch
    {
        Role.Bathroom => bathroom,
        Role.Corridor => corridor,
        Role.Bedroom => bedroom,
        _ => null,
    };

    /// <summary>The table is read by step number, so a row out of place would speak for another step.</summary>
    private static StepRow[] CheckOrder(StepRow[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            if ((int)rows[i].Step != i)
            {
                throw new InvalidOperationException($"The tutorial's step table has {rows[i].Step} at {i}.");
            }
        }

        return rows.Length == StepCount
            ? rows
            : throw new InvalidOperationException($"The tutorial's step table has {rows.Length} rows.");
    }
}
