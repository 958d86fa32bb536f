using Engine;
using Engine.Desktop;

namespace Quorel.Game;

public static class Program
{
    /// <summary>The start scene: the shell with the interface template, the levels and their briefs.</summary>
    public const string StartScene = "scenes/Start";

    public static int Main(string[] args)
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

            var damage = LoadContent(host.World) ?? RunUntilClosed(host);
            if (damage is not null)
            {
                Log.Error(damage);
                DamagedContentScreen.Show(host, damage);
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
            if (StartDamage(shell) is { } damage)
            {
                return damage;
            }
        }

        // The last edits' lines: written or failed, once the background writer is done with them.
        shell?.OpenProgressStore?.WaitForBackgroundSaves();
        shell?.ReportAutosaves();
        return null;
    }

    /// <summary>The damage line of a start routine that failed (the template lacks what the menu, phone or desk need), or null.</summary>
    public static string? StartDamage(OriginalStartupDisplay? shell) =>
        shell?.StartFailure is { } failure ? Damaged(failure) : null;

    private static string Damaged(string where) => $"Quorel cannot start: its content is damaged: {where}";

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
            var scene = world.LoadScene(StartScene);
            return ShellFault(world, scene);
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Damaged(e.Message);
        }
    }

    /// <summary>The start scene must hold the shell, with every field the game cannot start without.</summary>
    private static string? ShellFault(World world, Scene scene)
    {
        var file = world.Resources.FindSceneFile(StartScene) is { } path
            ? Path.GetRelativePath(world.Resources.Root, path).Replace('\\', '/')
            : StartScene;
        var shells = world.FindAll<OriginalStartupDisplay>(true);
        if (shells.Count != 1)
        {
            return Damaged($"{file}: scene \"{scene.Name}\" must hold one {typeof(OriginalStartupDisplay).FullName}, the game's shell; it holds {shells.Count}");
        }

        return shells[0].MissingContent() is { } missing
            ? Damaged(new SceneDataException(file, shells[0].Node.PathName, $"{typeof(OriginalStartupDisplay).FullName}.{missing.Field}", missing.Problem).Message)
            : null;
    }
}
