using Engine;

namespace Quorel.Game;

/// <summary>
/// What the game loads to start, shared by the launcher and by the tests, tools and benchmarks that run the
/// game's code: the start scene, after every content file, and the one line that names a damaged file.
/// </summary>
public static class GameStart
{
    /// <summary>The start scene: the shell with the interface template, the levels and their briefs.</summary>
    public const string StartScene = "scenes/Start";

    /// <summary>
    /// Loads every content file, then the start scene. A damaged installation answers one line naming the
    /// file and the field at fault (null when all is well), so it never fails later inside the game.
    /// </summary>
    public static string? LoadContent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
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

    /// <summary>The damage line of a start routine that failed (the template lacks what the menu, phone or desk need), or null.</summary>
    public static string? StartDamage(OriginalStartupDisplay? shell) =>
        shell?.StartFailure is { } failure ? Damaged(failure) : null;

    /// <summary>At the window's close: waits for the last edits' background writes and logs each as written or failed.</summary>
    public static void ReportLastSaves(OriginalStartupDisplay? shell)
    {
        shell?.OpenProgressStore?.WaitForBackgroundSaves();
        shell?.ReportAutosaves();
    }

    private static string Damaged(string where) => $"Quorel cannot start: its content is damaged: {where}";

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
