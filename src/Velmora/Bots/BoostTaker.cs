using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Meta.Boosts;
using Velmora.Meta.Offline;
using Velmora.Shell;

namespace Velmora.Bots;

/// <summary>
/// The built-in player's boosts and time away, through the interface as a player does: it taps
/// a flying offer once it has noticed it, watches the video the popup offers (diamonds it keeps),
/// skips the video once it can, and on the welcome back takes the doubled amount through the
/// video. While one of these screens is up, or the game counts back in after one, it does nothing else.
/// </summary>
public sealed class BoostTaker
{
    /// <summary>Frames a flying offer is in sight before the player taps it.</summary>
    public int framesToNotice = 45;

    /// <summary>Frames left for the interface to answer a tap before looking again.</summary>
    public int framesAfterTap = 6;

    private FlyingBoost? seen;
    private int seenFor;

    /// <summary>Queues the next tap on <paramref name="input"/>; true while it deals with a boost screen, so the player does nothing else this frame.</summary>
    public bool Step(ScriptedInput input, AutoplayPolicy policy)
    {
        if (FakeRvPopup.Instance is { IsShown: true } video)
            return !video.CanSkip || video.popup is not { IsOpen: true } || Tap(input, video.skipButton?.gameObject);

        if (OfflineEarnings.Instance is { IsShown: true } welcome)
            return welcome.popup is not { IsOpen: true } || !welcome.owed || Tap(input, welcome.doubleButton?.gameObject);

        if (FlyingBoostPopup.Instance is { IsShown: true } offer)
            return offer.popup is not { IsOpen: true } || offer.IsWatching || Tap(input, offer.button?.gameObject);

        // The "3, 2, 1" after a boost screen: the board waits for it.
        if (OfferPause.IsHeld || GamePause.IsHeld(PauseReason.Countdown))
            return true;

        return TapFlyingOffer(input, policy);
    }

    private bool TapFlyingOffer(ScriptedInput input, AutoplayPolicy policy)
    {
        var flying = BoostManager.Instance?.flyingBoost;
        if (flying == null || !flying.IsAlive || !flying.gameObject.activeInHierarchy || !policy.Takes(flying.flyingBoostData))
        {
            seen = null;
            return false;
        }

        if (!ReferenceEquals(flying, seen))
        {
            seen = flying;
            seenFor = 0;
        }

        // It comes in from off the screen: the player notices it once it has been in sight a while.
        var at = UiLayout.GetScreenCenter(flying.gameObject);
        var screen = Application.RequireCurrent().ScreenSize;
        if (at.X < 0f || at.Y < 0f || at.X > screen.X || at.Y > screen.Y)
            return false;
        if (++seenFor < framesToNotice)
            return false;
        // Press and let go on the spot: the badge moves a few pixels, well inside its tap area.
        input.MoveTo(at).Press(at).Release();
        seen = null;
        return true;
    }

    private bool Tap(ScriptedInput input, GameObject? target)
    {
        if (target == null || !target.activeInHierarchy)
            return true;
        var at = UiLayout.GetScreenCenter(target);
        input.MoveTo(at).Press(at).Idle(1).Release().Idle(framesAfterTap);
        return true;
    }
}
