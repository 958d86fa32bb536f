using System.Numerics;

namespace Engine;

/// <summary>The result of a hit test: the topmost graphic under a screen point.</summary>
public readonly record struct RaycastHit(Graphic? graphic, Vector2 screenPosition, int depth)
{
    public Node? node => graphic?.Node;

    public bool isValid => graphic is not null;
}
