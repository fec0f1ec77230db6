namespace Velmora.Engine;

/// <summary>What the game may change about the window it is shown in.</summary>
public interface IDisplay
{
    /// <summary>The window's title.</summary>
    string Title { get; set; }

    /// <summary>True while the window fills its monitor.</summary>
    bool Fullscreen { get; set; }
}

/// <summary>The display of a run without a window: it remembers what it is told, so tests can read it.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public string Title { get; set; } = "";

    public bool Fullscreen { get; set; }
}
