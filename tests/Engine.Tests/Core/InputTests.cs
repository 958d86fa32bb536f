/*
 * Checks how queued input becomes the state that components poll. Events sent through the host
 * wait until the next Step, which turns them into that frame's events and typed text, while held
 * keys and touches carry over from frame to frame.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Logs each answer with its frame number, so the expected list also shows in which frame a
    /// press, hold or release was seen.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Z))
            {
                Log.Add($"down@{Time.FrameCount}");
            }

            if (Input.GetKey(Key.Z))
            {
                Log.Add($"held@{Time.FrameCount}");
            }

            if (Input.GetKeyUp(Key.Z))
            {
                Log.Add($"up@{Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void key_down_is_one_frame_and_held_lasts_until_release()
    {
        using var host = new EngineTestHost();
        var w = new Node("W").AddComponent<KeyWatcher>();
        host.KeyDown(Key.Z);
        host.Step(2);
        host.Input.QueueKeyDown(Key.Z, repeat: true); // a repeat is no new press
        host.Step();
        host.KeyUp(Key.Z);
        host.Step();
        Assert.Equal(["down@1", "held@1", "held@2", "held@3", "up@4"], w.Log);
        // The list holds the last frame's events only, so the earlier press and repeat are gone.
        Assert.Equal([new KeyInputEvent(Key.Z, false, false)], host.Input.KeyEvents);

        // Pressed and released between two frames still counts as pressed in that frame.
        w.Log.Clear();
        host.KeyDown(Key.Z);
        host.KeyUp(Key.Z);
        host.Step();
        // No held entry appears, because GetKey reports the state after the whole queue was
        // applied, and by then the key is up.
        Assert.Equal(["down@5", "up@5"], w.Log);
    }

    [Fact]
    public void pointer_events_and_touch_count_follow_the_queue()
    {
        using var host = new EngineTestHost();
        host.PointerDown(new Vector2(10, 10), pointerId: 0);
        host.PointerDown(new Vector2(20, 20), pointerId: 1);
        host.Step();
        Assert.Equal(2, host.Input.TouchCount);
        Assert.Equal(2, host.Input.PointerEvents.Count);
        // The pointer id tells the fingers apart: one moves, the other lifts, and the touch count
        // falls from 2 to 1.
        host.PointerMove(new Vector2(30, 30), pointerId: 1);
        host.PointerUp(new Vector2(12, 12), pointerId: 0);
        host.Step();
        Assert.Equal(1, host.Input.TouchCount);
        Assert.Equal([PointerEventType.Move, PointerEventType.Up], host.Input.PointerEvents.Select(e => e.Type));
        host.Step();
        Assert.Empty(host.Input.PointerEvents);
        Assert.Single(host.Input.Pointers, p => p.Kind == PointerKind.Touch); // finger 1 still down

        host.Scroll(new Vector2(5, 5), new Vector2(0, 2));
        host.PointerMove(new Vector2(7, 8));
        host.TypeText("门窗");
        host.Step();
        Assert.Equal(new Vector2(0, 2), host.Input.ScrollDelta);
        Assert.Equal(new Vector2(7, 8), host.Input.MousePosition);
        Assert.Equal("门窗", host.Input.TypedText);
        // A frame without input clears typed text and scrolling, which belong to a single frame.
        host.Step();
        Assert.Equal("", host.Input.TypedText);
        Assert.Equal(Vector2.Zero, host.Input.ScrollDelta);
    }
}
