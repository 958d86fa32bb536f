namespace Engine;

/// <summary>The ears of the scene; its static <see cref="Volume"/> is the master volume of all sound.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 (1 at start).</summary>
    public static float Volume
    {
        get => AudioSystem.MasterVolume;
        set => AudioSystem.MasterVolume = value;
    }
}
