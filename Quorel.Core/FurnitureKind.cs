namespace Quorel.Core;

/// <summary>Stored by number; the number is also the kind's row in <see cref="FurnitureCatalog.Items"/>.</summary>
public enum FurnitureKind
{
    DoubleBed = 0,
    SingleBed = 1,
    Wardrobe = 2,
    DiningSet = 3,
    Bathtub = 4,
    Armchair = 5,
    Loveseat = 6,
    KitchenSink = 7,
    Stove = 8,
    BathroomSink = 9,
    Shower = 10,
    Toilet = 11,
    PottedPlant = 12,
    CoffeeTable = 13,
    Refrigerator = 14,
    ComputerDesk = 15,
    Bookcase = 16,
    Nightstand = 17,
    TVStand = 18,
}
