namespace Velmora.Desktop.Tests;

/// <summary>A test that needs a real window: it runs where a display is (CI runs the tests under
/// xvfb-run) and is skipped with a message elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "needs a display: run under xvfb-run (as .ci/run does)";
    }
}

/// <summary>A table of cases that needs a real window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
    }
}
