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

    // Workers take every processor but the game's own less half the load, and keep half of them under load.
    [Theory]
    [InlineData(15, 0.0, 14)]
    [InlineData(15, 0.4, 13)]
    [InlineData(15, 3.0, 12)]
    [InlineData(15, 9.0, 9)]
    [InlineData(15, 12.0, 8)]
    [InlineData(15, 20.0, 7)]
    [InlineData(15, 40.0, 7)]
    [InlineData(15, -1.0, 14)]
    [InlineData(4, 0.0, 3)]
    [InlineData(2, 0.0, 2)]
    [InlineData(1, 5.0, 2)]
    public void Painting_workers_follow_the_idle_processors(int processors, double load, int expected) =>
        Assert.Equal(expected, SoftwareRaster.WorkerCount(processors, load));
}
