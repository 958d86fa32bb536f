using System.Numerics;

namespace Engine;

/// <summary>A strike-through line from <see cref="From"/> to <see cref="To"/> (its centre line), canvas pixels.</summary>
public struct DrawStrike
{
    public Vector2 From;
    public Vector2 To;
    public float Thickness;
    public Color32 Color;
}
