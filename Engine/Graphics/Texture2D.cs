using System.Numerics;

namespace Engine;

/// <summary>
/// A picture from the content folder (or made in code). Headless runs only know its size; the backend
/// loads the pixels from <see cref="FilePath"/> when it first draws it.
/// </summary>
[FileResource(".png", Primary = true)]
public sealed class Texture2D : Asset
{
    [Stored] private int width;
    [Stored] private int height;
    [Stored] private string filePath = "";

    public Texture2D()
    {
    }

    public Texture2D(int width, int height, string name = "")
    {
        this.width = Math.Max(0, width);
        this.height = Math.Max(0, height);
        this.name = name;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The resource store constructs file resources by reflection.")]
    private Texture2D(ResourceFile file)
    {
        name = file.FileStem;
        filePath = file.FullPath;
        if (PngHeader.TryReadSize(file.FullPath, out var w, out var h))
        {
            width = w;
            height = h;
        }
    }

    public int Width => width;

    public int Height => height;

    public Vector2 Size => new(width, height);

    /// <summary>Full path of the image file; empty for textures made in code.</summary>
    public string FilePath => filePath;

    /// <summary>Bumped when the pixels change, so a backend knows to upload them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
