/*
 * Replaces the host's scripted input with real raylib input and uses the xdotool program to send
 * mouse and key events to the test window. A press and its release are sent while no frame runs,
 * so both are waiting when the next frame polls. Frames are then run by hand and the button's
 * clicks, or the key states seen after each frame, are counted against the number sent. The window
 * is shared with other tests, so the scripted input is put back in a finally block.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Clicks and key presses sent to the real window from outside, faster than its frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests(WindowFixture fixture)
{
    private void Xdotool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The window may be on a display the fixture started itself, so the child process must be
        // told which one to use.
        start.Environment["DISPLAY"] = fixture.Display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained, so a full
        // pipe on either side cannot stall the child.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
    }

    [SkippableFact]
    public void clicks_whose_press_and_release_reach_the_window_between_two_frames_all_press_the_button()
    {
        var driver = fixture.Fresh();
        var xdotool = TestPaths.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (Debian package xdotool)");
        Assert.True(GlfwButtonTap.Installed, "the button tap is not installed on the window");
        var host = driver.Host;
        var box = Scenes.Box(Scenes.Canvas(), "OK", new Rect(0, 0, host.Width, host.Height), new Color(1, 1, 1, 1));
        var clicks = 0;
        box.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var scripted = host.RawInput;
        host.RawInput = new RaylibInput();
        try
        {
            // %1 stands for the first window the search found. The box fills the whole window, so
            // the point 100, 100 lies on the button and the later clicks need no position.
            Xdotool(xdotool!, "search", "--sync", "--onlyvisible", "--name", "Quorel window tests",
                "mousemove", "--window", "%1", "100", "100");
            host.RunFrame();
            host.RunFrame();
            const int sent = 20;
            for (var i = 0; i < sent; i++)
            {
                // No frame runs while xdotool works: the press and the release wait for the same poll.
                Xdotool(xdotool!, "mousedown", "1", "mouseup", "1");
                host.RunFrame();
                host.RunFrame();
            }

            Assert.Equal(sent, clicks);
        }
        finally
        {
            host.RawInput = scripted;
        }
    }

    [SkippableFact]
    public void key_presses_whose_press_and_release_reach_the_window_between_two_frames_all_go_down_and_a_quick_ctrl_chord_holds_ctrl()
    {
        var driver = fixture.Fresh();
        var xdotool = TestPaths.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (Debian package xdotool)");
        var host = driver.Host;
        var scripted = host.RawInput;
        host.RawInput = new RaylibInput();
        try
        {
            Xdotool(xdotool!, "search", "--sync", "--onlyvisible", "--name", "Quorel window tests", "windowfocus", "--sync", "%1");
            host.RunFrame();
            host.RunFrame();
            const int sent = 10;
            int presses = 0, chords = 0, heldAfter = 0;
            for (var i = 0; i < sent; i++)
            {
                // No frame runs while xdotool works: every press and release of a round wait for the same
                // poll, which the second frame after it maps.
                Xdotool(xdotool!, "keydown", "a", "keyup", "a");
                // A key-down is a one-frame state, so it is sampled after both frames and summed;
                // a press seen twice would break the total as surely as a lost one.
                for (var frame = 0; frame < 2; frame++)
                {
                    host.RunFrame();
                    presses += Input.GetKeyDown(Key.A) ? 1 : 0;
                }
                heldAfter += Input.GetKey(Key.A) ? 1 : 0;

                Xdotool(xdotool!, "keydown", "ctrl", "keydown", "z", "keyup", "z", "keyup", "ctrl");
                for (var frame = 0; frame < 2; frame++)
                {
                    host.RunFrame();
                    // Counts only if Ctrl is held in the very frame in which Z goes down, although
                    // both were released before any frame ran.
                    chords += Input.GetKeyDown(Key.Z) && Input.CtrlHeld ? 1 : 0;
                }
                // The release is checked one frame after those in which the chord is counted.
                host.RunFrame();
                heldAfter += Input.CtrlHeld || Input.GetKey(Key.Z) ? 1 : 0;
            }

            Assert.Equal((sent, sent, 0), (presses, chords, heldAfter));
        }
        finally
        {
            host.RawInput = scripted;
        }
    }
}
