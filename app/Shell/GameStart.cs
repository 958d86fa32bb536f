using Engine;

namespace Quorel.Game;

/// <summary>
/// What the game loads to start, shared by the launcher and by the tests, tools and benchmarks that run the
/// game's code: the start scene, after every content file.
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
