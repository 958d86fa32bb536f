using Quorel.Game;

namespace Desktop.Tests;

internal static class TestHostSettings
{
    // The game's data folder names (the window fixture moves the folder to a temporary one), and no log file.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => GameHostSettings.Apply(logToFile: false);
}
