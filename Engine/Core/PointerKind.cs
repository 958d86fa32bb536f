/*
 * Separates mouse events from touch events, which EventSystem handles in different methods.
 */
namespace Engine;

public enum PointerKind
{
    Mouse,
    Touch,
}
