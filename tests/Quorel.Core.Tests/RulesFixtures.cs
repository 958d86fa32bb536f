using Quorel.TestSupport;

namespace Quorel.Core.Tests;

/// <summary>
/// Levels for the rule tests, drawn as text, north row first: '#' is not buildable, '.' an empty
/// buildable cell, a digit a cell of that room. Rooms are named and sized from the drawing unless a test
/// says otherwise, and <see cref="Validate"/> registers the level's digest first, so validation runs the
/// rules and not just the configuration check.
/// </summary>
internal static class RulesFixtures
{
    /// <summary>Room names by id: Chinese, so the sentences read as they do in the game.</summary>
    public static readonly string[] Names = { "客厅", "卧室", "厨房", "卫生间", "书房", "餐厅", "走廊", "阳台", "储藏室", "洗衣房" };

    /// <summary>A resolver table in the spirit of the game's string table, for sentence tests.</summary>
    public static readonly Dictionary<string, string> Texts = new()
    {
        ["ui.item_quantity"] = "{1}个{0}",
        ["ui.furniture_rotation"] = "{0}（旋转{1}°）",
        ["ui.room_requirement"] = "{0}：{1}",
        ["ui.review_room"] = "房间不符合要求",
        ["furniture.DoubleBed"] = "双人床",
        ["furniture.Wardrobe"] = "衣柜",
        ["furniture.Toilet"] = "马桶",
        ["requirement.door"] = "门",
        ["requirement.window"] = "窗户",
        ["requirement.entrance"] = "入户门",
        ["requirement.openPassage"] = "开放连接",
        ["requirement.north"] = "北",
        ["requirement.east"] = "东",
        ["requirement.south"] = "南",
        ["requirement.west"] = "西",
        ["requirement.outdoors"] = "室外",
        ["requirement.houseOpenPassagesTotal"] = "全屋共{count}处开放连接",
        ["requirement.houseDoorsTotal"] = "全屋{count}个门",
        ["requirement.houseEntrancesTotal"] = "全屋{count}个入户门",
        ["requirement.furnitureInCard"] = "{0}",
        ["requirement.adjacent"] = "{room}与{target}相邻",
        ["requirement.notAdjacent"] = "{room}不与{target}相邻",
        ["requirement.opening.card.exactSideTarget"] = "{side}墙通向{target}的{quantity}",
        ["requirement.opening.card.minimum"] = "至少{count}个{opening}",
        ["requirement.opening.card.forbidden"] = "不能有{opening}",
        ["requirement.opening.card.forbiddenSide"] = "{side}墙不能有{opening}",
        ["requirement.opening.card.exactTarget"] = "通向{target}的{quantity}",
        ["requirement.openPassage.card.fullTarget"] = "与{target}完全开放",
    };

    public static string? Lookup(string key) => Texts.TryGetValue(key, out var text) ? text : null;

    public static LevelData Level(string levelId, params string[] rowsNorthFirst)
    {
        var level = new LevelDrawing(rowsNorthFirst).Level(levelId, "7", Room, alwaysMask: false);
        level.availableFurniture = Enum.GetValues<FurnitureKind>().ToList();
        return level;
    }

    public static RoomRequirement Room(int id, int area) => new()
    {
        id = id,
        displayName = Names[id],
        type = RoomType.Other,
        requiredArea = area,
    };

    /// <summary>A grid of the level with its cells set straight from the drawing (no painting rules).</summary>
    public static VellixGrid Grid(LevelData level, params string[] rowsNorthFirst) => new LevelDrawing(rowsNorthFirst).Grid(level);

    /// <summary>Registers the level as released (its current content) and validates the grid.</summary>
    public static ValidationResult Validate(VellixGrid grid)
    {
        Trust(grid.Level);
        return LayoutValidator.Validate(grid);
    }

    public static LevelData Trust(LevelData level)
    {
        ShippedLevelConfiguration.TrustForTests(level);
        return level;
    }

    public static FurnitureData Item(FurnitureKind kind, int x, int y, int quarterTurns = 0, int number = 0) =>
        new(kind, x, y, quarterTurns) { number = number };

    /// <summary>Furniture put straight into the plan, numbers as given (no placement rules, no renumbering).</summary>
    public static VellixGrid With(this VellixGrid grid, params FurnitureData[] items)
    {
        grid.Furniture.AddRange(items);
        return grid;
    }

    public static VellixGrid With(this VellixGrid grid, params OpeningData[] openings)
    {
        grid.Openings.AddRange(openings);
        return grid;
    }
}
