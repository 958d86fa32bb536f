namespace Engine;

/// <summary>
/// Opacity, interactivity and pointer blocking for a node and its subtree. The effective values at a node
/// combine every enabled group from the node up to and including the nearest group that ignores its parent
/// groups: alphas multiply, interactable and blocks-raycasts must hold in all of them. The event system
/// and the draw pass read them through the static queries.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Stored] private float alpha = 1f;
    [Stored] private bool interactable = true;
    [Stored] private bool blocksRaycasts = true;
    [Stored] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => Set(ref alpha, value); }
    public bool Interactable { get => interactable; set => Set(ref interactable, value); }
    public bool BlocksRaycasts { get => blocksRaycasts; set => Set(ref blocksRaycasts, value); }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => Set(ref ignoreParentGroups, value); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        NodeOrNull?.World?.MarkChanged();
    }

    /// <summary>The product of the alphas of the groups that apply at <paramref name="node"/>.</summary>
    public static float EffectiveAlpha(Node node)
    {
        var a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true } g)
                {
                    continue;
                }

                a *= g.alpha;
                stop |= g.ignoreParentGroups;
            }
            if (stop)
            {
                break;
            }
        }
        return a;
    }

    /// <summary>True unless a group that applies at <paramref name="node"/> is not interactable.</summary>
    public static bool IsInteractable(Node node) => AllGroups(node, static g => g.interactable);

    /// <summary>True unless a group that applies at <paramref name="node"/> lets pointer rays pass.</summary>
    public static bool BlocksRaycastsAt(Node node) => AllGroups(node, static g => g.blocksRaycasts);

    private static bool AllGroups(Node node, Func<CanvasGroup, bool> test)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true } g)
                {
                    continue;
                }

                if (!test(g))
                {
                    return false;
                }

                stop |= g.ignoreParentGroups;
            }
            if (stop)
            {
                break;
            }
        }
        return true;
    }
}
