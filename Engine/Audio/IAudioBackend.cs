namespace Engine;

/// <summary>
/// What the engine asks of a sound device. Voices are numbered by the backend (0 = none). Volumes are 0..1;
/// the master volume scales every voice, one-shots included.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip on a voice of its own (music loops); answers the voice, 0 when it could not play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Plays a clip to its end, overlapping whatever else plays; it cannot be stopped on its own.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    void SetMasterVolume(float volume);
}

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

/// <summary>A silent backend for headless runs and machines without a sound device. It keeps what it was
/// asked to do in <see cref="History"/>, so tests can check what would have sounded.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public enum EventKind { Play, PlayOneShot, Stop, Volume, MasterVolume }

    public readonly record struct AudioEvent(EventKind Kind, string Clip, float Volume, bool Loop, int Voice);

    private sealed class Voice(AudioClip clip, bool loop, double start)
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = loop;
        public readonly double Start = start;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<AudioEvent> history = new();
    private readonly Func<double> clock;
    private int nextVoice = 1;

    /// <param name="clock">Seconds used to end clips of known length; by default the current world's clock.</param>
    public NullAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? (() => World.Current?.Clock.Now ?? 0);
    }

    public IReadOnlyList<AudioEvent> History => history;
    public float MasterVolume { get; private set; } = 1f;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = nextVoice++;
        voices[id] = new Voice(clip, loop, clock());
        history.Add(new AudioEvent(EventKind.Play, clip.name, volume, loop, id));
        return id;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        history.Add(new AudioEvent(EventKind.PlayOneShot, clip.name, volume, false, 0));
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            history.Add(new AudioEvent(EventKind.Stop, v.Clip.name, 0, v.Loop, voice));
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            history.Add(new AudioEvent(EventKind.Volume, v.Clip.name, volume, v.Loop, voice));
        }
    }

    /// <summary>Looping voices play until stopped; others until their length has passed (or stopped, when unknown).</summary>
    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        if (v.Loop || !v.Clip.LengthKnown)
        {
            return true;
        }

        if (clock() - v.Start < v.Clip.Length)
        {
            return true;
        }

        voices.Remove(voice);
        return false;
    }

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        history.Add(new AudioEvent(EventKind.MasterVolume, "", volume, false, 0));
    }
}
