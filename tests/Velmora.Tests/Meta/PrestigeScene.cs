using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Json;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Meta;
using Velmora.Scene;
using Velmora.Tests.Core;

namespace Velmora.Tests.Meta;

/// <summary>The real game scene from a stored record, a scripted pointer, and the moves a player makes at the temple.</summary>
internal sealed class PrestigeScene : IDisposable
{
    /// <summary>Every tutorial step done: the temple is open.</summary>
    public const string AllTutorials = "\"completedTutorials\": [\"FirstKill\", \"DiagonalConnect\", \"Removed\"]";

    /// <summary>Starts from <paramref name="stored"/>, with <paramref name="perks"/> in place of data/perks.json when given.</summary>
    public PrestigeScene(string stored, PerksSO? perks = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder: dataFolder, utcClock: static () => GameScene.TestNow);
        VelmoraScene.Register(Host.App, perks == null ? GameScene.Data : GameScene.Data.With(PerksFile.Instance, perks));
        Prefs.Store.SetString(DataManager.DefaultSaveKey, stored);
        VelmoraScene.Load(Host.App);
        Host.Input = Pointer;
        // The board builds; then everything stands still on the home view.
        Host.RunSeconds(0.8);
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Pointer { get; } = new();

    public static PerksManager Perks => PerksManager.Instance ?? throw new InvalidOperationException("The scene has no perks manager.");

    public static PrestigeSystem System => PrestigeSystem.Instance ?? throw new InvalidOperationException("The scene has no prestige system.");

    public static PerkInfosToBuyScreen Details => PerkInfosToBuyScreen.Instance ?? throw new InvalidOperationException("The scene has no details panel.");

    public static PlayerData Record => GameScene.Save.Player_Data;

    /// <summary>A stored record with the temple open, these perk levels, points and run earnings, and <paramref name="more"/> keys.</summary>
    public static string Stored(int tap = 0, int gains = 0, int ascension = 0, float points = 0f, float earned = 0f, string more = "")
    {
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        return "{\"currentLevel\": 2, " + AllTutorials + $", \"tapBoostLevel\": {tap}, \"gainsBonusLevel\": {gains}, \"ascencionBonusLevel\": {ascension}, "
            + $"\"prestigePoints\": {N(points)}, \"totalMoneyEarned\": {N(earned)}{more}}}";
    }

    /// <summary>The game's perk table with the screen's rows growing to the given sides.</summary>
    public static PerksSO PerksWithRows(params BranchSide[] sides)
    {
        var copy = JsonRecords.Read<PerksSO>(JsonRecords.Write(GameData));
        for (var i = 0; i < sides.Length; i++)
            copy.rows[i].branchSide = sides[i];
        return copy;
    }

    public static PerksSO GameData => GameScene.Data.Get(PerksFile.Instance);

    /// <summary>Where the temple's middle shows on the screen.</summary>
    public static Vector2 TempleOnScreen()
    {
        var box = Temple.Instance!.GetComponent<BoxCollider>()!;
        var p = Camera.main!.WorldToScreenPoint(box.worldCenter);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps the temple as a player does and lets the screen open.</summary>
    public void TapTemple()
    {
        var at = TempleOnScreen();
        Pointer.MoveTo(at).Press(at).Idle(1).Release();
        Host.Step(3);
        Host.RunSeconds(0.6);
    }

    /// <summary>Clicks the middle of an interface element and lets what it opens finish opening.</summary>
    public void Click(GameObject target)
    {
        var at = UiLayout.GetScreenCenter(target);
        Pointer.MoveTo(at).Press(at).Idle(1).Release();
        Host.Step(3);
        Host.RunSeconds(0.3);
    }

    public void Click(Component target) => Click(target.gameObject);

    public static PerkButton Button(PerkType type, int level) =>
        Perks.perkButtons.Single(b => b.myBaseInfos!.type == type && b.myLevelInfos!.index == level);

    public static float Price(PerkType type, int level) => GameData.GetPerkInfo(type)!.perksLevels[level].price_value.X;

    public static float Value(PerkType type, int level) => GameData.GetPerkInfo(type)!.perksLevels[level].price_value.Y;

    public void Dispose() => Host.Dispose();
}
