namespace Engine;

/// <summary>
/// A component that tells layout how big its node wants to be. Axis 0 is horizontal, 1 vertical.
/// A negative size means "no opinion". For each size the source of the highest
/// <see cref="LayoutPriority"/> with an opinion wins; among equal priorities the largest value.
/// Horizontal sizes are asked before widths are set, vertical sizes after, so heights may depend on
/// the width (text that wraps).
/// </summary>
public interface ILayoutSource
{
    /// <summary>Called before the sizes of an axis are read, children first.</summary>
    void ComputeLayout(int axis);

    float GetMinSize(int axis);

    float GetPreferredSize(int axis);

    float GetFlexibleSize(int axis);

    int LayoutPriority { get; }
}
