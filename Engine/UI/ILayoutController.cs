namespace Engine;

/// <summary>A component that sets rectangles during layout: its children's (groups) or its own (fitters).</summary>
public interface ILayoutController
{
    void ApplyLayout(int axis);
}
