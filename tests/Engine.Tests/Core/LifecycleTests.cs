/*
 * Pins down when Behaviour callbacks run: on creation, on activation, in each phase of a frame and
 * on destruction. Recorder writes its callbacks as text into a list, and the tests compare whole
 * lists, so a missing, extra or reordered call fails them. Plain counts updates where the order
 * does not matter. Frames advance only through host.Step() or world.Tick(), so what is logged
 * before that call ran synchronously.
 */
namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every callback as "name.Callback".</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>Run-time only (a delegate and a list of records are not what scene data holds).</summary>
        [ThreadStatic] public static List<string>? Sink;
        /// <summary>
        /// Takes precedence over Sink once set. It suits a component the test can reach directly,
        /// while Sink catches callbacks that run before the test holds the instance.
        /// </summary>
        [NotStored] public List<string>? Log;
        public Action<Recorder>? OnUpdateDo;
        /// <summary>
        /// With neither list set the callback goes unrecorded. In the expected texts the part
        /// before the dot is the name of the node the recorder sits on.
        /// </summary>
        private void Add(string what) => (Log ?? Sink)?.Add($"{name}.{what}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        /// <summary>
        /// The entry is written before the hook runs, so it is present even when the hook throws.
        /// </summary>
        protected override void Update() { Add("Update"); OnUpdateDo?.Invoke(this); }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    private sealed class Plain : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// On an active node the returned recorder's log starts empty and its first entry is Start.
    /// Under an inactive parent Awake and OnEnable are still to come, so they do land in the log.
    /// </summary>
    private static Recorder Add(Node node, List<string> log)
    {
        // Awake/OnEnable run inside AddComponent, before Log could be set; build detached then attach.
        var r = node.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void callbacks_run_in_frame_order()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        Recorder.Sink = log;
        var template = Node.CreateTemplate("T");
        var original = template.AddComponent<Recorder>();
        // A separate list on the original shows where entries go: had the copy inherited this
        // list, its callbacks would appear here and not in Sink.
        original.Log = new List<string>();
        Assert.Empty(log); // templates get no callbacks

        var node = EngineObject.Instantiate(template);
        // Both callbacks have run by the time Instantiate returns, since no frame has been stepped
        // yet.
        Assert.Equal(["T.Awake", "T.OnEnable"], log);
        Assert.Empty(original.Log);
        // Only stored fields are copied: the [NotStored] list stays behind.
        Assert.Null(node.GetComponent<Recorder>()!.Log);

        log.Clear();
        host.Step(2);
        // Start comes once, ahead of the first Update, and the second frame holds only the two
        // update phases.
        Assert.Equal(["T.Start", "T.Update", "T.LateUpdate", "T.Update", "T.LateUpdate"], log);
    }

    [Fact]
    public void inactive_parents_defer_awake_and_start_until_activation()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        var parent = new Node("P");
        // Deactivation has to come before the component is added, otherwise Awake would run inside
        // AddComponent and nothing would be deferred.
        parent.SetActive(false);
        var child = new Node("C", parent);
        var r = Add(child, log);
        r.Log = log;
        host.Step();
        Assert.Empty(log);
        // The child's own flag stays true. It is inactive only through its parent, which is why
        // activating the parent is enough to wake it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // Activation itself runs Awake and OnEnable. Start waits for the next frame.
        Assert.Equal(["C.Awake", "C.OnEnable"], log);
        host.Step();
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate"], log);

        log.Clear();
        parent.SetActive(false);
        host.Step();
        Assert.Equal(["C.OnDisable"], log);

        log.Clear();
        parent.SetActive(true); // no second Awake or Start
        host.Step();
        Assert.Equal(["C.OnEnable", "C.Update", "C.LateUpdate"], log);
    }

    [Fact]
    public void disabled_behaviour_is_awoken_but_not_started_or_updated()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        Recorder.Sink = log;
        var node = Node.CreateTemplate("N");
        // Enabled is stored data, so the copy made below is already disabled when it awakes.
        node.AddComponent<Recorder>().Enabled = false;
        var copy = EngineObject.Instantiate(node).GetComponent<Recorder>()!;
        host.Step();
        // Awake depends on the node being active, not on Enabled. The remaining callbacks are held
        // back until the behaviour is enabled.
        Assert.Equal(["N.Awake"], log);
        log.Clear();
        Assert.False(copy.IsActiveAndEnabled);
        copy.Enabled = true;
        host.Step();
        Assert.Equal(["N.OnEnable", "N.Start", "N.Update", "N.LateUpdate"], log);
    }

    [Fact]
    public void behaviour_added_during_update_starts_next_frame()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        var first = new Node("First");
        var r = Add(first, log);
        Recorder? added = null;
        r.OnUpdateDo = self =>
        {
            // The hook runs again in the second frame. Without this guard it would create another
            // node there and the expected list would no longer match.
            if (added is not null)
            {
                return;
            }

            var n = new Node("Second");
            added = n.AddComponent<Recorder>();
            added.Log = log;
        };
        host.Step();
        Assert.Equal(["First.Start", "First.Update", "First.LateUpdate"], log);
        log.Clear();
        host.Step();
        // Second missed the whole frame it was created in. Now its Start runs ahead of the
        // updates, and the update phases visit First before Second, in order of creation.
        Assert.Equal(["Second.Start", "First.Update", "Second.Update", "First.LateUpdate", "Second.LateUpdate"], log);
    }

    [Fact]
    public void destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        var parent = new Node("P");
        var child = new Node("C", parent);
        Add(parent, log);
        Add(child, log);
        host.Step();
        log.Clear();

        // Destroy only marks the node. Until the frame ends it stays alive, remains among the
        // scene's roots and gets no callbacks on account of the request.
        EngineObject.Destroy(parent);
        Assert.True(parent.Alive());
        Assert.True(parent.IsDestroyPending);
        Assert.Same(parent, host.World.ActiveScene.RootNodes.First(n => n.name == "P"));
        Assert.Empty(log);

        host.Step();
        // The frame still updates it; at its end, OnDisable for the subtree, then OnDestroy.
        Assert.Equal(["P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
            "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], log);
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        // Either outcome is accepted for a dead node: the component is gone, or it is still
        // returned but no longer alive.
        Assert.True(child.GetComponent<Recorder>() is null || !child.GetComponent<Recorder>().Alive());
        Assert.DoesNotContain(parent, host.World.ActiveScene.RootNodes);
        Assert.Null(host.World.FindFirst<Recorder>(true));

        log.Clear();
        host.Step();
        Assert.Empty(log);
        EngineObject.Destroy(parent); // destroying again does nothing
        EngineObject.Destroy(null);
    }

    [Fact]
    public void destroying_a_component_removes_it_from_its_node()
    {
        using var host = new EngineTestHost();
        var node = new Node("N");
        var plain = node.AddComponent<Plain>();
        host.Step();
        EngineObject.Destroy(plain);
        Assert.Same(plain, node.GetComponent<Plain>());
        host.Step();
        Assert.Null(node.GetComponent<Plain>());
        Assert.False(plain.Alive());
        // One update comes from the frame before Destroy and one from the frame at whose end the
        // component was removed.
        Assert.Equal(2, plain.Updates);
        // A node's RectTransform cannot be destroyed on its own. The call throws at once and does
        // not wait for the end of the frame.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(node.Rect));
    }

    [Fact]
    public void on_destroy_may_destroy_more_in_the_same_flush()
    {
        using var host = new EngineTestHost();
        var other = new Node("Other");
        var node = new Node("N");
        node.AddComponent<DestroysOnDestroy>().Target = other;
        host.Step();
        EngineObject.Destroy(node);
        host.Step();
        // Other is requested only while N is being destroyed, yet one Step has to remove both. A
        // flush that handled just the requests known at its start would leave Other alive.
        Assert.False(node.Alive());
        Assert.False(other.Alive());
    }

    /// <summary>
    /// Issues a further destroy request from inside the end-of-frame flush.
    /// </summary>
    private sealed class DestroysOnDestroy : Behaviour
    {
        public Node? Target;
        protected override void OnDestroy() => Destroy(Target);
    }

    [Fact]
    public void exceptions_in_callbacks_are_reported_and_the_frame_goes_on()
    {
        using var host = new EngineTestHost();
        // With this off the host collects exceptions in host.Exceptions. With it on, as at the end
        // of the test, Step itself throws.
        host.FailOnException = false;
        var log = new List<string>();
        var bad = Add(new Node("Bad"), log);
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        // Good is created after Bad and so updates after it. Its count of 2 shows that the frame
        // carried on past the throw both times.
        var good = new Node("Good").AddComponent<Plain>();
        host.Step(2);
        Assert.Equal(2, good.Updates);
        Assert.Equal(2, host.Exceptions.Count);
        Assert.Equal("boom", host.Exceptions[0].Message);

        host.ClearExceptions();
        host.FailOnException = true;
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }

    [Fact]
    public void only_types_that_override_update_are_visited()
    {
        using var host = new EngineTestHost();
        // Only the difference is checked. CanvasGroup must add nothing to the count and Plain,
        // which overrides Update, must add one.
        var before = host.World.UpdaterCount;
        new Node("A").AddComponent<CanvasGroup>();
        new Node("B").AddComponent<Plain>();
        Assert.Equal(before + 1, host.World.UpdaterCount);
    }
}

public class ExceptionLoggingTests
{
    /// <summary>
    /// Fails in Start, so the exception arises inside Tick and not inside AddComponent.
    /// </summary>
    private sealed class Throws : Behaviour
    {
        protected override void Start() => throw new InvalidOperationException("start failed");
    }

    [Fact]
    public void a_world_logs_callback_failures_by_default()
    {
        // Uses a bare World because EngineTestHost handles exceptions in its own way, which would
        // hide the default under test.
        using var world = new World(new ManualClock());
        using var capture = Log.Capture();
        new Node("N").AddComponent<Throws>();
        world.Tick();
        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Equal("start failed", entry.Exception!.Message);
    }
}
