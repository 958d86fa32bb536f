using Engine;

namespace Quorel;

/// <summary>
/// Finds nodes of the interface layout template by the binding key of their
/// <see cref="VellixUILayoutElement"/> marker. Every form searches one scope: the markers on the scope
/// node and on all its descendants, inactive ones included, in depth-first pre-order (the node itself
/// first, then each child's subtree in sibling order). Keys compare exactly (ordinal, case-sensitive).
/// A missing or duplicated key where one is required breaks the template's contract and throws.
/// </summary>
public static class VellixLayoutLookup
{
    /// <summary>The one node marked with <paramref name="key"/>; fails when there is none or several.</summary>
    public static Node Single(Node scope, string key)
    {
        Check(scope, key);
        Node? found = null;
        var count = 0;
        Visit(scope, key, ref found, ref count, stopAtFirst: false);
        if (count == 1)
        {
            return found!;
        }

        if (count == 0)
        {
            throw Missing(scope, key);
        }

        var paths = string.Join(", ", All(scope, key).Select(n => $"\"{n.PathName}\""));
        throw new InvalidOperationException(
            $"Layout key \"{key}\" is carried by {count} markers under \"{scope.PathName}\" ({paths}); exactly one is required.");
    }

    /// <summary>The first node marked with <paramref name="key"/> in search order, or none.</summary>
    public static Node? FirstOrNone(Node scope, string key)
    {
        Check(scope, key);
        Node? found = null;
        var count = 0;
        Visit(scope, key, ref found, ref count, stopAtFirst: true);
        return found;
    }

    /// <summary>The first node marked with <paramref name="key"/> in search order; fails when there is none.</summary>
    public static Node FirstRequired(Node scope, string key) =>
        FirstOrNone(scope, key) ?? throw Missing(scope, key);

    /// <summary>
    /// The node of every marker that carries <paramref name="key"/>, in search order (empty when none); a
    /// node with two such markers is listed twice, as <see cref="Single"/> counts it twice.
    /// </summary>
    public static List<Node> All(Node scope, string key)
    {
        Check(scope, key);
        var results = new List<Node>();
        Collect(scope, key, results);
        return results;
    }

    /// <summary>
    /// Every key under the scope that is neither missing nor empty, mapped to the rectangle of the first
    /// node that carries it in search order.
    /// </summary>
    public static Dictionary<string, RectTransform> KeyMap(Node scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        var map = new Dictionary<string, RectTransform>(StringComparer.Ordinal);
        Map(scope, map);
        return map;
    }

    /// <summary>
    /// Sets the key of every marker on <paramref name="clone"/> and under it to the empty string, so no
    /// lookup finds the clone in place of its template.
    /// </summary>
    public static void ClearKeys(Node clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        var components = clone.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is VellixUILayoutElement marker)
            {
                marker.key = string.Empty;
            }
        }

        var children = clone.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ClearKeys(children[i]);
        }
    }

    private static void Check(Node scope, string key)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(key);
    }

    private static InvalidOperationException Missing(Node scope, string key) =>
        new($"Layout key \"{key}\" not found under \"{scope.PathName}\".");

    // Counts matching markers, not nodes: two markers with one key on the same node are a duplicate too.
    private static bool Visit(Node node, string key, ref Node? first, ref int count, bool stopAtFirst)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not VellixUILayoutElement marker || !string.Equals(marker.key, key, StringComparison.Ordinal))
            {
                continue;
            }

            first ??= node;
            count++;
            if (stopAtFirst)
            {
                return true;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Visit(children[i], key, ref first, ref count, stopAtFirst))
            {
                return true;
            }
        }

        return false;
    }

    private static void Collect(Node node, string key, List<Node> results)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is VellixUILayoutElement marker && string.Equals(marker.key, key, StringComparison.Ordinal))
            {
                results.Add(node);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], key, results);
        }
    }

    private static void Map(Node node, Dictionary<string, RectTransform> map)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is VellixUILayoutElement { key: { Length: > 0 } key })
            {
                map.TryAdd(key, node.Rect);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Map(children[i], map);
        }
    }
}
