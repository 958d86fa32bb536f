/*
 * Keeps the size and name of each furniture kind in one read-only table and looks rows up by the
 * kind's number, without a search. FurnitureData takes its rotated width and height from here, and
 * FurnitureGeometry refuses an item whose kind has no row. The lookup relies on row order matching
 * the numbers in FurnitureKind.
 */
namespace Quorel.Core;

/// <summary>The fixed catalog of furniture kinds, one row per kind in kind order.</summary>
public static class FurnitureCatalog
{
    /// <summary>
    /// A row's position must equal its kind's number: Stove is 8 and so stands ninth. A new kind
    /// goes at the end with the next number, 19.
    /// </summary>
    public static IReadOnlyList<FurnitureDefinition> Items { get; } = Array.AsReadOnly(new[]
    {
        new FurnitureDefinition(FurnitureKind.DoubleBed, "双人床", 2, 2, 1.8f, 2.0f),
        new FurnitureDefinition(FurnitureKind.SingleBed, "单人床", 1, 2, 0.9f, 2.0f),
        new FurnitureDefinition(FurnitureKind.Wardrobe, "衣柜", 2, 1, 1.8f, 0.65f),
        new FurnitureDefinition(FurnitureKind.DiningSet, "餐桌餐椅", 3, 2, 2.6f, 1.8f),
        new FurnitureDefinition(FurnitureKind.Bathtub, "浴缸", 2, 1, 1.8f, 0.8f),
        new FurnitureDefinition(FurnitureKind.Armchair, "单人沙发", 1, 1, 0.85f, 0.85f),
        new FurnitureDefinition(FurnitureKind.Loveseat, "双人沙发", 2, 1, 1.8f, 0.85f),
        new FurnitureDefinition(FurnitureKind.KitchenSink, "厨房洗碗池", 1, 1, 0.85f, 0.65f),
        new FurnitureDefinition(FurnitureKind.Stove, "炉具", 1, 1, 0.65f, 0.65f),
        new FurnitureDefinition(FurnitureKind.BathroomSink, "浴室洗脸池", 1, 1, 0.7f, 0.55f),
        new FurnitureDefinition(FurnitureKind.Shower, "淋浴", 1, 1, 0.9f, 0.9f),
        new FurnitureDefinition(FurnitureKind.Toilet, "马桶", 1, 1, 0.55f, 0.8f),
        new FurnitureDefinition(FurnitureKind.PottedPlant, "盆栽", 1, 1, 0.75f, 0.75f),
        new FurnitureDefinition(FurnitureKind.CoffeeTable, "茶几", 1, 1, 0.9f, 0.6f),
        new FurnitureDefinition(FurnitureKind.Refrigerator, "冰箱", 1, 1, 0.75f, 0.8f),
        new FurnitureDefinition(FurnitureKind.ComputerDesk, "电脑桌", 2, 2, 1.7f, 1.4f),
        new FurnitureDefinition(FurnitureKind.Bookcase, "书柜", 2, 1, 1.6f, 0.45f),
        new FurnitureDefinition(FurnitureKind.Nightstand, "床头柜", 1, 1, 0.55f, 0.5f),
        new FurnitureDefinition(FurnitureKind.TVStand, "电视柜", 2, 1, 1.6f, 0.5f),
    });

    /// <summary>The row of a kind, or null for a number outside the catalog.</summary>
    public static FurnitureDefinition? Find(FurnitureKind kind)
    {
        var index = (int)kind;
        // An enum can hold a number without a member, for example from stored data; -1 or 19 gives
        // null here instead of an index exception.
        if (index < 0 || index >= Items.Count)
        {
            return null;
        }

        var row = Items[index];
        // A row out of place yields null rather than another kind's size.
        return row.Kind == kind ? row : null;
    }
}
