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
