using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The desk's sound: the looping desk music, the pencil sound after every plan edit and the sound switch,
/// whose setting is stored under its own key. It owns the two audio sources it adds to the shell's node.
/// </summary>
internal sealed class DeskAudio
{
    private readonly OriginalStartupDisplay shell;
    private AudioSource? deskMusicSource;

    /// <summary>Source of the pencil sound.</summary>
    private AudioSource? deskFeedback;

    internal DeskAudio(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>Whether the sound is on (the master volume is above 0).</summary>
    internal static bool SoundOn => AudioListener.Volume > 0;

    /// <summary>
    /// Adds a listener when the scene has none, the music and pencil sources, sets the stored master volume
    /// and starts the music when there is one.
    /// </summary>
    internal void Start()
    {
        var node = shell.Node;
        var world = node.World;
        if (world is not null && world.FindFirst<AudioListener>(true) is null)
        {
            node.AddComponent<AudioListener>();
        }

        deskMusicSource = node.AddComponent<AudioSource>();
        deskMusicSource.PlayOnAwake = false;
        deskMusicSource.Clip = shell.deskMusic;
        deskMusicSource.Loop = true;
        deskMusicSource.Volume = 0.34f;
        deskFeedback = node.AddComponent<AudioSource>();
        deskFeedback.PlayOnAwake = false;
        deskFeedback.Volume = 0.55f;
        AudioListener.Volume = shell.ProgressStore.GetInt(SoundPreference, 1);
        if (shell.deskMusic is not null)
        {
            deskMusicSource.Play();
        }
    }

    /// <summary>Plays the pencil sound once after a plan edit.</summary>
    internal void PlayDeskEdit()
    {
        if (shell.pencilSound is not null && deskFeedback is not null)
        {
            deskFeedback.PlayOneShot(shell.pencilSound);
        }
    }

    /// <summary>
    /// Turns the sound off when it is on and on when it is off, and stores the setting at once; answers
    /// whether it is stored (false: it holds for this run only).
    /// </summary>
    internal bool ToggleSound()
    {
        var volume = SoundOn ? 0 : 1;
        AudioListener.Volume = volume;
        var store = shell.ProgressStore;
        store.SetInt(SoundPreference, volume);
        try
        {
            store.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch still applies for this run; only remembering it failed.
            Log.Warning("OriginalStartupDisplay sound setting not saved volume=" + volume);
            Log.Exception(e);
            return false;
        }
    }
}
