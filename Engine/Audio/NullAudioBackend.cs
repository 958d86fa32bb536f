namespace Engine;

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
