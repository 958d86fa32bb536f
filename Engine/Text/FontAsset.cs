namespace Engine;

/// <summary>
/// A font: a TrueType file (content-relative or absolute path), an optional bold face and the material
/// labels draw it with. The measurer is loaded from the file on first use, so the window and headless runs
/// measure alike; a missing file falls back to the fixed-advance measurer with an error logged once.
/// </summary>
[FileResource(".ttf", ".otf")]
public sealed class FontAsset : Asset
{
    /// <summary>Path of the font file: absolute, or relative to the content folder.</summary>
    public string fontFile = "";
    /// <summary>Optional bold face; without one bold is synthetic (see <see cref="TrueTypeMeasurer"/>).</summary>
    public string boldFontFile = "";
    public Material? material;

    private ITextMeasurer? measurer;

    /// <summary>Folder relative font paths are resolved against; null means the content folder of the current
    /// world (else of <see cref="Resources.Default"/>).</summary>
    public static string? ContentRoot { get; set; }

    public FontAsset() { }

    // A font file of the content folder loads as a font asset of its own.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The resource store constructs file resources by reflection.")]
    private FontAsset(ResourceFile file)
    {
        name = file.FileStem;
        fontFile = file.FullPath;
    }

    public FontAsset(string name, ITextMeasurer measurer)
    {
        this.name = name;
        this.measurer = measurer;
    }

    public static FontAsset FromFile(string path, string? boldPath = null) =>
        new() { name = Path.GetFileNameWithoutExtension(path), fontFile = path, boldFontFile = boldPath ?? "" };

    public string? ResolvedFontPath => Resolve(fontFile);
    public string? ResolvedBoldFontPath => Resolve(boldFontFile);

    private static string? Resolve(string file) =>
        string.IsNullOrEmpty(file) ? null : Path.IsPathRooted(file) ? file : Path.Combine(ContentRoot ?? (World.Current?.Resources ?? Resources.Default).Root, file);

    /// <summary>The measurer of this font; assignable for tests.</summary>
    public ITextMeasurer Measurer
    {
        get => measurer ??= LoadMeasurer();
        set => measurer = value;
    }

    private ITextMeasurer LoadMeasurer()
    {
        var path = ResolvedFontPath;
        if (path == null)
        {
            Log.Error($"Font {name} has no font file; text is measured with fixed advances.");
            return new FixedAdvanceMeasurer();
        }
        try
        {
            var regular = TrueTypeFont.Load(path);
            var boldPath = ResolvedBoldFontPath;
            var bold = boldPath != null ? TrueTypeFont.Load(boldPath) : null;
            return new TrueTypeMeasurer(regular, bold);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Font {name} could not be loaded from {path}; text is measured with fixed advances.");
            Log.Exception(e);
            return new FixedAdvanceMeasurer();
        }
    }
}
