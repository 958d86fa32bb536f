namespace Engine;

/// <summary>
/// Plays a clip from a node: <see cref="Play"/> starts it on a voice of its own (looping when
/// <see cref="Loop"/>), <see cref="PlayOneShot"/> plays a clip over whatever is playing. Disabling or
/// destroying the source stops its voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Stored] private AudioClip? clip;
    [Stored] private bool loop;
    [Stored] private float volume = 1f;
    [Stored] private bool playOnAwake = true;

    private int voice;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public bool Loop { get => loop; set => loop = value; }
    /// <summary>Plays automatically when first enabled.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (voice != 0)
            {
                AudioSystem.Backend.SetVolume(voice, volume);
            }
        }
    }

    public bool IsPlaying => voice != 0 && AudioSystem.Backend.IsPlaying(voice);

    /// <summary>Starts the clip from its beginning (stopping this source's voice first); nothing without a clip
    /// or while the source is disabled.</summary>
    public void Play()
    {
        Stop();
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        voice = AudioSystem.Backend.Play(clip, volume, loop);
    }

    public void Stop()
    {
        if (voice == 0)
        {
            return;
        }

        AudioSystem.Backend.Stop(voice);
        voice = 0;
    }

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled)
        {
            return;
        }

        AudioSystem.Backend.PlayOneShot(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    private bool played;

    protected override void OnEnable()
    {
        if (playOnAwake && !played && clip != null)
        {
            played = true;
            Play();
        }
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
