namespace Quorel.Core;

/// <summary>One catalog row: the footprint in whole cells before rotation and the drawn size in cell units.</summary>
public sealed class FurnitureDefinition
{
    public FurnitureDefinition(FurnitureKind kind, string name, int width, int height, float drawingWidth, float drawingHeight)
    {
        Kind = kind;
        Name = name;
        Width = width;
        Height = height;
        DrawingWidth = drawingWidth;
        DrawingHeight = drawingHeight;
    }

    public FurnitureKind Kind { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float DrawingWidth { get; }

    public float DrawingHeight { get; }
}
