using Engine;

namespace Quorel.Game;

/// <summary>
/// The game's names for the engine's services: the data folder the player's saves live in and the log file
/// in it. The game's Program applies them with the file on; the tests, benchmarks and tools that run the
/// game's code apply them with it off, so they keep out of the player's log.
/// </summary>
public static class GameHostSettings
{
    public const string LogFileName = "quorel.log";

    public static readonly DataFolderNames DataFolder = new("Quillmere", "Quorel", "QUOREL_DATA_DIR");

    public static void Apply(bool logToFile)
    {
        Engine.DataFolder.Names = DataFolder;
        Log.SetFile(logToFile ? Path.Combine(Engine.DataFolder.Path, LogFileName) : null);
    }
}
