using Engine;

namespace Quorel.Game.Tests;

/// <summary>The shipped start scene loaded into a world, its shell saving to a store of the test's own.</summary>
internal static class StartSceneLoader
{
    public static OriginalStartupDisplay Load(World world, Prefs store, bool reviewAvailable)
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        world.LoadScene(GameStart.StartScene);
        var shell = world.FindFirst<OriginalStartupDisplay>(true)!;
        shell.ProgressStore = store;
        // The text hook is process-wide; most tests run without it.
        shell.reviewAvailable = reviewAvailable;
        return shell;
    }
}
