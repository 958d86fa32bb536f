/*
 * Pins down what systems and renderers may rely on in a frame: the order of the passes around the
 * component updates, a version number that moves only on real changes, and how nested canvas
 * groups combine. Probe and Frame write into one shared list, so the order of its entries is the
 * order of the calls.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class FrameHookTests
{
    /// <summary>
    /// Takes part in all four passes. The draw entry includes the follower's width, which shows
    /// whether layout had settled by the time drawing began.
    /// </summary>
    private sealed class Probe : IInputPass, ILayoutPass, IMeshPass, IDrawPass
    {
        public readonly List<string> Log = new();
        public RectTransform? Follower, Leader;
        public int Events;
        public void ProcessInput(World world) { Log.Add("input"); Events += world.Input.PointerEvents.Count; }
        public void RunLayout(World world)
        {
            Log.Add("layout");
            // A layout pass that sizes one rectangle from another; the engine recomputes what it dirtied.
            if (Follower is not null && Leader is not null)
            {
                // With a leader of 200 by 100 this gives 100 by 50. The first write dirties the
                // follower, so the passes run a second time; that run writes the same size and the
                // phase ends.
                Follower.SizeDelta = Leader.Size * 0.5f;
            }
        }
        public void RebuildMeshes(World world) => Log.Add("meshes");
        public void Draw(World world) => Log.Add($"draw:{Follower?.Size.X}");
    }

    private sealed class Frame : Behaviour
    {
        public List<string>? Log;
        protected override void Update() => Log?.Add("update");
        protected override void LateUpdate() => Log?.Add("late");
    }

    [Fact]
    public void passes_run_in_frame_order_and_layout_settles_before_drawing()
    {
        using var host = new EngineTestHost(1000, 500);
        var probe = new Probe();
        host.World.AddSystem(probe);
        host.World.AddSystem(probe); // registering twice changes nothing
        var leader = new Node("Leader", host.CanvasNode).Rect;
        leader.SizeDelta = new Vector2(200, 100);
        var follower = new Node("Follower", host.CanvasNode).Rect;
        probe.Leader = leader;
        probe.Follower = follower;
        new Node("B").AddComponent<Frame>().Log = probe.Log;

        host.PointerDown(new Vector2(1, 1));
        host.Step();
        // The layout phase runs the passes again while they leave rectangles dirty.
        Assert.Equal(["input", "update", "late", "layout", "layout", "meshes", "draw:100"], probe.Log);
        Assert.Equal(1, probe.Events);
        Assert.Same(probe, host.GetSystem<Probe>());

        probe.Log.Clear();
        // The follower already has its size, so the layout pass dirties nothing and runs once.
        host.Step();
        Assert.Equal(["input", "update", "late", "layout", "meshes", "draw:100"], probe.Log);

        host.World.RemoveSystem(probe);
        probe.Log.Clear();
        host.Step();
        Assert.Equal(["update", "late"], probe.Log);
        Assert.Null(host.GetSystem<Probe>());
    }

    [Fact]
    public void version_moves_only_with_changes()
    {
        using var host = new EngineTestHost();
        var node = new Node("N", host.CanvasNode);
        var group = node.AddComponent<CanvasGroup>();
        // The first frame settles the new nodes, so that this work is not mistaken for a change
        // after the version is read.
        host.Step();
        var v = host.World.Version;
        host.Step(3);
        Assert.Equal(v, host.World.Version);
        group.Alpha = 0.5f;
        Assert.NotEqual(v, host.World.Version);
        v = host.World.Version;
        // Neither line changes anything: the alpha already has this value and the node is already
        // active.
        group.Alpha = 0.5f;
        node.SetActive(true);
        Assert.Equal(v, host.World.Version);
        node.SetActive(false);
        Assert.NotEqual(v, host.World.Version);
    }

    [Fact]
    public void canvas_group_queries_combine_up_to_an_ignoring_group()
    {
        using var host = new EngineTestHost();
        var outer = new Node("Outer", host.CanvasNode);
        var og = outer.AddComponent<CanvasGroup>();
        og.Alpha = 0.5f;
        og.Interactable = false;
        var mid = new Node("Mid", outer);
        var mg = mid.AddComponent<CanvasGroup>();
        mg.Alpha = 0.5f;
        var leaf = new Node("Leaf", mid);
        // Alphas multiply on the way up, 0.5 * 0.5 = 0.25, while a single group that is not
        // interactable is enough to switch the leaf off.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(leaf));
        Assert.False(CanvasGroup.IsInteractable(leaf));
        Assert.True(CanvasGroup.BlocksRaycastsAt(leaf));

        mg.IgnoreParentGroups = true;
        // The climb now ends at the middle group, so only its own 0.5 counts and the outer group's
        // Interactable no longer matters.
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf));
        Assert.True(CanvasGroup.IsInteractable(leaf));

        mg.Enabled = false; // a disabled group does not count, nor does it stop the climb
        // Again 0.5, but now from the outer group; the Interactable check below tells the two
        // cases apart.
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf));
        Assert.False(CanvasGroup.IsInteractable(leaf));
        og.BlocksRaycasts = false;
        Assert.False(CanvasGroup.BlocksRaycastsAt(leaf));
    }
}
