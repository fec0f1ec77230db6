using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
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

    public PrestigeScene(string stored)
    {
        Host = GameScene.Prepare();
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

    /// <summary>Where the temple's middle shows on the screen.</summary>
    public static Vector2 TempleOnScreen()
    {
        var temple = Temple.Instance!.GetComponent<Velmora.Engine.Physics.BoxCollider>()!;
        var p = Camera.main!.WorldToScreenPoint(temple.worldCenter);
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

    public static PerkButton Button(PerkType type, int level) =>
        Perks.perkButtons.Single(b => b.myBaseInfos!.type == type && b.myLevelInfos!.index == level);

    public void Dispose() => Host.Dispose();
}
