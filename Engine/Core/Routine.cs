/*
 * Drives an iterator as a coroutine. Step advances the body until it yields something to wait for
 * and records that wait as a time or another routine; RoutineRunner then polls IsReady each frame
 * before stepping again. Nested iterators run on an explicit stack, and finishing, failing and
 * stopping all end in Stop.
 */
using System.Collections;

namespace Engine;

/// <summary>A running resumable routine (see <see cref="Behaviour.StartRoutine"/>).</summary>
public sealed class Routine
{
    private IEnumerator current;
    private Stack<IEnumerator>? outer;
    /// <summary>
    /// Negative infinity passes the time test at any clock value, so a plain yield waits only for
    /// the next frame.
    /// </summary>
    private double resumeAt = double.NegativeInfinity;
    private Routine? awaited;
    /// <summary>
    /// Lets RoutineRunner skip a routine already stepped in the current frame.
    /// </summary>
    internal int LastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        current = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True until the routine finished, failed or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        outer?.Clear();
        awaited = null;
        Owner.ForgetRoutine(this);
    }

    /// <summary>
    /// A routine that failed or was stopped also releases the one awaiting it, since only IsRunning
    /// is checked.
    /// </summary>
    internal bool IsReady(double now) =>
        now >= resumeAt && (awaited is null || !awaited.IsRunning);

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step(World world)
    {
        LastStepFrame = world.FrameCount;
        resumeAt = double.NegativeInfinity;
        awaited = null;
        while (IsRunning)
        {
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                Stop();
                world.ReportException(ex, Owner);
                return;
            }
            if (!IsRunning)
            {
                return; // stopped from inside its own body
            }

            if (!moved)
            {
                if (outer is { Count: > 0 })
                {
                    // The caller resumes past its yield within the same step, costing no extra
                    // frame.
                    current = outer.Pop();
                    continue;
                }
                Stop();
                return;
            }
            switch (current.Current)
            {
                case null:
                    return;
                case WaitRealSeconds wait:
                    // At Now 10 with Seconds 0.5, it resumes in the first routine phase that reads
                    // 10.5 or later.
                    resumeAt = world.Clock.Now + wait.Seconds;
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    awaited = other;
                    return;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(current);
                    current = nested;
                    continue;
                default:
                    // Anything else waits one frame, like null.
                    return;
            }
        }
    }
}
