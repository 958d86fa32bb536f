namespace Engine;

/// <summary>Vertical metrics of one font at one pixel size, in pixels, y-up (descent is positive below the baseline).</summary>
public readonly record struct FontLineMetrics(
    float Ascent,
    float Descent,
    float LineGap,
    float StrikeoutPosition,
    float StrikeoutThickness)
{
    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
