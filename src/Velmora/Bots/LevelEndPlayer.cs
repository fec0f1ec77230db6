using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.LevelEnd;

namespace Velmora.Bots;

/// <summary>
/// The built-in player at a level's end: while the level end screen is up it keeps its hands off
/// the board, and once the screen's button (CONTINUE or RETRY) has come it looks at the card
/// for a moment and taps the button, as a player would.
/// </summary>
public sealed class LevelEndPlayer
{
    /// <summary>Frames the bot looks at the shown button before it taps it.</summary>
    public int framesBeforeTap = 30;

    private int seen;

    /// <summary>True while the level end screen is open: the caller does nothing else this frame.</summary>
    public bool Play(ScriptedInput input)
    {
        if (!CanvasManager.levelEndScreenOpen)
        {
            seen = 0;
            return false;
        }

        var screen = LevelEndScreen.Instance;
        if (screen is not { AwaitingContinue: true })
            return true;
        var button = screen.continueButton is { gameObject.activeInHierarchy: true } clear ? clear : screen.restartButton;
        if (button is not { gameObject.activeInHierarchy: true } || ++seen < framesBeforeTap)
            return true;
        var at = UiLayout.GetScreenCenter(button.gameObject);
        input.Press(at).Idle(2).Release();
        seen = 0;
        return true;
    }
}
