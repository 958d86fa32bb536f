using Quorel.Game;

namespace Quorel.Benchmarks;

internal static class BenchmarkHostSettings
{
    // Every benchmark process (BenchmarkDotNet starts its own) names the game's data folder, which the
    // desktop host flushes its preferences to on close, and keeps out of the player's log; the benchmarks
    // that measure logging name a scratch file of their own.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => GameHostSettings.Apply(logToFile: false);
}
