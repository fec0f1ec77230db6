using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Tutorial;

namespace Velmora.Meta.Missions;

/// <summary>
/// The mission popup: a card per mission, the claim-all button and the XP bar. It opens from the
/// home view (and while the tutorial's last step runs), refuses to close while that step runs,
/// and closes by itself when play leaves the home view.
/// </summary>
public sealed class MissionPopup : Singleton<MissionPopup>
{
    public Popup? popup;
    public Button? claimAll;

    /// <summary>The title bar's close button (its handler is <see cref="Hide"/>).</summary>
    public GameObject? closeButton;
    public List<MissionButton> missionButtons = new();
    public XPBar? xPBar;

    private bool wasShown;

    private static bool DuringLastTutorialStep => TutorialManager.Instance is { currentStepName: TutorialStepName.Removed };

    public bool IsShown => popup?.container is { activeSelf: true };

    protected override void LateUpdate()
    {
        // The popup belongs to the home view: play leaving it closes the popup (once; the closing then plays out).
        var allowed = OpenMissionPopupButton.HomeView || DuringLastTutorialStep;
        if (!allowed && wasShown && IsShown)
            Hide();
        wasShown = allowed;
    }

    /// <summary>Shows <paramref name="mission"/> on the button at <paramref name="index"/>, if there is one.</summary>
    public void CreateButtons(int index, Mission mission)
    {
        if (index >= 0 && index < missionButtons.Count)
            missionButtons[index].Setup(mission);
    }

    /// <summary>Claims every claimable mission in list order (a button without a mission is passed over), then refreshes claim-all.</summary>
    public void ClaimAll()
    {
        foreach (var button in missionButtons)
        {
            if (button.myMission != null)
                button.Claim();
        }

        ToggleClaimAll();
    }

    /// <summary>Claim-all can be pressed while some button shows a claimable mission.</summary>
    public void ToggleClaimAll()
    {
        if (claimAll == null)
            return;
        claimAll.interactable = false;
        foreach (var button in missionButtons)
        {
            if (button.myMission is { Claimable: true })
            {
                claimAll.interactable = true;
                return;
            }
        }
    }

    public void Show()
    {
        if (TutorialManager.Instance is { currentStepName: TutorialStepName.Removed, currentStep: { } step })
            step.ChangeStep();
        popup?.Show();
        xPBar?.UpdateUI();
    }

    /// <summary>
    /// Closes, unless the tutorial's last step is running; the notification is refreshed first.
    /// While the shell holds the game the tutorial steps aside and takes no tap, so the popup
    /// closes then too rather than trap the player.
    /// </summary>
    public void Hide()
    {
        if (DuringLastTutorialStep && !Shell.GamePause.IsPaused)
            return;
        MissionManager.Instance?.HasRewardAvailable();
        popup?.Hide();
    }
}

/// <summary>The badge on the missions button: lit while a reward waits, with how many do.</summary>
public sealed class MissionNotification : Singleton<MissionNotification>
{
    public Image? icon;

    /// <summary>The badge the icon is, with the number of rewards waiting.</summary>
    public Velmora.Hud.Widgets.Badge? badge;

    public bool IsLit => badge != null && badge.gameObject.activeSelf;

    public void ToggleNotification(bool active)
    {
        var count = MissionManager.Instance?.ClaimableCount() ?? 1;
        badge?.Set(active ? Math.Max(1, count).ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
    }
}

/// <summary>
/// The HUD button that opens the mission popup. It stays hidden until the tutorial's last step
/// runs or has been completed; from then on it shows on the home view, and during that step
/// wherever the step is.
/// </summary>
public sealed class OpenMissionPopupButton : Singleton<OpenMissionPopupButton>
{
    public CanvasGroup? canvasGroup;

    /// <summary>True while the home view is up (before the first PLAY, or while the camera switch holds a level there).</summary>
    public static bool HomeView => Economy.Upgrades.UpgradesManager.IsHomeView;

    /// <summary>True when the tutorial lets the button show: its last step has been completed or is running.</summary>
    public static bool GateOpen =>
        DataManager.Instance?.HasCompletedTutorial(TutorialStepName.Removed) == true
        || TutorialManager.Instance is { currentStepName: TutorialStepName.Removed };

    public bool IsShown => canvasGroup != null && canvasGroup.gameObject.activeSelf && canvasGroup.alpha > 0f;

    protected override void Start() => Active(false);

    protected override void LateUpdate()
    {
        var want = GateOpen && (HomeView || TutorialManager.Instance is { currentStepName: TutorialStepName.Removed });
        if (want != IsShown)
            Active(want);
    }

    /// <summary>Shows the button (only once the gate is open) or hides it.</summary>
    public void Active(bool active)
    {
        if (canvasGroup == null || (active && !GateOpen))
            return;
        canvasGroup.gameObject.SetActive(active);
        canvasGroup.alpha = active ? 1f : 0f;
        canvasGroup.blocksRaycasts = active;
        canvasGroup.interactable = active;
    }
}
