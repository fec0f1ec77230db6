using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>The window's title: the game's name, and "Paused" while the game is.</summary>
public sealed class WindowTitle : Behaviour
{
    protected override void Update()
    {
        var display = Application.RequireCurrent().Display;
        var title = Time.paused ? ShellTexts.PausedTitle : ShellTexts.GameName;
        if (display.Title != title)
            display.Title = title;
    }
}
