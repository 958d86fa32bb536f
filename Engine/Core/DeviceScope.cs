using System.Diagnostics;

namespace Engine;

/// <summary>
/// The process's devices, the sound device with its master volume, the link launcher and the clipboard
/// reader, for one flow of work (a test and the tasks it starts) in place of the process-wide ones, so tests
/// that install different ones can run side by side. While a scope is open, installing a device through
/// <see cref="AudioSystem.Backend"/>, <see cref="AudioListener.Volume"/>, <see cref="WebLink.Launcher"/> or
/// <see cref="TextInputField.ClipboardReader"/> changes the scope's. The game never opens one.
/// </summary>
internal sealed class DeviceScope : IDisposable
{
    private static readonly AsyncLocal<DeviceScope?> Current = new();

    private readonly DeviceScope? outer;

    private DeviceScope(DeviceScope? outer) => this.outer = outer;

    /// <summary>The innermost scope open on this flow, or null (the process-wide devices hold).</summary>
    internal static DeviceScope? Active => Current.Value;

    /// <summary>A silent device at full volume, no clipboard, and the real link launcher until replaced, as
    /// in a headless process.</summary>
    internal IAudioBackend AudioBackend { get; set; } = new NullAudioBackend();
    internal float MasterVolume { get; set; } = 1f;
    internal Func<ProcessStartInfo, bool> Launcher { get; set; } = WebLink.DefaultLauncher;
    internal Func<string?>? ClipboardReader { get; set; }

    /// <summary>Opens a scope on the current flow; disposing it restores the one it was opened in.</summary>
    internal static DeviceScope Open()
    {
        var scope = new DeviceScope(Current.Value);
        Current.Value = scope;
        return scope;
    }

    public void Dispose()
    {
        if (Current.Value == this)
        {
            Current.Value = outer;
        }
    }
}
