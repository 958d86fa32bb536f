namespace Engine.Desktop;

/// <summary>Whether the window's framebuffer is multisampled (4×).</summary>
public enum Multisampling
{
    /// <summary>4× on a hardware renderer, none on a software rasteriser, where every sample is paid on the
    /// CPU; the sheet's strokes feather their own edges, so they stay smooth either way.</summary>
    ByRenderer,
    Always,
    Never,
}
