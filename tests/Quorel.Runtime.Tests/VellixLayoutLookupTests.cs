/*
 * Checks how VellixLayoutLookup finds nodes by the string key on their VellixUILayoutElement
 * markers. Most tests query the tree that Tree assembles through Child; those that need a doubled
 * key, a marked root or a clone build their own. Single demands exactly one match below its scope,
 * FirstOrNone and FirstRequired take the earliest, All lists matches in search order, and KeyMap
 * gives the Rect of the first marker per key. Each test creates its own nodes, so no state passes
 * between them.
 */
using Engine;

namespace Quorel.Runtime.Tests;

public class VellixLayoutLookupTests
{
    /// <summary>
    /// root
    ///   a        "desk.pencil"
    ///     a1     "shared"         (inactive)
    ///   b        (inactive)
    ///     b1     "shared", "desk.eraser"
    ///   c        ""
    ///   d        no key
    /// </summary>
    private static (Node root, Node a, Node a1, Node b, Node b1, Node c) Tree()
    {
        var root = Node.CreateTemplate("root");
        var a = Child(root, "a", "desk.pencil");
        var a1 = Child(a, "a1", "shared");
        // a1 is switched off itself, while b1 below is off only through its parent b, so the
        // lookups are tested against both kinds of inactivity.
        a1.SetActive(false);
        var b = Child(root, "b");
        b.SetActive(false);
        var b1 = Child(b, "b1", "shared", "desk.eraser");
        var c = Child(root, "c", "");
        var d = Child(root, "d");
        // This marker's key is never assigned, which differs from c, where a key is assigned but
        // empty.
        d.AddComponent<VellixUILayoutElement>();
        return (root, a, a1, b, b1, c);
    }

    /// <summary>
    /// Adds one marker component per key, in argument order. Without keys the node gets no marker
    /// at all, as with b; repeating a key puts two equal markers on one node.
    /// </summary>
    private static Node Child(Node parent, string name, params string[] keys)
    {
        var node = new Node(name, parent);
        foreach (var key in keys)
        {
            node.AddComponent<VellixUILayoutElement>().key = key;
        }

        return node;
    }

    [Fact]
    public void single_finds_the_one_marked_node_even_under_an_inactive_parent()
    {
        var (root, a, _, _, b1, _) = Tree();
        Assert.Same(a, VellixLayoutLookup.Single(root, "desk.pencil"));
        // b1 carries "shared" on its first marker and "desk.eraser" on its second, so this passes
        // only if the markers after a node's first are examined too.
        Assert.Same(b1, VellixLayoutLookup.Single(root, "desk.eraser"));
    }

    /// <summary>
    /// "shared" sits on a1 and b1, and the message must give both paths in search order. The last
    /// two cases differ from a real key only by letter case or a trailing space, so matching has to
    /// be exact, with no trimming.
    /// </summary>
    [Theory]
    [InlineData("shared", "2 markers under \"root\" (\"root/a/a1\", \"root/b/b1\")")]
    [InlineData("desk.missing", "not found")]
    [InlineData("DESK.PENCIL", "not found")]
    [InlineData("desk.pencil ", "not found")]
    public void single_fails_on_none_or_several_and_names_the_key(string key, string expected)
    {
        var (root, _, _, _, _, _) = Tree();
        var error = Assert.Throws<InvalidOperationException>(() => VellixLayoutLookup.Single(root, key));
        Assert.Contains(expected, error.Message);
        Assert.Contains($"\"{key}\"", error.Message);
        Assert.Contains("root", error.Message);
    }

    [Fact]
    public void single_counts_two_markers_with_one_key_on_one_node()
    {
        var root = Node.CreateTemplate("root");
        var twice = Child(root, "twice", "desk.pencil", "desk.pencil");
        var error = Assert.Throws<InvalidOperationException>(() => VellixLayoutLookup.Single(root, "desk.pencil"));
        Assert.Contains("2 markers", error.Message);
        // The key set lists every matching marker, so it agrees with the count above.
        Assert.Equal([twice, twice], VellixLayoutLookup.All(root, "desk.pencil"));
    }

    [Fact]
    public void first_forms_take_depth_first_pre_order_and_differ_only_when_nothing_matches()
    {
        var (root, _, a1, _, _, _) = Tree();
        // a1 lies in the first child's subtree, so it precedes b1 although it is deeper.
        Assert.Same(a1, VellixLayoutLookup.FirstOrNone(root, "shared"));
        Assert.Same(a1, VellixLayoutLookup.FirstRequired(root, "shared"));
        Assert.Null(VellixLayoutLookup.FirstOrNone(root, "menu.logo"));
        var error = Assert.Throws<InvalidOperationException>(() => VellixLayoutLookup.FirstRequired(root, "Company phone"));
        Assert.Contains("\"Company phone\"", error.Message);
    }

    [Fact]
    public void the_scope_node_itself_is_searched_first()
    {
        var root = Node.CreateTemplate("root");
        root.AddComponent<VellixUILayoutElement>().key = "k";
        var child = Child(root, "child", "k");
        Assert.Same(root, VellixLayoutLookup.FirstOrNone(root, "k"));
        Assert.Equal([root, child], VellixLayoutLookup.All(root, "k"));
        // A narrower scope sees only its own subtree.
        Assert.Same(child, VellixLayoutLookup.Single(child, "k"));
    }

    [Fact]
    public void all_lists_every_match_in_search_order()
    {
        var (root, _, a1, _, b1, _) = Tree();
        Assert.Equal([a1, b1], VellixLayoutLookup.All(root, "shared"));
        // No match gives an empty result here, where Single and FirstRequired would throw.
        Assert.Empty(VellixLayoutLookup.All(root, "desk.shortcut.1"));
    }

    [Fact]
    public void key_map_holds_the_first_marker_of_each_key_and_skips_empty_and_missing_keys()
    {
        var (root, a, a1, _, b1, _) = Tree();
        var map = VellixLayoutLookup.KeyMap(root);
        // Sorting makes the comparison independent of the map's own order. The markers on c and d
        // would show up as extra entries if they were not skipped.
        Assert.Equal(["desk.eraser", "desk.pencil", "shared"], map.Keys.Order(StringComparer.Ordinal));
        Assert.Same(a.Rect, map["desk.pencil"]);
        // Both a1 and b1 carry "shared"; a1 comes first in search order, so its Rect is the one
        // kept.
        Assert.Same(a1.Rect, map["shared"]);
        Assert.Same(b1.Rect, map["desk.eraser"]);
        Assert.Empty(VellixLayoutLookup.KeyMap(Node.CreateTemplate("empty")));
    }

    [Fact]
    public void a_clone_with_cleared_keys_is_never_found_in_place_of_its_template()
    {
        var root = Node.CreateTemplate("root");
        var template = Child(root, "button", "Company phone/Internal company app/Back");
        var clone = Child(root, "clone", "Company phone/Internal company app/Back");
        Child(clone, "caption", "Company phone/Internal company app/Back/Caption");
        // Has to run before the lookups: until then button and clone share a key, and Single would
        // throw on two matches. The caption below the clone must be cleared as well, as the
        // FirstOrNone check shows.
        VellixLayoutLookup.ClearKeys(clone);
        Assert.Same(template, VellixLayoutLookup.Single(root, "Company phone/Internal company app/Back"));
        Assert.Null(VellixLayoutLookup.FirstOrNone(root, "Company phone/Internal company app/Back/Caption"));
        Assert.DoesNotContain("", VellixLayoutLookup.KeyMap(root).Keys);
        Assert.All(clone.GetComponentsInChildren<VellixUILayoutElement>(true), m => Assert.Equal("", m.key));
    }

    [Fact]
    public void an_empty_key_is_looked_up_like_any_other_but_never_mapped()
    {
        var (root, _, _, _, _, c) = Tree();
        // Single throws on two matches, so finding c also proves that d's unassigned key does not
        // count as an empty one.
        Assert.Same(c, VellixLayoutLookup.Single(root, ""));
    }
}
