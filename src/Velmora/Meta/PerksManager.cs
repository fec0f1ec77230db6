using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Shell;
using Velmora.Tutorial;

namespace Velmora.Meta;

/// <summary>
/// The perks screen and the owned perk levels. The screen (opened from the temple) shows a row
/// per perk, the point balance, what a prestige would pay now and the prestige action; selecting
/// a level shows its details, and the next level of a perk is bought there with points. The
/// owned levels come from the save record and go back into it at each purchase; their values are
/// the perks' effects: the gains bonus multiplies every money gain, the ascension bonus the points
/// a prestige pays, and the tap boost every projectile's damage. While the screen is open the
/// game is held, except under a tutorial step, which holds the game itself.
/// </summary>
public sealed class PerksManager : Singleton<PerksManager>
{
    /// <summary>The upgrade panel's fade as the screen opens and closes, seconds.</summary>
    public const float PanelFadeSeconds = 0.4f;

    public ParentPerkButton[] parentPerkButton = [];
    public List<PerkButton> perkButtons = new();
    public PerksSO? perksSO;
    public Button? prestigeButton;
    public PerkButton? selectedPerkButton;
    public Text? prestigePointsTxt;
    public Text? prestigePointsToGetTxt;
    public Popup? popup;

    /// <summary>The screen's close button.</summary>
    public GameObject? closeButton;

    public NextRunInfosPopup? nextRunInfosPopup;

    /// <summary>Asks before a prestige: what resets, what stays, and the points it pays.</summary>
    public PrestigeConfirmDialog? confirmDialog;

    public int tapBoostLevel;
    public int gainsBonusLevel;
    public int ascencionBonusLevel;

    public TutorialManager? tutorialManager;
    public DataManager? dataManager;
    public PrestigeSystem? prestigeSystem;

    private bool holding;

    /// <summary>Percent of the owned level of each perk.</summary>
    public float TapBoost { get; private set; }

    public float GainsBonus { get; private set; }

    public float AscencionBonus { get; private set; }

    // The tutorial as cached, or as found now when it was made after this manager.
    private TutorialManager? Tutorial => tutorialManager is { IsAlive: true } ? tutorialManager : tutorialManager = TutorialManager.Instance;

    /// <summary>True while the tutorial's temple step talks about the screen: the screen is its to close.</summary>
    private TutorialSubStep? madeWayFor;

    private bool InTempleStep => Tutorial?.currentStepName == TutorialStepName.Removed && !StepPointsPastScreen;

    /// <summary>
    /// A line of the temple step that points the finger at the interface (the missions button)
    /// points past the screen, which covers nearly all of it: the screen makes way for it.
    /// </summary>
    private bool StepPointsPastScreen =>
        Tutorial is { currentStepName: TutorialStepName.Removed, currentStep.currentSubStep.fingerSetup: { showFinger: true, showFingerPoint: true } finger }
        && finger.fingerPoint.rectToPoint.Length > 0;

    /// <summary>True from the opening of the screen to the end of its closing.</summary>
    public bool IsShown => popup?.container is { activeSelf: true };

    protected override void Awake()
    {
        tutorialManager = TutorialManager.Instance;
        Gains.AddMultiplier(this, _ => GlobalValues.GainsBonusMultiplier);
        // The perks take effect as the record loads, before anything's first frame counts with them.
        Listen(DataManager.OnLoaded, TakeOwnedLevels);
    }

    protected override void Start()
    {
        dataManager = DataManager.Instance;
        prestigeSystem = PrestigeSystem.Instance;
        TakeOwnedLevels();
        foreach (var root in parentPerkButton)
            SetParentPerkButton(root);
        // The payout counted at the prestige system's start did not know the ascension perk yet.
        if (prestigeSystem != null)
            prestigeSystem.RefreshPayout();
        else
            UpdateUI();
    }

    protected override void Update()
    {
        // Once per line: a close asked for every frame would restart its own animation.
        if (StepPointsPastScreen && IsShown && Tutorial?.currentStep?.currentSubStep is { } line && line != madeWayFor)
        {
            madeWayFor = line;
            Hide();
        }

        // A tutorial step holds the game on its own and must take taps meanwhile; the screen holds it otherwise.
        var hold = IsShown && Tutorial is not { IsDuringTutorial: true };
        if (hold == holding)
            return;
        holding = hold;
        GamePause.Set(PauseReason.Perks, hold);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (holding && Application.Current != null)
            GamePause.Release(PauseReason.Perks);
    }

    private void TakeOwnedLevels()
    {
        SetPerks();
        TakeValues();
    }

    // The manager's level and the record's, at once: a purchase is in the record from then on.
    private void SetOwnedLevel(PerkType type, int level)
    {
        var record = dataManager?.Player_Data ?? DataManager.Instance?.Player_Data;
        switch (type)
        {
            case PerkType.TapBoost:
                tapBoostLevel = level;
                record?.tapBoostLevel = level;
                break;
            case PerkType.GainsBonus:
                gainsBonusLevel = level;
                record?.gainsBonusLevel = level;
                break;
            case PerkType.AscensionBonus:
                ascencionBonusLevel = level;
                record?.ascencionBonusLevel = level;
                break;
        }
    }

    private void TakeValues()
    {
        TapBoost = ValueOf(PerkType.TapBoost, tapBoostLevel);
        GainsBonus = ValueOf(PerkType.GainsBonus, gainsBonusLevel);
        AscencionBonus = ValueOf(PerkType.AscensionBonus, ascencionBonusLevel);
    }

    /// <summary>The owned levels, from the save record.</summary>
    public void SetPerks()
    {
        var record = dataManager?.Player_Data ?? DataManager.Instance?.Player_Data;
        if (record == null)
            return;
        tapBoostLevel = Clamp(PerkType.TapBoost, record.tapBoostLevel);
        gainsBonusLevel = Clamp(PerkType.GainsBonus, record.gainsBonusLevel);
        ascencionBonusLevel = Clamp(PerkType.AscensionBonus, record.ascencionBonusLevel);
    }

    // A record from a longer ladder (the data changed since) keeps the top level this one has.
    private int Clamp(PerkType type, int level) => Math.Clamp(level, 0, GetPerkeMaxLevel(type));

    public void SetParentPerkButton(ParentPerkButton root)
    {
        var info = perksSO?.GetPerkInfo(root.perkType);
        if (info == null || info.perksLevels.Length < 2)
            return;
        root.Setup(info, info.perksLevels[1], root);
    }

    public int GetPerkLevel(PerkType type) => type switch
    {
        PerkType.TapBoost => tapBoostLevel,
        PerkType.GainsBonus => gainsBonusLevel,
        PerkType.AscensionBonus => ascencionBonusLevel,
        _ => 0,
    };

    public int GetPerkeMaxLevel(PerkType type) =>
        type == PerkType.none || perksSO?.GetPerkInfo(type) is not { } info ? 0 : info.perksLevels.Length - 1;

    /// <summary>Buys the next level of the selected button's perk (whichever of its buttons is selected).</summary>
    public void BuyPerk()
    {
        var type = selectedPerkButton?.myBaseInfos?.type ?? PerkType.none;
        var info = perksSO?.GetPerkInfo(type);
        var level = GetPerkLevel(type);
        if (info != null && level < GetPerkeMaxLevel(type))
        {
            level++;
            var entry = info.perksLevels[level].price_value;
            SetOwnedLevel(type, level);
            TakeValues();

            prestigeSystem?.SpendPoints(-entry.X);
            Log.Info($"Perk: bought {type} level {level} for {entry.X} points.");
        }

        UpdateAllPerkInfos();
        // The ascension bonus changes what a prestige pays.
        prestigeSystem?.RefreshPayout();
        UpdateUI();
        if (selectedPerkButton != null)
            PerkInfosToBuyScreen.Instance?.UpdateInfos(selectedPerkButton);
    }

    /// <summary>The balance, the payout and whether a prestige is on offer.</summary>
    public void UpdateUI()
    {
        var system = prestigeSystem ?? PrestigeSystem.Instance;
        var toGet = system?.prestigePointToGet ?? 0f;
        if (prestigePointsTxt != null)
            prestigePointsTxt.text = NumberFormatter.Format(MathF.Floor(system?.currentPrestigePoints ?? 0f), NumberFormat.Value);
        if (prestigePointsToGetTxt != null)
            prestigePointsToGetTxt.text = "+ " + NumberFormatter.Format(MathF.Floor(toGet), NumberFormat.Value);
        if (prestigeButton != null)
            prestigeButton.interactable = toGet >= 1f;
    }

    public void UpdateAllPerkInfos()
    {
        foreach (var button in perkButtons)
            button.UpdatePerkInfo();
    }

    public void Show()
    {
        popup?.Show();
        FadeUpgradePanel(0f);
        UpdateUI();
        UpdateAllPerkInfos();
        if (parentPerkButton.Length > 0)
            parentPerkButton[0].On_Click();
    }

    public void Hide()
    {
        if (InTempleStep)
            return;
        popup?.Hide();
        Temple.Instance?.ReturnCamera();
        confirmDialog?.Cancel();
        if (nextRunInfosPopup?.popup is { } compare && compare.container is { activeSelf: true })
            compare.Hide();
        FadeUpgradePanel(1f);
    }

    public void ShowNextRunInfosPopup()
    {
        if (!InTempleStep)
            nextRunInfosPopup?.Show();
    }

    /// <summary>The prestige action: asks first, with what resets and what stays.</summary>
    public void AskToPrestige()
    {
        if (InTempleStep)
            return;
        var toGet = prestigeSystem?.prestigePointToGet ?? 0f;
        if (confirmDialog != null)
            confirmDialog.Ask(toGet, Prestige);
        else
            Prestige();
    }

    /// <summary>
    /// Prestiges, then loads the game scene again under the loading overlay. The record is written
    /// as the prestige left it and nothing of the run writes over it before the reload (a focus
    /// loss meanwhile would put the run's money back).
    /// </summary>
    public void Prestige()
    {
        var system = prestigeSystem ?? PrestigeSystem.Instance;
        if (system == null)
            return;
        system.Prestige();
        Statistics.Change(s => s.prestiges++);
        if (DataManager.Instance is { } save)
            save.ReplaceRecord(save.Player_Data);
        if (LevelController.Instance is { } levels)
            levels.RestartGame();
        else
            Application.RequireCurrent().SceneManager.LoadScene(Velmora.Scene.VelmoraScene.Name);
    }

    /// <summary>Nothing for the tutorial to check here.</summary>
    public void CheckButtonsForTutorial()
    {
    }

    private float ValueOf(PerkType type, int level) =>
        perksSO?.GetPerkInfo(type) is { } info && level >= 0 && level < info.perksLevels.Length ? info.perksLevels[level].price_value.Y : 0f;

    // Real time: the screen opens on a home view whose game time may stand still.
    private static void FadeUpgradePanel(float alpha)
    {
        if (UpgradesManager.Instance?.canvasGroup is not { } group)
            return;
        group.KillTweens();
        group.FadeTo(alpha, PanelFadeSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
