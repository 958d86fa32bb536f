using Quorel.Core;
using EraseFilter = Quorel.Game.OriginalFirstLevelTouch.EraseFilter;

namespace Quorel.Game;

/// <summary>
/// The sheet's tool: a mode (pencil, eraser, hand) combined with a card (room, opening kind, furniture
/// kind), and the turn or door pose the next placed item takes. The hand keeps the eraser flag and the
/// cards, so the player comes back to the tool they left.
/// </summary>
internal sealed class SheetTools
{
    /// <summary>The room card: what the pencil paints and which room a new opening prefers as its owner.</summary>
    internal int PaintRoom { get; private set; }

    internal bool Erasing { get; private set; }

    internal EraseFilter Filter { get; private set; } = EraseFilter.All;

    internal bool MovingView { get; private set; }

    internal OpeningKind? Opening { get; private set; }

    internal FurnitureKind? Furniture { get; private set; }

    /// <summary>Turn (0 to 3) of the next furniture item.</summary>
    internal int FurnitureQuarterTurns { get; private set; }

    /// <summary>Pose (0 to 3) of the next door or entrance: bit 0 hinge at the edge's end, bit 1 opens outward.</summary>
    internal int DoorPose { get; private set; }

    internal int ActivePaint => MovingView || Erasing || Opening.HasValue || Furniture.HasValue ? -1 : PaintRoom;

    internal OpeningKind? ActiveOpening => MovingView || Erasing ? null : Opening;

    internal FurnitureKind? ActiveFurniture => MovingView || Erasing ? null : Furniture;

    internal bool CanRotateDoor => !MovingView && !Erasing && Opening is OpeningKind.Door or OpeningKind.Entrance;

    /// <summary>What an erasing gesture takes away: the filter with the eraser, everything with the right button.</summary>
    internal EraseFilter ErasedNow => Erasing ? Filter : EraseFilter.All;

    /// <summary>A newly bound plan paints with its first room; the mode and the cards stay as they were.</summary>
    internal void StartWith(int roomId) => PaintRoom = roomId;

    internal void Pencil() => Erasing = false;

    internal void Eraser(EraseFilter filter)
    {
        Filter = filter;
        Erasing = true;
    }

    internal void Hand() => MovingView = true;

    internal void LeaveHand() => MovingView = false;

    internal void Room(int roomId)
    {
        PaintRoom = roomId;
        Erasing = false;
        Opening = null;
        Furniture = null;
    }

    internal void OpeningCard(OpeningKind kind)
    {
        Erasing = false;
        DoorPose = 0;
        Opening = kind;
        Furniture = null;
    }

    internal void FurnitureCard(FurnitureKind kind)
    {
        Erasing = false;
        Opening = null;
        FurnitureQuarterTurns = 0;
        Furniture = kind;
    }

    /// <summary>
    /// The opening a click on the edge places with the chosen room card and door pose: the one rule both the
    /// click and the preview under the pointer follow. False with the refusal's text key when none would stand.
    /// </summary>
    internal bool TryResolveOpening(VellixGrid grid, EdgePosition edge, OpeningKind kind, OpeningData opening, out string error)
    {
        var (hingeAtEnd, opensOutward) = DoorPoseOf(kind);
        return OpeningGeometry.TryResolvePlacement(grid, edge, kind, PaintRoom, hingeAtEnd, opensOutward, opening, out error);
    }

    /// <summary>Places what <see cref="TryResolveOpening"/> answers for the same edge and card.</summary>
    internal bool TryPlaceOpening(VellixGrid grid, EdgePosition edge, OpeningKind kind, out string error)
    {
        var (hingeAtEnd, opensOutward) = DoorPoseOf(kind);
        return OpeningGeometry.TryPlace(grid, edge, kind, PaintRoom, hingeAtEnd, out error, opensOutward);
    }

    private (bool HingeAtEnd, bool OpensOutward) DoorPoseOf(OpeningKind kind)
    {
        var door = kind is OpeningKind.Door or OpeningKind.Entrance;
        return (door && (DoorPose & 1) != 0, door && (DoorPose & 2) != 0);
    }

    internal void TurnFurniture() => FurnitureQuarterTurns = (FurnitureQuarterTurns + 1) % 4;

    internal void TurnDoor() => DoorPose = (DoorPose + 1) % 4;
}
