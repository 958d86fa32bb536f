namespace Engine;

/// <summary>The tint of each state, multiplied into the target graphic when drawn.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    /// <summary>
    /// The default tints. The disabled tint greys without fading: the game fades controls itself where it
    /// wants them faded (the history buttons' alpha), and a second fade on top would hide them.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        ColorMultiplier = 1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor
        && DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier;

    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, DisabledColor, ColorMultiplier);

    public static bool operator ==(ColorBlock left, ColorBlock right) => left.Equals(right);
    public static bool operator !=(ColorBlock left, ColorBlock right) => !left.Equals(right);
}
