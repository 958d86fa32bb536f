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

            var damage = GameStart.LoadContent(host.World);
            if (damage is not null)
            {
                Log.Error(damage);
                return 3;
            }
            host.Run();
        }
        return 0;
    }
}
