namespace Quorel.Core;

/// <summary>The review key one room gets in a validation (at most one per room).</summary>
public sealed class RoomReview
{
    public int roomId;
    public string? textKey;
}
