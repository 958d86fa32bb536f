using Engine;
using Engine.Desktop;

namespace Quorel.Game;

public static class Program
{
    /// <summary>The start scene: the shell with the interface template, the levels and their briefs.</summary>
    public const string StartScene = "scenes/Start";

    public static int Main(string[] args)
    {
        // The scene's component types live in these two assemblies; registering the game's also
        // runs the start-up probe once the first scene has loaded.
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        // Opening the window waits on the display and the driver; the start scene's assets (the interface
        // template above all) are read meanwhile. A failure here is the scene load's to report.
        var preload = Task.Run(() => Resources.Default.Preload(StartScene));
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(new DesktopOptions { Title = "Quorel" });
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

            host.World.LoadScene(StartScene);
            host.Run();
        }
        return 0;
    }
}
