namespace Engine;

/// <summary>A text file of the content folder (UTF-8), e.g. a project brief.</summary>
[FileResource(".txt", ".md", ".csv", ".json", ".xml")]
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text, string name = "")
    {
        Text = text ?? "";
        this.name = name;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The resource store constructs file resources by reflection.")]
    private TextAsset(ResourceFile file) : this(File.ReadAllText(file.FullPath), file.FileStem) { }

    public string Text { get; }

    public override string ToString() => Text;
}
