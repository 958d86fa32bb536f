/*
 * Plays clips through raylib in two ways. Play creates a voice, a music stream when looping or a
 * sound alias otherwise, and returns an id that Stop, SetVolume and IsPlaying look up. PlayOneShot
 * returns nothing and draws on a small pool of aliases per file. Both kinds of alias come from the
 * sounds that SoundOf loads once per path. Update must run every frame to keep streams fed and to
 * release ended voices, and Dispose frees what is left before closing the device.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The engine's audio through raylib: looping sources stream as music (fed every frame by
/// <see cref="Update"/>), other sources and one-shots play as sounds, one-shots on aliases of a shared
/// sound so that the same effect overlaps itself. Without a sound device everything is silent and the
/// game goes on; that is logged once.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Limits how many copies of one file's one-shots can overlap; voices made by Play do not count
    /// towards it.
    /// </summary>
    private const int MaxAliasesPerClip = 8;

    /// <summary>
    /// Play sets exactly one of Music and Sound, and the other methods pick their raylib calls by
    /// which one is present.
    /// </summary>
    private sealed class Voice
    {
        public Music? Music;
        public Sound? Sound; // an alias owned by the voice
        public bool Loop;
    }

    /// <summary>
    /// Loaded sounds by file path; a null value records a load that failed.
    /// </summary>
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Sound>> oneShotAliases = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for Update, kept as a field so that it is not allocated every frame.
    /// </summary>
    private readonly List<int> finished = new();
    /// <summary>
    /// Ids start at 1 because Play returns 0 when nothing was started.
    /// </summary>
    private int nextVoice = 1;
    private float master = 1f;

    private RaylibAudio(bool ready) => Ready = ready;

    /// <summary>Opens the default sound device; a machine without one gets a silent backend.</summary>
    public static RaylibAudio Open()
    {
        // raylib would print its own warning; the game's log gets one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The finally restores the warning level even if opening the device throws; otherwise
        // later raylib warnings would stay muted.
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("No sound device could be opened; the game runs without sound.");
        }

        return new RaylibAudio(ready);
    }

    /// <summary>A backend that never opens a device (for runs that want silence).</summary>
    public static RaylibAudio Silent() => new(false);

    /// <summary>Whether a sound device is open.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// One-shots are not counted, and a sound that has ended still counts until Update removes it.
    /// </summary>
    public int ActiveVoices => voices.Count;

    /// <summary>Aliases made so far for a clip's one-shots (they are reused once they have ended).</summary>
    public int OneShotAliases(AudioClip clip) => oneShotAliases.TryGetValue(clip.FilePath, out var list) ? list.Count : 0;

    /// <summary>
    /// Returns a positive voice id, or 0 without a device, a file path or a loadable file. A null
    /// clip throws even on a silent backend, since that check comes first.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Ready || string.IsNullOrEmpty(clip.FilePath))
        {
            return 0;
        }

        var voice = new Voice { Loop = loop };
        if (loop)
        {
            // Each looping voice opens a stream of its own, so the same file can loop twice with
            // separate volumes.
            var music = Raylib.LoadMusicStream(clip.FilePath);
            if (!Raylib.IsMusicValid(music))
            {
                Report(clip.FilePath);
                return 0;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            Raylib.PlayMusicStream(music);
            voice.Music = music;
        }
        else
        {
            if (SoundOf(clip.FilePath) is not { } sound)
            {
                return 0;
            }

            // The alias shares the cached sound's sample data but has its own volume and playback
            // state.
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(alias);
            voice.Sound = alias;
        }
        var id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Ready || string.IsNullOrEmpty(clip.FilePath))
        {
            return;
        }

        if (SoundOf(clip.FilePath) is not { } sound)
        {
            return;
        }

        if (!oneShotAliases.TryGetValue(clip.FilePath, out var aliases))
        {
            oneShotAliases[clip.FilePath] = aliases = new List<Sound>();
        }

        // Prefer an alias that has ended; a new one is made only when all of them are still
        // sounding.
        Sound? free = null;
        foreach (var a in aliases)
        {
            if (!Raylib.IsSoundPlaying(a)) { free = a; break; }
        }

        if (free is null)
        {
            if (aliases.Count < MaxAliasesPerClip)
            {
                free = Raylib.LoadSoundAlias(sound);
                aliases.Add(free.Value);
            }
            else
            {
                // Every alias sounds: restart the one that has played longest (the first).
                free = aliases[0];
                // Moving the restarted alias to the back rotates the pool: with eight sounding,
                // the ninth play restarts the first alias and the tenth the one after it.
                aliases.RemoveAt(0);
                aliases.Add(free.Value);
            }
        }
        Raylib.SetSoundVolume(free.Value, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(free.Value);
    }

    /// <summary>
    /// An unknown or already ended id, 0 included, is ignored. Removing the voice before releasing
    /// it means it cannot be released twice.
    /// </summary>
    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v))
        {
            return;
        }

        Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        var vol = Math.Clamp(volume, 0f, 1f);
        if (v.Music is { } m)
        {
            Raylib.SetMusicVolume(m, vol);
        }

        if (v.Sound is { } s)
        {
            Raylib.SetSoundVolume(s, vol);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        if (v.Music is { } m)
        {
            return Raylib.IsMusicStreamPlaying(m);
        }

        return v.Sound is { } s && Raylib.IsSoundPlaying(s);
    }

    public void SetMasterVolume(float volume)
    {
        // Math.Clamp passes NaN through, so NaN is turned into silence first. The value is kept
        // without a device too, and MasterVolume reports it.
        master = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (Ready)
        {
            Raylib.SetMasterVolume(master);
        }
    }

    public float MasterVolume => master;

    /// <summary>Feeds the music streams and drops finished sounds; once per frame.</summary>
    public void Update()
    {
        if (!Ready || voices.Count == 0)
        {
            return;
        }

        // Ended ids are only collected here and removed after the loop, so the dictionary is not
        // changed while it is enumerated. Music voices are never collected; they last until Stop
        // or Dispose.
        foreach (var (id, v) in voices)
        {
            if (v.Music is { } m)
            {
                Raylib.UpdateMusicStream(m);
            }
            else if (v.Sound is { } s && !Raylib.IsSoundPlaying(s))
            {
                finished.Add(id);
            }
        }
        foreach (var id in finished)
        {
            if (voices.Remove(id, out var v))
            {
                Release(v);
            }
        }

        finished.Clear();
    }

    /// <summary>
    /// Loads a file on first use and answers from the cache afterwards.
    /// </summary>
    private Sound? SoundOf(string path)
    {
        if (sounds.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var sound = Raylib.LoadSound(path);
        Sound? result = Raylib.IsSoundValid(sound) ? sound : null;
        if (result is null)
        {
            Report(path);
        }

        // Failures are cached as well, so a bad path is not read from disk again at each play.
        sounds[path] = result;
        return result;
    }

    /// <summary>
    /// Logs a path only the first time it fails, however often it is played.
    /// </summary>
    private void Report(string path)
    {
        if (reported.Add(path))
        {
            Log.Error($"Sound {path} could not be loaded; it stays silent.");
        }
    }

    /// <summary>
    /// Frees only what the voice owns; the sound behind an alias stays cached for later plays.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.Music is { } m)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        if (v.Sound is { } s)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
    }

    public void Dispose()
    {
        // Order matters: the aliases of voices and one-shots go before the sounds whose sample
        // data they share, and the device closes last.
        foreach (var v in voices.Values)
        {
            Release(v);
        }

        voices.Clear();
        foreach (var list in oneShotAliases.Values)
        {
            foreach (var a in list)
            {
                Raylib.UnloadSoundAlias(a);
            }
        }

        oneShotAliases.Clear();
        foreach (var s in sounds.Values)
        {
            if (s is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }

        sounds.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }

        // Later plays now return early, and a second Dispose finds empty collections and leaves
        // the device alone.
        Ready = false;
    }
}
