/*
 * Arranges a node's active children one after another along a main axis and shares the group's
 * size among them. A rebuild runs ComputeLayout then ApplyLayout for widths, and the same pair
 * again for heights. The first folds the children's sizes into per-axis totals, which also answer
 * size queries from a parent group or a fitter; the second compares those totals with the group's
 * actual size to place each child. The child list gathered for widths is reused for heights, so
 * the order of calls matters. Property setters mark the layout dirty, while rectangle and child
 * changes are noticed through the signature.
 */
namespace Engine;

/// <summary>The shared parts of the horizontal and vertical layout groups.</summary>
public abstract class LayoutGroup : LayoutControllerBehaviour, ILayoutSource, ILayoutController
{
    [Stored] private RectPadding padding;
    [Stored] private float spacing;
    [Stored] private TextAlignment childAlignment = TextAlignment.UpperLeft;
    [Stored] private bool childControlWidth = true;
    [Stored] private bool childControlHeight = true;
    [Stored] private bool childForceExpandWidth = true;
    [Stored] private bool childForceExpandHeight = true;
    [Stored] private bool reverseArrangement;

    private readonly List<RectTransform> children = new();
    /// <summary>
    /// These three arrays are indexed by axis and hold zeros until ComputeLayout has run for that
    /// axis.
    /// </summary>
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    public RectPadding Padding { get => padding; set => Set(ref padding, value); }
    public float Spacing { get => spacing; set => Set(ref spacing, value); }
    public TextAlignment ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }
    public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    /// <summary>Places the children from the far end (right to left, bottom to top).</summary>
    public bool ReverseArrangement { get => reverseArrangement; set => Set(ref reverseArrangement, value); }

    /// <summary>
    /// Below the default 1 of LayoutElement, so an element on the same node overrides these totals
    /// wherever its own value is not negative.
    /// </summary>
    public virtual int LayoutPriority => 0;

    /// <summary>True for the vertical group: the axis along which children follow each other.</summary>
    protected abstract bool IsVertical { get; }

    private int MainAxis => IsVertical ? 1 : 0;

    public float GetMinSize(int axis) => totalMin[axis];

    public float GetPreferredSize(int axis) => totalPreferred[axis];

    public float GetFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>The children the group arranges: active, and not ignoring layout.</summary>
    public IReadOnlyList<RectTransform> LayoutChildren => children;

    public void ComputeLayout(int axis)
    {
        if (axis == 0)
        {
            // Must come before the totals, since both axes loop over this list.
            CollectChildren();
        }

        var along = axis == MainAxis;
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;

        float min = pad, preferred = pad, flexible = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, control, expand, out var cMin, out var cPreferred, out var cFlexible);
            if (along)
            {
                // Adds one spacing per child, one more than there are gaps; the surplus one is
                // taken off after the loop. Two children of min 50 with padding 20 and spacing 5
                // give 20 + 55 + 55 - 5 = 125.
                min += cMin + spacing;
                preferred += cPreferred + spacing;
                flexible += cFlexible;
            }
            else
            {
                // Across the main axis the children overlap in range, so the largest one decides
                // instead of the sum.
                min = Math.Max(min, cMin + pad);
                preferred = Math.Max(preferred, cPreferred + pad);
                flexible = Math.Max(flexible, cFlexible);
            }
        }
        if (along && children.Count > 0)
        {
            min -= spacing;
            preferred -= spacing;
        }
        totalMin[axis] = min;
        // ApplyLayout divides by preferred minus min, so preferred must not fall below min.
        totalPreferred[axis] = Math.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    public void ApplyLayout(int axis)
    {
        if (axis == 0 && children.Count == 0)
        {
            CollectChildren();
        }

        var size = Node.Rect.Size[axis];
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        float start = axis == 0 ? padding.Left : padding.Top;

        if (axis != MainAxis)
        {
            var inner = size - pad;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, control, expand, out var cMin, out var cPreferred, out var cFlexible);
                // A flexible child may fill the inner space, others stop at their preferred size,
                // and none goes below min. With size 200, padding 10 on both sides and a child of
                // min 50 and preferred 100, space is 100, or 180 if flexible. The upper bound is
                // never below cMin, which Math.Clamp requires.
                var space = Math.Clamp(inner, cMin, cFlexible > 0f ? Math.Max(cMin, size) : cPreferred);
                var offset = start + (inner - space) * alignment;
                if (control)
                {
                    SetChild(child, axis, offset, space);
                }
                else
                {
                    // The child keeps its size and is aligned inside the space reserved for it,
                    // which can be wider than the child when expand is on.
                    SetChildPosition(child, axis, offset + (space - child.Size[axis]) * alignment);
                }
            }
            return;
        }

        var position = start;
        var surplus = size - totalPreferred[axis];
        var flexMultiplier = 0f;
        if (surplus > 0f)
        {
            if (totalFlexible[axis] <= 0f)
            {
                // Nobody can absorb the surplus, so the whole run of children shifts by the
                // alignment.
                position = start + surplus * alignment;
            }
            else
            {
                // Surplus per unit of flexibility: size 300 with preferred 200 and flexible 2
                // gives 50, so a child of flexible 1 grows by 50.
                flexMultiplier = surplus / totalFlexible[axis];
            }
        }
        var lerp = 0f;
        if (totalMin[axis] != totalPreferred[axis])
        {
            // How far each child moves from min to preferred: totals of 100 and 200 in a size of
            // 150 give 0.5. Below the total min it stays 0 and the children run past the end. The
            // check above avoids dividing by zero when the totals are equal.
            lerp = Math.Clamp((size - totalMin[axis]) / (totalPreferred[axis] - totalMin[axis]), 0f, 1f);
        }

        for (var k = 0; k < children.Count; k++)
        {
            // Reversal only changes which child takes each slot; positions still grow from the
            // left or top, so the last child comes first.
            var child = children[reverseArrangement ? children.Count - 1 - k : k];
            ChildSizes(child, axis, control, expand, out var cMin, out var cPreferred, out var cFlexible);
            var childSize = cMin + (cPreferred - cMin) * lerp + cFlexible * flexMultiplier;
            if (control)
            {
                SetChild(child, axis, position, childSize);
            }
            else
            {
                SetChildPosition(child, axis, position + (childSize - child.Size[axis]) * alignment);
            }

            position += childSize + spacing;
        }
    }

    private void CollectChildren()
    {
        children.Clear();
        var node = Node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            // Tests the child's own active flag, so the result does not depend on whether the
            // ancestors are active.
            if (!child.ActiveSelf || LayoutUtility.IgnoresLayout(child))
            {
                continue;
            }

            children.Add(child.Rect);
        }
    }

    /// <summary>
    /// An uncontrolled child reports its current size as both min and preferred, so interpolation
    /// cannot change it. Expand raises flexible to at least 1 and keeps a larger value.
    /// </summary>
    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand,
        out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = child.Size[axis];
            flexible = 0f;
        }
        if (expand)
        {
            flexible = Math.Max(flexible, 1f);
        }
    }

    /// <summary>0 at the start (left, top), 0.5 centred, 1 at the end (right, bottom).</summary>
    private float AlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        // Relies on the alignments being numbered row by row, three to a row: value 5 gives 5 % 3
        // = 2, so 1 horizontally, and 5 / 3 = 1, so 0.5 vertically.
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child with its edge at <paramref name="position"/> from the parent's left (axis 0)
    /// or top (axis 1) and the given size.</summary>
    private static void SetChild(RectTransform child, int axis, float position, float size)
    {
        // With both anchors on one edge, SizeDelta is the size itself, so it can be assigned
        // directly afterwards.
        SetAnchorsToStart(child, axis);
        var sizeDelta = child.SizeDelta;
        sizeDelta[axis] = size;
        child.SizeDelta = sizeDelta;
        PlaceAlong(child, axis, position, size);
    }

    private static void SetChildPosition(RectTransform child, int axis, float position)
    {
        SetAnchorsToStart(child, axis);
        PlaceAlong(child, axis, position, child.SizeDelta[axis]);
    }

    private static void SetAnchorsToStart(RectTransform child, int axis)
    {
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        // Y grows upwards, so the top edge is anchor 1 while the left edge is anchor 0.
        var edge = axis == 0 ? 0f : 1f;
        if (min[axis] == edge && max[axis] == edge)
        {
            return;
        }
        // Keep the size while the anchors collapse to the start edge.
        var size = child.Size[axis];
        min[axis] = edge;
        max[axis] = edge;
        child.AnchorMin = min;
        child.AnchorMax = max;
        var sizeDelta = child.SizeDelta;
        sizeDelta[axis] = size;
        child.SizeDelta = sizeDelta;
    }

    private static void PlaceAlong(RectTransform child, int axis, float position, float size)
    {
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot;
        // Converts an edge distance to a pivot position, negated vertically because down is
        // negative. Position 10, size 40 and a centred pivot give 30 horizontally and -30
        // vertically.
        anchored[axis] = axis == 0 ? position + size * pivot.X : -position - size * (1f - pivot.Y);
        child.AnchoredPosition = anchored;
    }

    /// <summary>
    /// Reads the node's children directly because the collected list may be out of date. The hash
    /// depends on order, so reordering siblings changes it too. Sizes along controlled axes are
    /// left out because the group sets them itself.
    /// </summary>
    internal override int LayoutSignature()
    {
        var node = Node;
        var size = node.Rect.Size;
        var hash = new HashCode();
        hash.Add(size.X);
        hash.Add(size.Y);
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveSelf)
            {
                continue;
            }

            hash.Add(child);
            if (!childControlWidth)
            {
                hash.Add(child.Rect.SizeDelta.X);
            }

            if (!childControlHeight)
            {
                hash.Add(child.Rect.SizeDelta.Y);
            }
        }
        return hash.ToHashCode();
    }

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value must not cost a rebuild. During a running rebuild the new value
        // is stored, but the dirty mark is ignored.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }
}
