namespace Engine.Tests.Services;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorel-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

internal static class TestSetup
{
    // Keep test runs out of the player's data folder: lines not captured by a test go nowhere but stderr.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => Log.SetFile(null);
}
