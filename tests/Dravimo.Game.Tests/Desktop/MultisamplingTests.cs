/*
 * Checks that multisampling needs both the High profile and a hardware renderer, judged from the
 * renderer's name; an empty name counts as not hardware.
 */
using Dravimo.Desktop.Rendering;
using Dravimo.Engine;

namespace Dravimo.Game.Tests.Desktop;

public sealed class MultisamplingTests
{
    /// <summary>
    /// The Radeon name also contains "LLVM", so that word alone cannot mark a software renderer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Mesa X11 swrast", false)]
    [InlineData("", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    public void HighQualityIsMultisampledOnlyOnAHardwareRenderer(string renderer, bool granted)
    {
        Assert.Equal(granted, Multisampling.Granted(QualityProfile.High, renderer));
        Assert.False(Multisampling.Granted(QualityProfile.Medium, renderer));
        Assert.False(Multisampling.Granted(QualityProfile.Low, renderer));
    }
}
