/*
 * Classifies rooms by explicit persisted numbers, so existing values must stay put: renumbering
 * Other from 5 would make stored 5s read as another type.
 */
namespace Quorel.Core;

/// <summary>Stored by number.</summary>
public enum RoomType
{
    LivingRoom = 0,
    Bedroom = 1,
    Kitchen = 2,
    Bathroom = 3,
    Study = 4,
    Other = 5,
    DiningRoom = 6,
    Hallway = 7,
    WalkInCloset = 8,
    LaundryRoom = 9,
    Pantry = 10,
    Entryway = 11,
    FamilyRoom = 12,
    PrimaryBedroom = 13,
    GuestBedroom = 14,
    HomeOffice = 15,
    Garage = 16,
    UtilityRoom = 17,
    StorageRoom = 18,
    Playroom = 19,
    Sunroom = 20,
    Balcony = 21,
}
