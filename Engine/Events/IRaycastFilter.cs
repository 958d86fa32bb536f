using System.Numerics;

namespace Engine;

/// <summary>
/// A component that can turn pointer hits away from its node and everything below it, for instance an
/// overlay that lets presses through to what lies under it. Asked once per raycast and node; a group
/// that ignores its parent groups also stops the filters above it.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera);
}
