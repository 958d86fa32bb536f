using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Quorel.Game;

/// <summary>The game's program: opens the window and runs the start scene in it.</summary>
public static class Program
{
    public static int Main()
    {
        GameHostSettings.Apply(logToFile: true);
        // The scene's component types live in these two assemblies; registering the game's also
        // runs the start-up probe once the first scene has loaded.
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        // Opening the window waits on the display and the driver; the content files (the interface template
        // above all) are read meanwhile. A failure here is the content load's to report.
        var preload = Task.Run(() =>
        {
            Resources.Default.LoadAll<EngineObject>("");
            Resources.Default.Preload(GameStart.StartScene);
        });
        DesktopHost host;
        try
        {
            // The desk's layout is made for 960 × 540 and up; smaller windows only have to survive.
            host = DesktopHost.Open(new DesktopOptions { Title = "Quorel", MinimumWidth = 960, MinimumHeight = 540 });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Quorel cannot open its window: {e.Message}.");
            return 2;
        }
        using (host)
        {
            // A terminal's Ctrl+C or a session's SIGTERM closes the window like its close button.
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestClose(); });
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestClose(); });
            try
            {
                preload.Wait();
            }
            catch (AggregateException)
            {
            }

            var damage = GameStart.LoadContent(host.World) ?? RunUntilClosed(host);
            if (damage is not null)
            {
                Log.Error(damage);
                ShowDamage(host, damage);
                return 3;
            }
        }
        // Progress that did not reach the disk is no clean exit, though the window closed as asked.
        return host.PreferencesSaved ? 0 : 4;
    }

    /// <summary>Runs the game until its window closes; answers the damage line when its start fails instead.</summary>
    private static string? RunUntilClosed(DesktopHost host)
    {
        var shell = host.World.FindFirst<OriginalStartupDisplay>(true);
        while (!host.ShouldClose)
        {
            host.RunFrame();
            if (GameStart.StartDamage(shell) is { } damage)
            {
                return damage;
            }
        }

        GameStart.ReportLastSaves(shell);
        return null;
    }

    /// <summary>
    /// Shows the damaged-installation page until its time is up, a key or button goes down, or the window is
    /// asked to close.
    /// </summary>
    private static void ShowDamage(DesktopHost host, string line)
    {
        DamagedContentScreen.Build(host.World, host.DefaultFont, line);
        var watch = Stopwatch.StartNew();
        while (!host.ShouldClose && watch.Elapsed < DamagedContentScreen.Shown)
        {
            host.RunFrame();
            var input = host.World.Input;
            if (input.KeyEvents.Any(k => k.Down) || input.PointerEvents.Any(p => p.Type == PointerEventType.Down))
            {
                return;
            }
        }
    }
}
