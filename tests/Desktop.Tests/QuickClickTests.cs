/*
 * Checks that a click counts even when its press and release both arrive between two frames. The
 * test fills the window with a button, swaps the host's scripted input for raylib's real input and
 * sends clicks from an xdotool process, running frames by hand only after each process has ended.
 * It is skipped where xdotool is not installed.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Clicks sent to the real window from outside, faster than its frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests(WindowFixture fixture)
{
    private void Xdotool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = fixture.Display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Read in the background while standard output is drained, so the child cannot block on a
        // full error pipe.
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
        // Covers the whole window, so the pointer at (100, 100) is over the button.
        var box = Scenes.Box(Scenes.Canvas(), "OK", new Rect(0, 0, host.Width, host.Height), new Color(1, 1, 1, 1));
        var clicks = 0;
        box.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var scripted = host.RawInput;
        host.RawInput = new RaylibInput();
        try
        {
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
            // The host is shared with other tests through the fixture, and those expect the
            // scripted input.
            host.RawInput = scripted;
        }
    }
}
