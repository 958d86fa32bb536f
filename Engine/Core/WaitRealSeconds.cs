namespace Engine;

/// <summary>Yield from a routine to resume once this much real (unscaled) time has passed.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds));
        }

        Seconds = Math.Max(0f, seconds);
    }

    public float Seconds { get; }
}
