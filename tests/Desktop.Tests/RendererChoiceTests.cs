/*
 * Checks the rule that software renderers go without multisampling, first on renderer names alone,
 * then on the real window by asking OpenGL how many samples its framebuffer has.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererChoiceTests(WindowFixture fixture)
{
    /// <summary>
    /// One hardware name contains "LLVM" just as the llvmpipe one does, so that word alone cannot
    /// decide. A null name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void only_a_software_rasteriser_goes_without_multisampling(string? renderer, bool software)
    {
        Assert.Equal(software, RendererProbe.IsSoftware(renderer));
    }

    [SkippableFact]
    public unsafe void the_window_is_multisampled_exactly_when_its_renderer_is_hardware()
    {
        var host = fixture.Fresh().Host;
        Assert.NotNull(host.GlRenderer);
        // The renderer named before the window opened is the one the window got.
        Assert.Equal(host.GlRenderer, RendererProbe.BeforeWindow());
        Assert.Equal(!RendererProbe.IsSoftware(host.GlRenderer), host.Multisampled);
        var getInteger = (delegate* unmanaged<uint, int*, void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glGetIntegerv");
        int samples;
        // The query answers for the context current on this thread, so the window must already be
        // open.
        getInteger(0x80A9, &samples); // GL_SAMPLES of the window's framebuffer
        Assert.Equal(host.Multisampled ? 4 : 0, samples);
    }
}
