namespace Engine;

/// <summary>
/// Sizes its own rectangle to the minimum or preferred size its node's layout sources report (the text
/// of a label, the content of a layout group), per axis; the anchors stay, so a top-pivoted list grows
/// downwards.
/// </summary>
public class ContentSizeFitter : LayoutControllerBehaviour, ILayoutController
{
    [Stored] private FitMode horizontalFit;
    [Stored] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { if (horizontalFit != value) { horizontalFit = value; SetDirty(); } } }
    public FitMode VerticalFit { get => verticalFit; set { if (verticalFit != value) { verticalFit = value; SetDirty(); } } }

    public void ApplyLayout(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained)
        {
            return;
        }

        var rect = Node.Rect;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((Axis)axis, size);
    }

    internal override int LayoutSignature()
    {
        var size = Node.Rect.Size;
        return HashCode.Combine(size.X, size.Y, horizontalFit, verticalFit);
    }
}

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
