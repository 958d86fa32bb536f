/*
 * Pins down when routines run within a frame, what they can wait for and what ends them. Tests
 * hand an iterator to a Runner, whose Start launches it, and then step an EngineTestHost frame by
 * frame on a clock the test controls. The order of log entries, the tick counts and the clock
 * stamps show when each part of the iterator ran. The last test covers the frame and real-time
 * clocks that such waits depend on.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Body must be set before the first step, because Start reads it once. Running keeps the
    /// handle so that a test can stop the routine or ask whether it has ended.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Runner, IEnumerator>? Body;
        public Routine? Running;
        protected override void Start()
        {
            if (Body is not null)
            {
                Running = StartRoutine(Body(this));
            }
        }
        protected override void Update() => Log.Add($"update@{Time.FrameCount}");
        protected override void LateUpdate() => Log.Add($"late@{Time.FrameCount}");
    }

    private static Runner Make(Func<Runner, IEnumerator> body)
    {
        var r = new Node("R").AddComponent<Runner>();
        r.Body = body;
        return r;
    }

    [Fact]
    public void routine_runs_at_once_then_resumes_between_update_and_late_update()
    {
        using var host = new EngineTestHost();
        var r = Make(self => Body(self));
        static IEnumerator Body(Runner self)
        {
            self.Log.Add($"first@{Time.FrameCount}");
            yield return null;
            self.Log.Add($"second@{Time.FrameCount}");
            yield return null;
            self.Log.Add($"third@{Time.FrameCount}");
        }
        host.Step(3);
        // The first part runs inside Start, so it comes before the first update. Each later part
        // runs after that frame's update and before its late update.
        Assert.Equal(["first@1", "update@1", "late@1",
                      "update@2", "second@2", "late@2",
                      "update@3", "third@3", "late@3"], r.Log);
        Assert.False(r.Running!.IsRunning);
    }

    [Fact]
    public void real_time_waits_resume_once_the_time_has_passed()
    {
        using var host = new EngineTestHost();
        var stamps = new List<double>();
        Make(_ => Poll());
        IEnumerator Poll()
        {
            for (var i = 0; i < 3; i++)
            {
                stamps.Add(host.Clock.Now);
                yield return new WaitRealSeconds(0.08f);
            }
            stamps.Add(host.Clock.Now);
        }
        // Three frames of 0.03 s are the first to cover 0.08 s, so the stamps fall near 0.03,
        // 0.12, 0.21 and 0.30, within the 0.36 s that 12 steps give.
        host.FrameSeconds = 0.03;
        host.Step(12);
        // Started at 0.03; each wait ends at the first frame at least 0.08 s later (0.03 steps).
        Assert.Equal(4, stamps.Count);
        for (var i = 1; i < stamps.Count; i++)
        {
            var gap = stamps[i] - stamps[i - 1];
            // A wait may overshoot by at most one frame; the tiny margin absorbs floating-point
            // rounding.
            Assert.InRange(gap, 0.08 - 1e-9, 0.08 + 0.03 + 1e-9);
        }
    }

    [Fact]
    public void zero_wait_resumes_next_frame_and_long_frames_resume_once()
    {
        using var host = new EngineTestHost();
        var log = new List<int>();
        Make(_ => Body());
        IEnumerator Body()
        {
            log.Add(Time.FrameCount);
            // A wait of zero still gives up the current frame: the next entry is frame 2, not a
            // second 1.
            yield return new WaitRealSeconds(0);
            log.Add(Time.FrameCount);
            yield return new WaitRealSeconds(5);
            log.Add(Time.FrameCount);
        }
        host.Step(2);
        Assert.Equal([1, 2], log);
        host.StepWithDelta(60); // one long frame covers the whole wait
        Assert.Equal([1, 2, 3], log);
    }

    [Fact]
    public void nested_routines_and_awaited_routines_run_to_the_end()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        var r = Make(self => Outer(self));
        IEnumerator Inner(string tag)
        {
            log.Add(tag + "1");
            yield return null;
            log.Add(tag + "2");
        }
        IEnumerator Outer(Runner self)
        {
            // Yielding an iterator runs it in place, while yielding a Routine waits for one
            // started on its own. Either way the outer body goes on only after the inner one has
            // finished.
            yield return Inner("n");
            var other = self.StartRoutine(Inner("o"));
            yield return other;
            log.Add("done");
        }
        host.Step(5);
        Assert.Equal(["n1", "n2", "o1", "o2", "done"], log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void routines_stop_when_their_behaviour_stops_being_live(string how)
    {
        using var host = new EngineTestHost();
        var ticks = 0;
        var r = Make(_ => Forever());
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.Step(3);
        Assert.Equal(3, ticks);
        // Each case ends the routine between frames, after three ticks.
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": r.Node.SetActive(false); break;
            case "destroy": EngineObject.Destroy(r.Node); break;
            case "stop": r.StopRoutine(r.Running); break;
        }
        host.Step(3);
        // A destroyed node keeps running until the end of the frame in which it was destroyed.
        Assert.Equal(how == "destroy" ? 4 : 3, ticks);
        Assert.False(r.Running!.IsRunning);
        if (how == "disable")
        {
            r.Enabled = true; // re-enabling does not resume a stopped routine
            host.Step(2);
            Assert.Equal(3, ticks);
        }
    }

    [Fact]
    public void a_failing_routine_is_reported_and_ends()
    {
        using var host = new EngineTestHost();
        // The exception is expected here, so the host has to collect it rather than fail the test.
        host.FailOnException = false;
        var r = Make(_ => Fails());
        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("template node missing");
        }
        host.Step(3);
        Assert.Single(host.Exceptions);
        Assert.False(r.Running!.IsRunning);
        // The routine threw in frame 2, yet the behaviour still gets its late update in frame 3.
        Assert.Contains("late@3", r.Log);
    }

    [Fact]
    public void starting_a_routine_on_an_inactive_behaviour_fails()
    {
        using var host = new EngineTestHost();
        var node = new Node("N");
        var r = node.AddComponent<Runner>();
        node.SetActive(false);
        // The failure comes from the StartRoutine call itself, not from a later frame.
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Empty()));
        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void time_reports_frame_duration_and_real_time()
    {
        using var host = new EngineTestHost();
        host.StepWithDelta(0.5);
        // The first frame has no earlier one to measure from, so its duration is 0 although the
        // clock moved by 0.5.
        Assert.Equal(0f, Time.UnscaledDeltaTime); // first frame
        host.StepWithDelta(0.25);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.75f, Time.UnscaledTime, 5);
        // The clock moves on without a frame: UnscaledTime stays at the last frame's 0.5 + 0.25 =
        // 0.75, while RealtimeSinceStartup follows the clock to 1.75.
        host.Clock.Advance(1);
        Assert.Equal(0.75f, Time.UnscaledTime, 5);
        Assert.Equal(1.75f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(2, Time.FrameCount);
    }
}
