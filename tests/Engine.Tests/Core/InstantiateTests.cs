/*
 * Pins down what Instantiate copies. Stored fields are copied deeply, references that point into
 * the copied subtree are redirected to the matching copies, references to anything outside stay as
 * they are, and run-time state such as listeners starts anew. Holder gathers these kinds of
 * fields, and the tests compare a copy with its source by identity, because an equal value would
 * not show which object a reference leads to.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Mixes both kinds in one object: the public label must reach the copy, while the list of
    /// actions must not.
    /// </summary>
    public sealed class Listeners
    {
        // Run-time listeners: a private, unmarked field is not stored and not copied.
        private readonly List<Action> actions = new();
        public string label = "";
        public void Add(Action a) => actions.Add(a);
        public int Count => actions.Count;
    }

    public sealed class Slot
    {
        public Node? target;
        public List<Component?> parts = new();
    }

    /// <summary>
    /// Has references held directly, in a nested object, in a list and in an array, so that
    /// remapping is tried at each depth. The private field is copied because of its Stored mark,
    /// and the public one is left out because of NotStored.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Node? inside;
        public Holder? sibling;
        public Node? outside;
        public RectTransform? rect;
        public Slot slot = new();
        public Slot[] slots = [];
        public Listeners onClick = new();
        public UiEvent onChanged = new();
        public Color tint;
        [Stored] private int secret;
        [NotStored] public int runtimeOnly;
        public int Secret { get => secret; set => secret = value; }
    }

    [Fact]
    public void references_inside_the_subtree_are_remapped_and_outside_ones_kept()
    {
        using var host = new EngineTestHost();
        var outside = new Node("Outside");
        var root = new Node("Root");
        var child = new Node("Child", root);
        var grandchild = new Node("Grandchild", child);
        var h = root.AddComponent<Holder>();
        var h2 = grandchild.AddComponent<Holder>();
        h.inside = grandchild;
        h.sibling = h2;
        h.outside = outside;
        h.rect = child.Rect;
        h.slot.target = child;
        // One list gets a component from inside the subtree and one from outside, so remapping has
        // to decide for each element and not for the list as a whole.
        h.slot.parts.Add(h2);
        h.slot.parts.Add(outside.Rect);
        h.slots = [new Slot { target = root }];
        h.onClick.label = "go";
        h.onClick.Add(() => { });
        h.onChanged.AddListener(() => { });
        h.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        h.Secret = 7;
        h.runtimeOnly = 99;
        child.SetActive(false);
        child.Rect.AnchoredPosition = new Vector2(3, 4);

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Find("Child")!;
        var copyGrand = copy.Find("Child/Grandchild")!;

        Assert.NotSame(root, copy);
        Assert.Same(copyGrand, ch.inside);
        Assert.Same(copyGrand.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        Assert.Same(copyChild.Rect, ch.rect);
        Assert.NotSame(h.slot, ch.slot);
        Assert.Same(copyChild, ch.slot.target);
        Assert.Same(copyGrand.GetComponent<Holder>(), ch.slot.parts[0]);
        Assert.Same(outside.Rect, ch.slot.parts[1]);
        // The root counts as part of its own subtree, so a reference to it leads to the new root.
        Assert.Same(copy, ch.slots[0].target);
        Assert.NotSame(h.slots, ch.slots);
        Assert.Equal("go", ch.onClick.label);
        Assert.Equal(0, ch.onClick.Count); // listeners are run-time state
        Assert.NotSame(h.onChanged, ch.onChanged);
        Assert.Equal(0, ch.onChanged.ListenerCount);
        Assert.Equal(1, h.onClick.Count);
        Assert.Equal(h.tint, ch.tint);
        Assert.Equal(7, ch.Secret);
        // The source holds 99; the copy has the field's default because the value was never
        // carried over.
        Assert.Equal(0, ch.runtimeOnly);
        Assert.False(copyChild.ActiveSelf);
        Assert.Equal(new Vector2(3, 4), copyChild.Rect.AnchoredPosition);

        // The original is untouched.
        Assert.Same(grandchild, h.inside);
        Assert.Same(child, h.slot.target);
    }

    [Fact]
    public void instantiate_under_a_parent_places_the_copy_last()
    {
        using var host = new EngineTestHost();
        var parent = new Node("Parent");
        var first = new Node("Panel", parent);
        _ = new Node("Other", parent);
        var copy = EngineObject.Instantiate(first, parent);
        Assert.Same(parent, copy.Parent);
        // The copy goes behind Panel at 0 and Other at 1. Its name stays the same, so siblings can
        // share a name and only the index tells them apart; moving it to index 1 sets it right
        // behind its source.
        Assert.Equal(2, copy.SiblingIndex);
        Assert.Equal("Panel", copy.name);
        copy.SetSiblingIndex(first.SiblingIndex + 1);
        Assert.Equal(["Panel", "Panel", "Other"], parent.Children.Select(n => n.name));
    }

    [Fact]
    public void instantiating_a_component_returns_the_copys_component()
    {
        using var host = new EngineTestHost();
        var root = new Node("Root");
        var inner = new Node("Inner", root).AddComponent<Holder>();
        // Passing a component copies the node it sits on with everything below, and the result is
        // the matching component on the new node. Root is not copied.
        var copy = EngineObject.Instantiate(inner);
        Assert.NotSame(inner, copy);
        Assert.Equal("Inner", copy.Node.name);
        Assert.Null(copy.Node.Parent); // only the component's own node subtree is copied
    }

    [Fact]
    public void keep_world_position_copies_the_world_pose()
    {
        using var host = new EngineTestHost(1000, 1000);
        var a = new Node("A", host.CanvasNode);
        a.Rect.AnchoredPosition = new Vector2(100, 0);
        var b = new Node("B", host.CanvasNode);
        b.Rect.AnchoredPosition = new Vector2(-100, 0);
        b.Rect.Rotation = 90;
        // The new parent is turned by 90 degrees and the source by 0, so the copy needs a local
        // rotation of 0 - 90 = -90 to keep its world pose.
        var copy = EngineObject.Instantiate(a, b, keepWorldPosition: true);
        Assert.True(Vector2.Distance(a.Rect.Position, copy.Rect.Position) < 1e-3f);
        Assert.Equal(-90f, copy.Rect.Rotation, 3);
    }
}
