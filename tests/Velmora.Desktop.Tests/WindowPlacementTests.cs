/*
 * Checks how a window placement is saved to and loaded from a folder: a round trip, a missing file
 * and unusable content. Load returns null in the last two cases, and only its problem text tells
 * them apart.
 */
namespace Velmora.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: xUnit builds a new instance for each case, so each gets its own
    /// folder, and Save must cope with the folder not existing yet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The missing-file test never creates the folder, and Directory.Delete throws when there
        // is none.
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    [Fact]
    public void A_saved_placement_reads_back_the_same()
    {
        var placement = new WindowPlacement { Width = 720, Height = 1280, X = -40, Y = 300, Fullscreen = true };
        placement.Save(folder);

        var read = WindowPlacement.Load(folder, out string? problem);
        Assert.Null(problem);
        Assert.Equal(placement, read);
        // No temporary file may stay beside the saved one.
        Assert.False(File.Exists(WindowPlacement.PathIn(folder) + ".tmp"));
    }

    [Fact]
    public void No_file_is_no_placement_and_no_problem()
    {
        Assert.Null(WindowPlacement.Load(folder, out string? problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// The first three contents fail while being read. The last three get past that and fail on
    /// size, the literal null among them.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 720, ", "cannot read the window placement")]
    [InlineData("[1, 2, 3]", "cannot read the window placement")]
    [InlineData("{ \"width\": \"wide\" }", "cannot read the window placement")]
    [InlineData("{ \"width\": 5, \"height\": 900 }", "the window size in it is not usable")]
    [InlineData("{ \"width\": 90000, \"height\": 900 }", "the window size in it is not usable")]
    [InlineData("null", "the window size in it is not usable")]
    public void A_broken_file_is_reported_in_one_line_and_left_in_place(string content, string message)
    {
        Directory.CreateDirectory(folder);
        string path = WindowPlacement.PathIn(folder);
        File.WriteAllText(path, content);

        Assert.Null(WindowPlacement.Load(folder, out string? problem));
        Assert.NotNull(problem);
        Assert.StartsWith(path + ": ", problem);
        Assert.Contains(message, problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Equal(content, File.ReadAllText(path));
    }
}
