using Velmora.Engine;
using Velmora.Hud;
using Velmora.Shell;

namespace Velmora.Meta.Boosts;

/// <summary>
/// The boost screens hold the game while any of them is up, so a level never fails behind an
/// offer being read, a video being watched or a welcome back being collected. One screen hands
/// over to the next (the offer to its video) by holding before it lets go; when the last lets
/// go, play resumes after the pause menu's "3, 2, 1" when a level is in play.
/// </summary>
public static class OfferPause
{
    private static readonly AppStatic<HashSet<object>> holders = new(() => new HashSet<object>(ReferenceEqualityComparer.Instance));

    /// <summary>True while a boost screen holds the game.</summary>
    public static bool IsHeld => holders.Value.Count > 0;

    public static void Hold(object screen)
    {
        holders.Value.Add(screen);
        GamePause.Hold(PauseReason.Offer);
    }

    /// <summary>Opens <paramref name="popup"/> for <paramref name="screen"/> and holds the game.</summary>
    public static void Open(object screen, Popup? popup)
    {
        popup?.Show();
        Hold(screen);
    }

    /// <summary>Closes <paramref name="popup"/> and lets go for <paramref name="screen"/>.</summary>
    public static void Close(object screen, Popup? popup)
    {
        popup?.Hide();
        Release(screen);
    }

    /// <summary>Lets go for <paramref name="screen"/>; the last one to let go resumes the game.</summary>
    public static void Release(object screen)
    {
        var set = holders.Value;
        if (!set.Remove(screen) || set.Count > 0)
            return;
        if (PauseMenu.Instance is { IsAlive: true } menu)
            menu.ResumeFrom(PauseReason.Offer);
        else
            GamePause.Release(PauseReason.Offer);
    }

    /// <summary>A screen that goes with its scene lets go without the resume's countdown.</summary>
    public static void Forget(object screen)
    {
        var set = holders.Value;
        if (set.Remove(screen) && set.Count == 0)
            GamePause.Release(PauseReason.Offer);
    }
}
