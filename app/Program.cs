using Engine;
using Engine.Desktop;

namespace Quorel.Game;

public static class Program
{
    /// <summary>The start scene: the shell with the interface template, the levels and their briefs.</summary>
    public const string StartScene = "scenes/Start";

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
            Resources.Default.Preload(StartScene);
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

            var damage = LoadContent(host.World);
            if (damage is not null)
            {
                Log.Error(damage);
                return 3;
            }
            host.Run();
        }
        return 0;
    }

    /// <summary>
    /// Loads every content file, then the start scene. A damaged installation answers one line naming the
    /// file and the field at fault (null when all is well), so it never fails later inside the game.
    /// </summary>
    public static string? LoadContent(World world)
    {
        try
        {
            // Files the game loads only later (the career, say) are read now, so their faults show here too.
            world.Resources.LoadAll<EngineObject>("");
            world.LoadScene(StartScene);
            return null;
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"Quorel cannot start: its content is damaged: {e.Message}";
        }
    }
}
