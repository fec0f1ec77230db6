using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Meta;

/// <summary>
/// One level medallion of the perks screen: it shows whether its level is owned, the next to buy
/// or further off, whether it is the one selected, and the connector lines that light up between
/// owned levels. A click selects it (only it) and shows its level in the details panel.
/// </summary>
public class PerkButton : Behaviour
{
    /// <summary>Every button clears its selection.</summary>
    public static readonly Notification UnselectButtons = new();

    /// <summary>The selected, unselected and owned looks.</summary>
    public GameObject? selectedGO;
    public GameObject? unselectedGO;
    public GameObject? unlockedGO;

    /// <summary>Shown on a level beyond the next one to buy.</summary>
    public GameObject? lockedGO;

    public Image? myIcon;

    /// <summary>The level's number on the medallion.</summary>
    public Text? levelText;

    /// <summary>What a click reaches.</summary>
    public Button? button;

    public bool isUnlocked;
    public bool isSelected;
    public PerksInfo? myBaseInfos;
    public PerksLevel? myLevelInfos;

    /// <summary>The row's root (a root refers to itself).</summary>
    public ParentPerkButton? parentPerkButton;

    /// <summary>Connectors toward the neighbour on each side.</summary>
    public GameObject? rightLine;
    public GameObject? leftLine;
    public GameObject? topLine;
    public GameObject? downLine;

    protected override void Awake()
    {
        Listen(UnselectButtons, Unselect);
        button?.onClick.AddListener(On_Click);
    }

    public virtual void Setup(PerksInfo info, PerksLevel level, ParentPerkButton root)
    {
        myBaseInfos = info;
        myLevelInfos = level;
        parentPerkButton = root;
        if (myIcon != null)
            myIcon.sprite = level.icon;
        if (levelText != null)
            levelText.text = level.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The owned level of this button's perk, or 0.</summary>
    protected int OwnedLevel => PerksManager.Instance?.GetPerkLevel(myBaseInfos?.type ?? PerkType.none) ?? 0;

    /// <summary>Owned or not, selected or not, and which connectors light up.</summary>
    public void UpdatePerkInfo()
    {
        var owned = OwnedLevel;
        var index = myLevelInfos?.index ?? 0;
        isUnlocked = index <= owned;
        UpdateSelected();
        lockedGO?.SetActive(index > owned + 1);
        foreach (var line in (ReadOnlySpan<GameObject?>)[rightLine, leftLine, topLine, downLine])
            line?.SetActive(false);
        ShowConnectors(owned, index);
    }

    /// <summary>The connectors of a level on its branch.</summary>
    protected virtual void ShowConnectors(int owned, int index)
    {
        var root = parentPerkButton;
        if (root == null)
            return;
        var last = (myBaseInfos?.perksLevels.Length ?? 0) - 1;
        if (root.branchSide == BranchSide.Right)
        {
            if (isUnlocked && index != last)
                rightLine?.SetActive(true);
        }
        else if (index >= 3 && (isUnlocked || index == owned + 1))
        {
            rightLine?.SetActive(true);
        }
    }

    public void UpdateSelected()
    {
        selectedGO?.SetActive(isSelected);
        unselectedGO?.SetActive(!isSelected);
        unlockedGO?.SetActive(isUnlocked);
    }

    /// <summary>Selects this button alone and shows its level's details.</summary>
    public void On_Click()
    {
        UnselectButtons.Raise();
        if (PerksManager.Instance is { } manager)
            manager.selectedPerkButton = this;
        isSelected = !isSelected;
        UpdateSelected();
        PerkInfosToBuyScreen.Instance?.UpdateInfos(this);
    }

    public void Unselect()
    {
        isSelected = false;
        UpdateSelected();
    }
}

/// <summary>
/// A perk row's root medallion (it stands for level 1): it builds the row's other level buttons
/// from its template, to its right or its left, so that level 2 ends up beside it.
/// </summary>
public sealed class ParentPerkButton : PerkButton
{
    /// <summary>The template of a level button.</summary>
    public PerkButton? perkButtonTemplate;

    public BranchSide branchSide;

    /// <summary>The branch's containers; each lays its children out left to right.</summary>
    public RectTransform? rightGrid;
    public RectTransform? leftGrid;

    public PerkType perkType;

    /// <summary>Centre to centre, between two medallions of a branch, reference pixels.</summary>
    public float pitch = 170f;

    public override void Setup(PerksInfo info, PerksLevel level, ParentPerkButton root)
    {
        base.Setup(info, level, root);
        var buttons = PerksManager.Instance?.perkButtons;
        buttons?.Add(this);
        if (perkButtonTemplate == null)
            return;
        var levels = info.perksLevels;
        if (branchSide == BranchSide.Left)
        {
            for (var i = levels.Length - 1; i >= 2; i--)
                Make(leftGrid, info, levels[i], buttons);
            LayOut(leftGrid, packToEnd: true);
        }
        else
        {
            for (var i = 2; i < levels.Length; i++)
                Make(rightGrid, info, levels[i], buttons);
            LayOut(rightGrid, packToEnd: false);
        }
    }

    private void Make(RectTransform? grid, PerksInfo info, PerksLevel level, List<PerkButton>? buttons)
    {
        var made = GameObject.Instantiate(perkButtonTemplate!, grid?.transform ?? transform.parent);
        made.gameObject.name = $"{info.type}Level{level.index}";
        made.Setup(info, level, this);
        buttons?.Add(made);
    }

    // Children left to right at the pitch: from the grid's left edge, or ending at its right edge
    // (a left branch, whose last child stands next to the root).
    private void LayOut(RectTransform? grid, bool packToEnd)
    {
        if (grid == null)
            return;
        var count = grid.transform.childCount;
        for (var i = 0; i < count; i++)
        {
            if (grid.transform.GetChild(i).gameObject.GetComponent<RectTransform>() is not { } child)
                continue;
            var x = packToEnd ? -(count - 1 - i) * pitch : i * pitch;
            child.anchoredPosition = new System.Numerics.Vector2(x, 0f);
        }
    }

    protected override void ShowConnectors(int owned, int index)
    {
        if (!isUnlocked || myBaseInfos == null)
            return;
        var perks = PerksManager.Instance?.perksSO?.perksInfos.Length ?? 0;
        if (myBaseInfos.index != 0)
            topLine?.SetActive(true);
        if (myBaseInfos.index != perks - 1)
            downLine?.SetActive(true);
        (branchSide == BranchSide.Right ? rightLine : leftLine)?.SetActive(true);
    }
}
