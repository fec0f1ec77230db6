using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Desktop.Tests;

public sealed class SoftwareRasterTests
{
    // Multisampling is asked for only where a GPU is expected: a software driver pays for every sample.
    [Theory]
    [InlineData(null, null, true, true, false)]
    [InlineData(null, null, true, false, true)]
    [InlineData(null, null, false, false, false)]
    [InlineData("1", null, true, true, true)]
    [InlineData("true", null, false, true, true)]
    [InlineData("0", null, true, true, false)]
    [InlineData("", null, true, true, false)]
    [InlineData(null, "llvmpipe", true, true, true)]
    [InlineData(null, "softpipe", false, true, true)]
    [InlineData(null, "iris", true, true, false)]
    public void Software_is_expected_from_the_environment_or_a_missing_render_node(string? always, string? driver, bool linux, bool renderNode, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => always,
            "GALLIUM_DRIVER" => driver,
            _ => null,
        };
        Assert.Equal(expected, SoftwareRaster.Expected(Environment, linux, () => renderNode));
    }
}
