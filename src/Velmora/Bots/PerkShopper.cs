using System.Numerics;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Meta;
using Velmora.Tutorial;

namespace Velmora.Bots;

/// <summary>
/// The built-in player at the temple, as a player goes: on the home view, when a perk level is
/// affordable or a prestige would pay at least <see cref="prestigeAt"/> points, it taps the
/// temple, buys the cheapest affordable next level (selecting its medallion, then the buy
/// button) until none is left, then prestiges (confirming the question) when the payout reaches
/// the threshold, and otherwise closes the screen. Between levels it swings to the home view with
/// the camera switch for this, and back when it is done. It leaves a running tutorial alone.
/// </summary>
public sealed class PerkShopper : Behaviour
{
    /// <summary>The payout, in points, at which the bot prestiges.</summary>
    public float prestigeAt = 3f;

    /// <summary>A perk level is bought only while its price is at most this share of the points held.</summary>
    public float spendShare = 1f;

    /// <summary>A later prestige waits for a payout at least this many times the last one's (0: the threshold alone).</summary>
    public float prestigeGrowth;

    private float PrestigeThreshold =>
        MathF.Max(prestigeAt, prestigeGrowth * (Core.DataManager.Instance?.Player_Data.prestigePointsInPreviousRun ?? 0f));

    /// <summary>Frames for the interface to answer a tap before looking again.</summary>
    public int framesAfterTap = 10;

    /// <summary>Taps on one visit before giving up on it (a temple out of reach, say).</summary>
    public int maxTapsPerVisit = 40;

    private int taps;
    private bool visiting;
    private bool doneHere;
    private Core.LevelController? lastLevels;

    /// <summary>The temple's turn for <paramref name="bot"/>: true when it used the pointer, so the bot does nothing else this frame.</summary>
    public static bool Act(Autoplay bot, ScriptedInput input)
    {
        var shopper = bot.GetComponent<PerkShopper>() ?? bot.gameObject.AddComponent<PerkShopper>(s =>
        {
            s.prestigeAt = bot.policy.prestigeAtPoints;
            s.prestigeGrowth = bot.policy.prestigeGrowth;
            s.spendShare = bot.policy.perkSpendShare;
        });
        return shopper.Step(input);
    }

    private bool Step(ScriptedInput input)
    {
        var perks = PerksManager.Instance;
        var temple = Temple.Instance;
        if (perks == null || temple is not { active: true } || TutorialManager.Instance is { IsDuringTutorial: true })
            return false;
        NoteNewLevel();
        // The screen is on its way in or out: wait for it.
        if (perks.IsShown && perks.popup is { IsOpen: false })
            return true;
        if (perks.IsShown)
            return Shop(input, perks);
        if (!Worthwhile(perks) || doneHere || taps >= maxTapsPerVisit)
            return GoBack(input);
        if (!UpgradesManager.IsHomeView)
            return Visit(input);
        return TapTemple(input, temple);
    }

    private bool Shop(ScriptedInput input, PerksManager perks)
    {
        if (taps >= maxTapsPerVisit)
            return Close(input, perks);
        if (perks.confirmDialog is { IsAsking: true } dialog)
        {
            if (dialog.popup is { IsOpen: false })
                return true;
            return Tap(input, dialog.confirmButton?.gameObject);
        }

        if (Cheapest(perks) is { } next)
        {
            if (!ReferenceEquals(perks.selectedPerkButton, next) || next.isSelected is false)
                return Tap(input, next.gameObject);
            return Tap(input, PerkInfosToBuyScreen.Instance?.button?.gameObject);
        }

        if (PrestigeSystem.Instance is { } system && system.prestigePointToGet >= PrestigeThreshold)
            return Tap(input, perks.prestigeButton?.gameObject);
        return Close(input, perks);
    }

    private bool Close(ScriptedInput input, PerksManager perks)
    {
        doneHere = true;
        return Tap(input, perks.closeButton);
    }

    /// <summary>The next-level button of the perk whose next level is cheapest among those the balance covers.</summary>
    private PerkButton? Cheapest(PerksManager perks)
    {
        var system = PrestigeSystem.Instance;
        if (system == null)
            return null;
        PerkButton? best = null;
        foreach (var button in perks.perkButtons)
        {
            var info = button.myBaseInfos;
            var level = button.myLevelInfos;
            if (info == null || level == null || level.index != perks.GetPerkLevel(info.type) + 1)
                continue;
            if (system.CheckPrestigePoints(level.price_value.X) && AutoplayPolicy.Affords(level.price_value.X, system.currentPrestigePoints, spendShare) && (best == null || level.price_value.X < best.myLevelInfos!.price_value.X))
                best = button;
        }

        return best;
    }

    private bool Worthwhile(PerksManager perks) =>
        Cheapest(perks) != null || (PrestigeSystem.Instance is { } system && system.prestigePointToGet >= PrestigeThreshold);

    // Every level's end reloads the scene: a new level controller is a new visit.
    private void NoteNewLevel()
    {
        var levels = Core.LevelController.Instance;
        if (ReferenceEquals(levels, lastLevels))
            return;
        lastLevels = levels;
        doneHere = false;
        visiting = false;
        taps = 0;
    }

    private bool Visit(ScriptedInput input)
    {
        // Between chains of a built board only, as the upgrade shopping does.
        if (doneHere || !Autoplay.BoardAcceptsChain() || !HomeVisits.SwingToHome(input, framesAfterTap))
            return false;
        visiting = true;
        taps++;
        return true;
    }

    private bool GoBack(ScriptedInput input)
    {
        if (!visiting || !UpgradesManager.IsHomeView)
            return false;
        visiting = false;
        return Tap(input, Hud.CanvasManager.Instance?.switchButton);
    }

    /// <summary>Taps the temple where the screen shows it, clear of the interface; false when it is out of sight.</summary>
    private bool TapTemple(ScriptedInput input, Temple temple)
    {
        var camera = Camera.main;
        var box = temple.GetComponent<Engine.Physics.BoxCollider>();
        if (camera == null || box == null)
            return false;
        var centre = box.worldCenter;
        foreach (var lift in (ReadOnlySpan<float>)[0f, -0.8f, 0.8f])
        {
            var p = camera.WorldToScreenPoint(centre + new Vector3(0f, lift, 0f));
            var at = new Vector2(p.X, p.Y);
            if (p.Z <= 0f || at.X < 0f || at.Y < 0f || at.X > camera.pixelWidth || at.Y > camera.pixelHeight || UiSystem.Current.Raycast(at) != null)
                continue;
            input.MoveTo(at).Press(at).Idle(1).Release().Idle(framesAfterTap + 30);
            taps++;
            return true;
        }

        doneHere = true;
        return false;
    }

    private bool Tap(ScriptedInput input, GameObject? target)
    {
        if (!HomeVisits.Tap(input, target, framesAfterTap))
            return false;
        taps++;
        return true;
    }
}
