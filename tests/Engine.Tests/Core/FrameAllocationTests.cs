/*
 * Checks that steady frames allocate no managed memory: 500 components, each with an update, a
 * late update and an endless routine, run for 100 frames between two readings of the thread's
 * allocation counter.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Frames;
        protected override void Start() => StartRoutine(Loop());
        protected override void Update() => Frames++;
        protected override void LateUpdate()
        {
            if (Input.GetKeyDown(Key.Space))
            {
                Frames += 1000;
            }
        }
        /// <summary>
        /// Yielding null resumes the routine without boxing a value, which would itself count as an
        /// allocation.
        /// </summary>
        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void steady_frames_allocate_nothing()
    {
        using var host = new EngineTestHost(1280, 720, referenceResolution: new Vector2(1920, 1080));
        for (var i = 0; i < 50; i++)
        {
            var panel = new Node("Panel" + i, host.CanvasNode);
            panel.Rect.StretchToParent();
            panel.AddComponent<CanvasGroup>();
            for (var j = 0; j < 10; j++)
            {
                new Node("Item" + j, panel).AddComponent<Busy>();
            }
        }
        host.Step(5); // warm up: starts, first layout, lists at their size

        // The counter is a running total for this thread, so a garbage collection in between
        // cannot lower it and hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
