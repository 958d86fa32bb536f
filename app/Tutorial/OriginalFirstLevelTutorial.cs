using System.Globalization;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The guided tutorial of the first level: a step machine over the level's plan that moves on with the
/// player's phone actions, tool choices, plan edits and review results. It shows nothing itself; the
/// shell's overlay reads its texts, suggestions and focus rectangle, and saves <see cref="SavedStep"/>.
/// The plan is only read here: every trial placement works on a copy.
/// </summary>
public sealed partial class OriginalFirstLevelTutorial
{
    public enum Step
    {
        Welcome = 0,
        Phone = 1,
        Boss = 2,
        File = 3,
        Accept = 4,
        PutDownPhone = 5,
        Orientation = 6,
        BathroomBrief = 7,
        Pencil = 8,
        BathroomChoice = 9,
        BathroomDraw = 10,
        Shapes = 11,
        ViewControls = 12,
        CorridorChoice = 13,
        CorridorDraw = 14,
        BedroomChoice = 15,
        BedroomDraw = 16,
        BedroomBrief = 17,
        HouseWindows = 18,
        WindowChoice = 19,
        WindowPlace = 20,
        Framework = 21,
        OpenChoice = 22,
        OpenPlace = 23,
        HouseOpen = 24,
        DoorBrief = 25,
        DoorChoice = 26,
        DoorPlace = 27,
        BedBrief = 28,
        BedChoice = 29,
        BedPlace = 30,
        Repair = 31,
        DesignFreedom = 32,
        SubmitBack = 33,
        SubmitMenu = 34,
        Submit = 35,
        Profile = 36,
        Intern = 37,
        NextProject = 38,
        Finished = 39,
    }

    /// <summary>The only level the tutorial runs on.</summary>
    public const string FirstLevelId = "1house";

    public const string KeyPrefix = "ui.tutorial.";

    /// <summary>Shown for "{playerName}" instead of the stored name.</summary>
    public const string PlayerWord = "实习生";

    public const string InternText = "这里可以查看当前项目和审图结果。";
    public const string RepairSuffix = "\n放下手机后，在图纸上按需求修改。满足要求后会自动继续。";
    public const string BedroomWindowsMetSuffix = "的面积和各侧窗户要求都已满足。";
    public const string WestWindowFormat = "{0}西侧窗户为 {1}/{2} 扇。对照房间需求检查窗户数量和方位。";
    public const string HouseWindowsReachedFormat = "整屋窗户已达到 {0}/{1}。再核对{2}各侧的窗户要求。";
    public const string HouseWindowsCountFormat = "整屋窗户目前为 {0}/{1}。请按各房间的方位要求增减窗户。";
    public const string HouseOpenFormat = "整屋开放连接总长为 {0}/{1} 米。只打开{2}与{3}相邻的部分，必要时调整房间形状。";
    /// <summary>What the view controls do: the slider zooms, its read-out resets, the hand and the arrow keys pan.</summary>
    public const string ViewControlsText = "拖动缩放滑杆可以放大或缩小图纸，点缩放读数可以复原。选“手掌”工具后拖动图纸可以平移，方向键也能平移。";
    public const string DoorPlaceSuffix = "摆放前，点“门开向”可以切换开门方向。";
    public const string SubmitBackText = "打开手机，回到主管聊天，把设计稿发给我吧。";

    private const int StepCount = (int)Step.Finished + 1;
    private const int PlaceholderCount = 23;

    /// <summary>Half the thickness of the bar that marks an edge, in cells.</summary>
    private const float EdgeBarHalf = 0.08f;

    private static readonly string[] PlaceholderTokens =
        Enumerable.Range(0, PlaceholderCount).Select(i => "{" + i.ToString(CultureInfo.InvariantCulture) + "}").ToArray();

    private readonly VellixGrid grid;
    private readonly LevelData level;
    private readonly RoomRequirement? bathroom;
    private readonly RoomRequirement? corridor;
    private readonly RoomRequirement? bedroom;
    private readonly int[] bathroomCells;
    private readonly int[] corridorCells;
    private readonly int[] bedroomCells;

    // Scratch of the room walk, sized once: the walk runs after every edit.
    private readonly bool[] reached;
    private readonly int[] queue;

    private OpeningKind? openingTool;
    private FurnitureKind? furnitureTool;
    private Step current;
    private Step phoneProgress;

    /// <summary>Raised once after every change of the step, inside the observing call.</summary>
    public event Action? Changed;

    /// <param name="grid">The plan of the open first level; read, never changed.</param>
    /// <param name="savedStep">The stored step + 1 (1 to 40); 0 or anything else means none stored.</param>
    public OriginalFirstLevelTutorial(VellixGrid grid, int savedStep)
    {
        phoneProgress = Step.Phone;
        ArgumentNullException.ThrowIfNull(grid);

        this.grid = grid;
        level = grid.Level;
        bathroom = FirstRoom(level, RoomType.Bathroom);
        corridor = FirstRoom(level, RoomType.Hallway);
        bedroom = FirstRoom(level, RoomType.Bedroom);
        bathroomCells = CopyCells(bathroom);
        corridorCells = CopyCells(corridor);
        bedroomCells = CopyCells(bedroom);
        reached = new bool[grid.Cells.Length];
        queue = new int[grid.Cells.Length];

        if (level.levelId != FirstLevelId || bathroom is null || corridor is null || bedroom is null)
        {
            current = Step.Finished;
        }
        else if (savedStep > 0 && savedStep - 1 < StepCount)
        {
            // Not checked against the plan here: the first observation moves a restored step on.
            current = (Step)(savedStep - 1);
        }
        else
        {
            // Nothing stored: a plan the player already worked on gets no tutorial.
            current = IsUntouched() ? Step.Welcome : Step.Finished;
        }
    }

    public Step CurrentStep => current;

    /// <summary>The step as stored in saved progress: step + 1, 1 to 40 (0 is kept for "none stored").</summary>
    public int SavedStep => (int)current + 1;

    public bool IsActive => current != Step.Finished;

    /// <summary>Whether the step is left by the dialogue's Continue button.</summary>
    public bool CanContinue => Row.Continues;

    /// <summary>The phone's step tag the current step waits for, or null.</summary>
    public string? ExpectedPhoneAction => Row.PhoneAction;

    public int? SuggestedRoomId => RoomOf(Row.Room)?.id;

    public OpeningKind? SuggestedOpening => Row.Opening;

    public FurnitureKind? SuggestedFurniture => Row.Furniture;

    /// <summary>The cells of the room to draw now (the room's model footprint); empty in other steps. Do not modify.</summary>
    public int[] SuggestedCells => !Row.DrawsRoom ? Array.Empty<int>() : Row.Room switch
    {
        Role.Bathroom => bathroomCells,
        Role.Corridor => corridorCells,
        Role.Bedroom => bedroomCells,
        _ => Array.Empty<int>(),
    };

    /// <summary>The key of the step's text in the menu string table; empty when finished.</summary>
    public string TextKey => Row.Key;

    public void Continue()
    {
        if (current == Step.DesignFreedom && !PlanIsValid())
        {
            Enter(Step.Repair);
            return;
        }

        if (CanContinue)
        {
            Enter(current + 1);
        }
    }

    public void Skip() => Enter(Step.Finished);

    /// <summary>A step tag of the phone (also "accept" right after binding when the assignment is already accepted).</summary>
    public void ObservePhone(string? action)
    {
        if (current == Step.Finished)
        {
            return;
        }

        if (current <= Step.PutDownPhone)
        {
            var progress = action switch
            {
                "phone" => Step.Boss,
                "boss" => Step.File,
                "file" => Step.Accept,
                "accept" => Step.PutDownPhone,
                // Putting the phone down only counts once the assignment was accepted.
                "putdownphone" when current == Step.PutDownPhone || phoneProgress == Step.PutDownPhone => Step.Orientation,
                _ => Step.Phone,
            };

            if (progress > phoneProgress)
            {
                phoneProgress = progress;
            }

            // During Welcome the actions are only recorded; Continue then jumps past them.
            if (current > Step.Welcome && current < phoneProgress)
            {
                Enter(phoneProgress);
            }

            return;
        }

        // Sending straight from the chat passes the attachment step as well.
        if (current == Step.SubmitBack && action is "submit_menu" or "submit")
        {
            Enter(Step.SubmitMenu);
        }

        // Submit is left by the review only.
        if (action is not null && current != Step.Submit && action == ExpectedPhoneAction)
        {
            Enter(current + 1);
        }
    }

    public void ObservePencil()
    {
        if (current == Step.Pencil)
        {
            Enter(Step.BathroomChoice);
        }
    }

    public void ObserveRoomChoice(int roomId)
    {
        if (Row.RoomCard && SuggestedRoomId is { } suggested && suggested == roomId)
        {
            Enter(current + 1);
        }
    }

    /// <summary>After every Changed of the editing surface, with its active opening and furniture.</summary>
    public void ObserveSelection(OpeningKind? opening, FurnitureKind? furniture)
    {
        openingTool = opening;
        furnitureTool = furniture;
        ObserveGrid();
    }

    /// <summary>After every Edited of the editing surface.</summary>
    public void ObserveGrid()
    {
        var before = current;
        while (TryAdvanceEditing())
        {
        }

        if (current != before)
        {
            Changed?.Invoke();
        }
    }

    public void ObserveReview(bool passed)
    {
        if (current > Step.Submit)
        {
            return;
        }

        if (passed)
        {
            Enter(Step.Profile);
        }
        else if (current is Step.SubmitBack or Step.SubmitMenu or Step.Submit)
        {
            Enter(Step.Repair);
        }
    }

    private void Enter(Step next)
    {
        if (next == current)
        {
            return;
        }

        if (next == Step.Phone)
        {
            // Phone actions done while the welcome was shown are not asked for again.
            next = phoneProgress >= Step.Boss ? phoneProgress : Step.Phone;
        }

        current = next;

        // Work done ahead of the tutorial is skipped at once.
        while (TryAdvanceEditing())
        {
        }

        Changed?.Invoke();
    }

    private bool TryAdvanceEditing()
    {
        var row = Row;
        if (row.Ready is null || !row.Ready(this))
        {
            return false;
        }

        current = row.After is null ? current + 1 : row.After(this);
        return true;
    }

    private bool PlanIsValid() => LayoutValidator.Validate(grid).IsValid;

    /// <summary>No cell holds a room, no furniture stands and every opening is a preset one.</summary>
    private bool IsUntouched()
    {
        foreach (var value in grid.Cells)
        {
            if (value >= 0)
            {
                return false;
            }
        }

        if (grid.Furniture.Count > 0)
        {
            return false;
        }

        foreach (var opening in grid.Openings)
        {
            if (opening is not null && !level.IsFixedOpening(opening.edge))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The room has its required area in one piece, walking only where no preset wall stands.</summary>
    private bool RoomReady(RoomRequirement room, bool checkOpenings)
    {
        var cells = grid.Cells;
        var width = level.width;
        var count = 0;
        var start = -1;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] == room.id)
            {
                if (start < 0)
                {
                    start = i;
                }

                count++;
            }
        }

        if (count == 0 || count != room.requiredArea || width <= 0)
        {
            return false;
        }

        Array.Clear(reached);
        reached[start] = true;
        queue[0] = start;
        int head = 0, tail = 1;
        while (head < tail)
        {
            var from = queue[head++];
            var x = from % width;
            if (x > 0)
            {
                Visit(from, from - 1, room.id, ref tail);
            }

            if (x + 1 < width)
            {
                Visit(from, from + 1, room.id, ref tail);
            }

            Visit(from, from - width, room.id, ref tail);
            Visit(from, from + width, room.id, ref tail);
        }

        if (tail != count)
        {
            return false;
        }

        return !checkOpenings || RoomOpeningsReady(room);
    }

    private void Visit(int from, int to, int roomId, ref int tail)
    {
        if (to < 0 || to >= reached.Length || reached[to] || grid.Cells[to] != roomId || !grid.CanTraverse(from, to))
        {
            return;
        }

        reached[to] = true;
        queue[tail++] = to;
    }

    /// <summary>The room's window and entrance rules hold (doors and open passages are taught separately).</summary>
    private bool RoomOpeningsReady(RoomRequirement room) => RoomOpeningsReady(grid, room);

    private bool RoomOpeningsReady(VellixGrid sample, RoomRequirement room)
    {
        if (!level.enforceOpeningRequirements || level.openingRequirements is null)
        {
            return true;
        }

        foreach (var rule in level.openingRequirements)
        {
            if (rule is null || rule.roomId != room.id || rule.kind is OpeningKind.Door or OpeningKind.OpenPassage)
            {
                continue;
            }

            if (!OpeningGeometry.IsSatisfied(sample, rule))
            {
                return false;
            }
        }

        return true;
    }

    private bool OpenConnectionReady()
    {
        if (!level.enforceOpeningRequirements || level.openingRequirements is null)
        {
            return true;
        }

        foreach (var rule in level.openingRequirements)
        {
            if (rule is not null && rule.kind == OpeningKind.OpenPassage && !OpeningGeometry.IsSatisfied(grid, rule))
            {
                return false;
            }
        }

        return true;
    }

    private bool BathroomDoorReady()
    {
        var id = bathroom!.id;
        foreach (var opening in grid.Openings)
        {
            if (opening is null || opening.kind != OpeningKind.Door
                || !OpeningGeometry.TryBoundary(grid, opening.edge, out var a, out var b))
            {
                continue;
            }

            if ((a == id && b >= 0) || (b == id && a >= 0))
            {
                return true;
            }
        }

        return false;
    }

    private bool BedReady(VellixGrid sample)
    {
        var rules = sample.Level.furnitureRequirements;
        if (rules is null)
        {
            return false;
        }

        foreach (var rule in rules)
        {
            if (rule is not null && rule.kind == FurnitureKind.DoubleBed && rule.roomId == bedroom!.id
                && FurnitureRequirements.CountValid(sample, rule) >= rule.count)
            {
                return true;
            }
        }

        return false;
    }

    // ---- Texts ----

    /// <summary>The finished text of the step: placeholders filled, live counts where the step has them, reworded for touch.</summary>
    /// <param name="localize">Key to text; the shell's lookup yields the key itself for a missing entry.</param>
    public string GetText(Func<string, string> localize)
    {
        ArgumentNullException.ThrowIfNull(localize);
        if (current == Step.Finished)
        {
            return string.Empty;
        }

        string Local(string key) => localize(key) ?? key;

        var row = Row;
        var values = new string[PlaceholderCount];
        values[0] = row.RoomCard ? SuggestedRoomName() : Local(row.ToolCaption ?? "ui.company");
        values[1] = NameOf(bathroom);
        values[2] = NameOf(corridor);
        values[3] = NameOf(bedroom);
        values[4] = Local("furniture.DoubleBed");
        values[5] = Local("ui.stage_projects");
        values[6] = Local("ui.open_passage_card");
        values[7] = Local("ui.design_file");
        values[8] = Local("ui.profile");
        values[9] = Local("ui.back");
        values[10] = Local("ui.help");
        values[11] = Local("furniture.Toilet");
        values[12] = Local("ui.pencil");
        values[13] = Local("ui.eraser");
        values[14] = Local("ui.next_project");
        values[15] = Local("ui.replay_project");
        values[16] = Local("ui.door_card");
        values[17] = Local("requirement.entrance");
        values[18] = "手掌";
        values[19] = Local("ui.undo");
        values[20] = Local("ui.redo");
        values[21] = Local("ui.clear");
        values[22] = "项目状态";

        var text = Local(row.Key).Replace("{playerName}", PlayerWord, StringComparison.Ordinal);
        for (var i = 0; i < PlaceholderCount; i++)
        {
            text = text.Replace(PlaceholderTokens[i], values[i], StringComparison.Ordinal);
        }

        return row.Text?.Invoke(this, text, values) ?? TouchWording(text, values[12], values[13]);
    }

    /// <summary>The first issue of the plan with how to go on, or null for the table text when there is none.</summary>
    private string? RepairText()
    {
        var issues = LayoutValidator.Validate(grid).Issues;
        return issues.Count > 0 && !string.IsNullOrWhiteSpace(issues[0]) ? issues[0] + RepairSuffix : null;
    }

    /// <summary>
    /// The live count of the bedroom's west windows while it is off by more than the one window the step
    /// places; in the brief the all-met line once every window rule holds; otherwise null for the table text.
    /// </summary>
    private string? WestWindowText(bool brief)
    {
        if (WestWindowRule() is not { } west)
        {
            return null;
        }

        var placed = OpeningGeometry.CountMatches(grid, west);
        var othersMet = true;
        foreach (var rule in level.openingRequirements!)
        {
            if (rule is not null && rule != west && rule.roomId == bedroom!.id && rule.kind == OpeningKind.Window
                && !OpeningGeometry.IsSatisfied(grid, rule))
            {
                othersMet = false;
                break;
            }
        }

        var windowsReady = RoomOpeningsReady(bedroom!);
        if ((placed + 1 == west.count && othersMet) || windowsReady)
        {
            return brief && windowsReady ? NameOf(bedroom) + BedroomWindowsMetSuffix : null;
        }

        return Format(WestWindowFormat, NameOf(bedroom), placed, west.count);
    }

    /// <summary>The house's window count, unless it is one short: placing that one is what the step asks.</summary>
    private string? HouseWindowsText()
    {
        if (!TryHouseCount(OpeningKind.Window, out var windows, out var windowTotal) || windowTotal == windows + 1)
        {
            return null;
        }

        return windowTotal == windows
            ? Format(HouseWindowsReachedFormat, windows, windows, NameOf(bedroom))
            : Format(HouseWindowsCountFormat, windows, windowTotal);
    }

    private string? HouseOpenText()
    {
        if (!TryHouseCount(OpeningKind.OpenPassage, out var open, out var openTotal) || openTotal == open)
        {
            return null;
        }

        // One open-passage edge is one metre.
        return Format(HouseOpenFormat, open, openTotal, NameOf(corridor), NameOf(bedroom));
    }

    /// <summary>The table texts speak of mouse buttons; on a touch screen the same actions read differently.</summary>
    private static string TouchWording(string text, string pencil, string eraser)
    {
        text = text.Replace("按住[[mouse.left]]", "按住图纸", StringComparison.Ordinal);
        text = text.Replace("使用" + pencil + "时，按住[[mouse.right]]拖动可使用临时橡皮擦。", "画错时可以切换到" + eraser + "擦除。",
            StringComparison.Ordinal);
        text = text.Replace("用[[mouse.right]]启用临时橡皮擦，或选择" + eraser, "选择" + eraser, StringComparison.Ordinal);
        text = text.Replace("用[[mouse.right]]启用临时橡皮擦或选择" + eraser, "选择" + eraser, StringComparison.Ordinal);
        text = text.Replace("点一下[[mouse.right]]", "点击“旋转”", StringComparison.Ordinal);
        text = text.Replace("点[[mouse.right]]旋转", "点“旋转”", StringComparison.Ordinal);
        text = text.Replace("点击标出的内墙", "点击走廊与卧室相邻的内墙", StringComparison.Ordinal);
        return text;
    }

    private static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    private string SuggestedRoomName()
    {
        if (SuggestedRoomId is not { } id || level.rooms is null)
        {
            return string.Empty;
        }

        foreach (var room in level.rooms)
        {
            if (room is not null && room.id == id)
            {
                return room.displayName ?? string.Empty;
            }
        }

        return string.Empty;
    }

    private static string NameOf(RoomRequirement? room) => room?.displayName ?? string.Empty;

    private OpeningRequirement? WestWindowRule()
    {
        if (level.openingRequirements is null)
        {
            return null;
        }

        foreach (var rule in level.openingRequirements)
        {
            if (rule is not null && rule.roomId == bedroom!.id && rule.kind == OpeningKind.Window && rule.matchSide
                && rule.side == CompassDirection.West)
            {
                return rule;
            }
        }

        return null;
    }

    /// <summary>Whether the level has a house total rule of the kind; placed counts distinct edges standing rightly.</summary>
    private bool TryHouseCount(OpeningKind kind, out int placed, out int required)
    {
        placed = 0;
        required = 0;
        OpeningRequirement? total = null;
        if (level.openingRequirements is not null)
        {
            foreach (var rule in level.openingRequirements)
            {
                if (rule is not null && rule.kind == kind && rule.IsHouseTotal)
                {
                    total = rule;
                    break;
                }
            }
        }

        var openings = grid.Openings;
        for (var i = 0; i < openings.Count; i++)
        {
            var opening = openings[i];
            if (opening is null || opening.kind != kind || !OpeningGeometry.IsPlacedOnBoundary(grid, opening))
            {
                continue;
            }

            var duplicate = false;
            for (var j = 0; j < i; j++)
            {
                var earlier = openings[j];
                if (earlier is not null && earlier.kind == kind && earlier.edge.Equals(opening.edge)
                    && OpeningGeometry.IsPlacedOnBoundary(grid, earlier))
                {
                    duplicate = true;
                    break;
                }
            }

            if (!duplicate)
            {
                placed++;
            }
        }

        if (total is null)
        {
            return false;
        }

        required = total.count;
        return true;
    }

    // ---- Focus ----

    /// <summary>
    /// The spot on the plan the step is about, in cell units (x east, y north from the plan's lower-left
    /// corner): the room to draw, a thin bar over the first useful free edge, or the first spot where the
    /// double bed fits in the given quarter turns. False with the zero rectangle when the step has none.
    /// </summary>
    public bool TryGridFocus(int rotation, out Rect rect)
    {
        rect = Rect.Zero;
        var cells = SuggestedCells;
        if (cells.Length > 0)
        {
            var width = level.width;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
            foreach (var index in cells)
            {
                int x = index % width, y = index / width;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }

            rect = new Rect(minX, minY, maxX + 1 - minX, maxY + 1 - minY);
            return true;
        }

        var row = Row;
        if (row.Edge is { } hint)
        {
            return TryOpeningFocus(row.Opening!.Value, hint, out rect);
        }

        return row.BedFocus && TryBedFocus(rotation, out rect);
    }

    private bool TryOpeningFocus(OpeningKind kind, EdgeHint hint, out Rect rect)
    {
        rect = Rect.Zero;
        var owner = RoomOf(hint.RulesOf)!.id;
        var rules = new List<OpeningRequirement>();
        if (level.openingRequirements is not null)
        {
            foreach (var rule in level.openingRequirements)
            {
                if (rule is not null && rule.kind == kind && !rule.IsHouseTotal && rule.roomId == owner)
                {
                    rules.Add(rule);
                }
            }
        }

        var previous = new int[rules.Count];
        for (var i = 0; i < rules.Count; i++)
        {
            previous[i] = OpeningDeficit(grid, rules[i]);
        }

        // One copy serves every trial: each trial opening goes on a free edge and is taken off again.
        var sample = new VellixGrid(level, grid.Cells, grid.Openings, grid.Furniture);
        for (var y = 0; y <= level.height; y++)
        {
            for (var x = 0; x <= level.width; x++)
            {
                for (var pass = 0; pass < 2; pass++)
                {
                    var edge = new EdgePosition(x, y, pass == 1);
                    if (EdgeTaken(sample, edge, kind, hint, rules, previous))
                    {
                        rect = edge.horizontal
                            ? new Rect(x, y - EdgeBarHalf, 1f, 2 * EdgeBarHalf)
                            : new Rect(x - EdgeBarHalf, y, 2 * EdgeBarHalf, 1f);
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private bool EdgeTaken(VellixGrid sample, EdgePosition edge, OpeningKind kind, EdgeHint hint, List<OpeningRequirement> rules,
        int[] previous)
    {
        if (!OpeningGeometry.IsEdgeInBounds(level, edge))
        {
            return false;
        }

        foreach (var opening in grid.Openings)
        {
            if (opening is not null && opening.edge.Equals(edge))
            {
                return false;
            }
        }

        if (!OpeningGeometry.TryPlacementBoundary(grid, edge, out var a, out var b, out var exterior))
        {
            return false;
        }

        return hint.Sides(this, a, b, exterior) && OpeningHintFits(sample, edge, kind, RoomOf(hint.Owner)!.id, rules, previous);
    }

    /// <summary>Whether a trial opening on the edge helps: a door always, others when they lower a deficit and raise none.</summary>
    private static bool OpeningHintFits(VellixGrid sample, EdgePosition edge, OpeningKind kind, int preferredOwner,
        List<OpeningRequirement> rules, int[] previous)
    {
        var before = sample.Openings.Count;
        if (!OpeningGeometry.TryPlace(sample, edge, kind, preferredOwner, false, out _, false))
        {
            return false;
        }

        try
        {
            if (kind == OpeningKind.Door)
            {
                return true;
            }

            if (rules.Count == 0)
            {
                return false;
            }

            var improved = false;
            for (var i = 0; i < rules.Count; i++)
            {
                var deficit = OpeningDeficit(sample, rules[i]);
                if (deficit > previous[i])
                {
                    return false;
                }

                improved |= deficit < previous[i];
            }

            return improved;
        }
        finally
        {
            // The edge was free, so the placement only appended the trial opening.
            if (sample.Openings.Count > before)
            {
                sample.Openings.RemoveAt(sample.Openings.Count - 1);
            }
        }
    }

    /// <summary>How far the rule is from being met; both ways for rules that ask an exact number.</summary>
    private static int OpeningDeficit(VellixGrid sample, OpeningRequirement rule)
    {
        var target = rule.fullyOpen ? OpeningGeometry.SharedBoundaryCount(sample, rule) : rule.count;
        var difference = target - OpeningGeometry.CountMatches(sample, rule);
        if (rule.fullyOpen || rule.exactCount || rule.count == 0)
        {
            return Math.Abs(difference);
        }

        return Math.Max(difference, 0);
    }

    private bool TryBedFocus(int rotation, out Rect rect)
    {
        rect = Rect.Zero;
        var turns = rotation;
        var probe = new FurnitureData(FurnitureKind.DoubleBed, 0, 0, turns);
        int w = probe.Width, h = probe.Height;
        if (w <= 0 || h <= 0)
        {
            return false;
        }

        VellixGrid? sample = null;
        var cells = grid.Cells;
        var width = level.width;
        for (var y = 0; y + h <= level.height; y++)
        {
            for (var x = 0; x + w <= width; x++)
            {
                if (!AllBedroom(cells, width, x, y, w, h))
                {
                    continue;
                }

                sample ??= new VellixGrid(level, grid.Cells, grid.Openings, grid.Furniture);
                var before = sample.Furniture.Count;
                if (!FurnitureGeometry.TryPlace(sample, new FurnitureData(FurnitureKind.DoubleBed, x, y, turns), out _))
                {
                    continue;
                }

                var ready = BedReady(sample);
                sample.Furniture.RemoveAt(before);
                if (ready)
                {
                    rect = new Rect(x, y, w, h);
                    return true;
                }
            }
        }

        return false;
    }

    private bool AllBedroom(int[] cells, int width, int x, int y, int w, int h)
    {
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                if (cells[x + i + (y + j) * width] != bedroom!.id)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // ---- Setup ----

    private static RoomRequirement? FirstRoom(LevelData level, RoomType type)
    {
        if (level.rooms is null)
        {
            return null;
        }

        foreach (var room in level.rooms)
        {
            if (room is not null && room.type == type)
            {
                return room;
            }
        }

        return null;
    }

    private static int[] CopyCells(RoomRequirement? room) =>
        room?.fixedCells is { Length: > 0 } cells ? (int[])cells.Clone() : Array.Empty<int>();
}
