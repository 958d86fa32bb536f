namespace Engine;

/// <summary>The sound device of the process: <see cref="NullAudioBackend"/> until the desktop backend installs its own
/// (a test may hold one of its own in a <see cref="DeviceScope"/>).</summary>
public static class AudioSystem
{
    private static IAudioBackend backend = new NullAudioBackend();
    private static float masterVolume = 1f;

    public static IAudioBackend Backend
    {
        get => DeviceScope.Active is { } scope ? scope.AudioBackend : backend;
        set
        {
            var device = value ?? new NullAudioBackend();
            if (DeviceScope.Active is { } scope)
            {
                scope.AudioBackend = device;
                device.SetMasterVolume(scope.MasterVolume);
                return;
            }
            backend = device;
            backend.SetMasterVolume(masterVolume);
        }
    }

    internal static float MasterVolume
    {
        get => DeviceScope.Active is { } scope ? scope.MasterVolume : masterVolume;
        set
        {
            var volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (DeviceScope.Active is { } scope)
            {
                scope.MasterVolume = volume;
                scope.AudioBackend.SetMasterVolume(volume);
                return;
            }
            masterVolume = volume;
            backend.SetMasterVolume(masterVolume);
        }
    }
}
