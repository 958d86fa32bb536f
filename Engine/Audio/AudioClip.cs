namespace Engine;

/// <summary>A sound file of the content folder. Headless runs know its path and, for WAV, Ogg (Vorbis,
/// Opus) and FLAC files, its length; the backend loads and plays the file.</summary>
[FileResource(".wav", ".ogg", ".flac", ".mp3")]
public sealed class AudioClip : Asset
{
    [Stored] private string filePath = "";
    [Stored] private float length = -1f;

    public AudioClip() { }

    public AudioClip(string name, string filePath = "", float length = -1f)
    {
        this.name = name;
        this.filePath = filePath ?? "";
        this.length = length;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The resource store constructs file resources by reflection.")]
    private AudioClip(ResourceFile file)
    {
        name = file.FileStem;
        filePath = file.FullPath;
        length = AudioFileInfo.TryReadLength(file.FullPath, out var seconds) ? (float)seconds : -1f;
    }

    /// <summary>Full path of the sound file; empty for clips made in code.</summary>
    public string FilePath => filePath;

    /// <summary>Length in seconds; negative when unknown.</summary>
    public float Length => length;

    public bool LengthKnown => length >= 0f;
}
