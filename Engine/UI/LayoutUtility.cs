/*
 * Resolves one layout size for a node from its components that act as layout sources. The public
 * getters choose an axis and a kind of size, and the private Get scans the components for the
 * winning value. Nothing is cached or computed here, so sources such as groups must have run
 * ComputeLayout for that axis first.
 */
namespace Engine;

/// <summary>Reads the combined layout sizes of a node.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0, 0f);

    /// <summary>
    /// Min and preferred are resolved separately and may come from different components: a min of
    /// 80 and a preferred of 50 give 80. LayoutGroup relies on this order when it clamps and
    /// interpolates.
    /// </summary>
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

    /// <summary>
    /// Returns the fallback when no live source has an opinion. Priority beats size: 30 at priority
    /// 1 wins over 80 at priority 0, while 40 and 60 at equal priority give 60.
    /// </summary>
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
            // Skipped before its priority is looked at, so a high-priority source without an
            // opinion does not hide lower ones.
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
            // A disabled element does not count, so its node stays in the group's arrangement.
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }
        return false;
    }
}
