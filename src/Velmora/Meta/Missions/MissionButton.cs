using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Tutorial;

namespace Velmora.Meta.Missions;

/// <summary>
/// One mission's card in the mission popup: title, description with the current target, the XP
/// reward on the claim button, the progress bar, a star per level (lit once claimed) and the
/// "maxed" mark of a complete mission. Its animations run on real time: the popup is open while
/// the game is held.
/// </summary>
public sealed class MissionButton : Behaviour
{
    public Mission? myMission;

    public Text? title;
    public Text? description;
    public Text? rewardAmount;
    public Text? rewardAmount2;
    public Slider? progressBar;

    /// <summary>"progress/target" over the bar.</summary>
    public Text? progressText;

    public Image? icon;
    public Button? button;

    /// <summary>The claim button's look: grey until the target is reached.</summary>
    public Velmora.Hud.Widgets.ButtonLook? claimLook;
    public GameObject? maxed;
    public GameObject? lockedReward;
    public GameObject[] stars = [];
    public GameObject[] startBackground = [];

    /// <summary>Links this button and <paramref name="mission"/> both ways and shows it.</summary>
    public void Setup(Mission mission)
    {
        myMission = mission;
        mission.myMissionButton = this;
        UpdateUI();
    }

    public void UpdateUI()
    {
        var mission = myMission;
        if (mission?.missionSO is not { } asset)
            return;
        var target = mission.Target;
        if (title != null)
            title.text = asset.missionName;
        if (description != null)
            description.text = asset.description.Replace("{0}", NumberFormatter.FormatValue((int)target, false, 0f), StringComparison.Ordinal);
        var reward = mission.Reward.ToString(CultureInfo.InvariantCulture) + " XP";
        if (rewardAmount != null)
            rewardAmount.text = reward;
        if (rewardAmount2 != null)
            rewardAmount2.text = reward;
        if (icon != null)
            icon.sprite = asset.icon;
        var rate = mission.CompletionRate;
        progressBar?.SetValueWithoutNotify(rate);
        if (progressText != null)
        {
            var shown = MathF.Min(mission.currentValueToTarget, target);
            progressText.text = NumberFormatter.FormatValue((int)shown, false, 0f) + "/" + NumberFormatter.FormatValue((int)target, false, 0f);
        }

        var reached = rate >= 1f;
        if (button != null)
            button.interactable = reached;
        if (claimLook != null)
            claimLook.canAfford = reached;
        lockedReward?.SetActive(!reached);
        for (var i = 0; i <= mission.GetMaxLevel && i < startBackground.Length; i++)
        {
            if (!startBackground[i].activeSelf)
                startBackground[i].SetActive(true);
        }

        var lit = LitStars(mission);
        for (var i = 0; i < lit && i < stars.Length; i++)
            stars[i].SetActive(true);
        if (mission.missionComplete && button != null)
            button.interactable = false;
        maxed?.SetActive(mission.missionComplete);
        // A complete mission shows its mark in place of the claim button, and no reward left to earn.
        button?.gameObject.SetActive(!mission.missionComplete);
        rewardAmount2?.gameObject.SetActive(!mission.missionComplete);
    }

    /// <summary>The claim button: pays when the target is reached (moving the tutorial's last step on first, while it runs).</summary>
    public void Claim()
    {
        var mission = myMission;
        if (mission == null || mission.CompletionRate < 1f)
            return;
        if (TutorialManager.Instance is { currentStepName: TutorialStepName.Removed, currentStep: { } step })
            step.ChangeStep();
        mission.ReceiveReward();
        // Claim-all beside the cards follows at once; the badge waits for the popup to close.
        MissionPopup.Instance?.ToggleClaimAll();
    }

    /// <summary>The star of the level just claimed pops in: up to 2.5 in 0.2 s, back to 1 in 0.2 s with an overshoot; then the card shows the new level.</summary>
    public void Animate()
    {
        var mission = myMission;
        if (mission == null)
            return;
        var index = LitStars(mission) - 1;
        if (index < 0 || index >= stars.Length)
        {
            UpdateUI();
            return;
        }

        var star = stars[index].transform;
        star.KillTweens();
        star.localScale = Vector3.Zero;
        star.gameObject.SetActive(true);
        star.ScaleTo(2.5f, 0.2f).SetUpdate(true).OnComplete(() =>
            star.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(UpdateUI));
    }

    private static int LitStars(Mission mission) => mission.missionLevel + (mission.missionComplete ? 1 : 0);
}
