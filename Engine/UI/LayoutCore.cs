namespace Engine;

/// <summary>Padding of the four sides in local units.</summary>
public struct RectPadding : IEquatable<RectPadding>
{
    public int Left, Right, Top, Bottom;

    public RectPadding(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public static RectPadding All(int value) => new(value, value, value, value);

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    public readonly bool Equals(RectPadding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectPadding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(RectPadding a, RectPadding b) => a.Equals(b);
    public static bool operator !=(RectPadding a, RectPadding b) => !a.Equals(b);
    public override readonly string ToString() => $"(l:{Left}, r:{Right}, t:{Top}, b:{Bottom})";
}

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
    public void ComputeLayout(int axis);

    public float GetMinSize(int axis);

    public float GetPreferredSize(int axis);

    public float GetFlexibleSize(int axis);

    public int LayoutPriority { get; }
}

/// <summary>A component that sets rectangles during layout: its children's (groups) or its own (fitters).</summary>
public interface ILayoutController
{
    public void ApplyLayout(int axis);
}

/// <summary>Reads the combined layout sizes of a node.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0, 0f);

    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        // Preferred is never below min.
        return Math.Max(GetMinSize(rect, axis), Get(rect, axis, 1, 0f));
    }

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2, 0f);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    private static float Get(RectTransform rect, int axis, int which, float fallback)
    {
        var components = rect.Node.Components;
        var bestPriority = int.MinValue;
        var best = fallback;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutSource source)
            {
                continue;
            }

            if (components[i] is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            var value = which switch
            {
                0 => source.GetMinSize(axis),
                1 => source.GetPreferredSize(axis),
                _ => source.GetFlexibleSize(axis),
            };
            if (value < 0f)
            {
                continue;
            }

            var priority = source.LayoutPriority;
            if (priority > bestPriority)
            {
                bestPriority = priority;
                best = value;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }

    /// <summary>Whether layout groups skip the node (a <see cref="LayoutElement"/> with ignoreLayout).</summary>
    public static bool IgnoresLayout(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }
        return false;
    }
}
