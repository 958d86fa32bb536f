namespace Quorel.Game;

/// <summary>
/// The tint over the rooms a repair changed: it starts on the first frame the workbench takes input and
/// lasts <see cref="OriginalFirstLevelTouch.RepairFlashSeconds"/> of real time.
/// </summary>
internal sealed class RepairFlash
{
    private int[] rooms = Array.Empty<int>();
    private float until;

    internal IReadOnlyList<int> Rooms => rooms;

    internal bool IsFlashing => until > 0f;

    internal bool Tints(int room) => until > 0f && Array.IndexOf(rooms, room) >= 0;

    internal void Start(int[] repaired)
    {
        rooms = repaired;
        until = 0f;
    }

    /// <summary>True when the tint came on or went off, so the sheet is drawn again.</summary>
    internal bool Tick(float now)
    {
        if (rooms.Length == 0)
        {
            return false;
        }

        if (until == 0f)
        {
            until = now + OriginalFirstLevelTouch.RepairFlashSeconds;
            return true;
        }

        if (now < until)
        {
            return false;
        }

        rooms = Array.Empty<int>();
        until = 0f;
        return true;
    }
}
