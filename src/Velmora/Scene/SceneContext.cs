using Velmora.Board;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Data;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Feedback;
using Velmora.Hud.LevelEnd;
using Velmora.Services;
using Velmora.Shell;

namespace Velmora.Scene;

/// <summary>
/// What the scene's steps have made so far, handed from one step to the next so later steps fill
/// their objects' references from it instead of searching the scene. Each step sets the
/// references of the objects it makes; one that is null was not made (a partial scene).
/// </summary>
public sealed class SceneContext
{
    public SceneContext(Engine.Scene scene, DataLoader data)
    {
        Scene = scene;
        Data = data;
    }

    public Engine.Scene Scene { get; }

    public DataLoader Data { get; }

    // Core.
    public Camera? MainCamera { get; internal set; }

    public ApplicationSetup? ApplicationSetup { get; internal set; }

    public Library? Library { get; internal set; }

    public AnimationCurves? AnimationCurves { get; internal set; }

    // Camera.
    public CameraController? CameraController { get; internal set; }

    public InputManager? InputManager { get; internal set; }

    public PinchAndZoomPerspective? PinchAndZoom { get; internal set; }

    // HUD.
    public CanvasManager? Hud { get; internal set; }

    /// <summary>The main UI canvas (the HUD's), that screens and HUD texts are built under.</summary>
    public Canvas? MainCanvas { get; internal set; }

    /// <summary>The canvas popups open on, over the HUD.</summary>
    public Canvas? PopupCanvas { get; internal set; }

    public AudioManager? Audio { get; internal set; }

    public NoticePanel? Notices { get; internal set; }

    /// <summary>The loading overlay and the level end screen: the first ones made, which survive reloads.</summary>
    public LoadingScreen? LoadingScreen { get; internal set; }

    public LevelEndScreen? LevelEndScreen { get; internal set; }
    // Services and the shell.
    public AnalyticsManager? Analytics { get; internal set; }

    public ReviewPrompt? ReviewPrompt { get; internal set; }

    public PauseMenu? PauseMenu { get; internal set; }

    public Statistics? Statistics { get; internal set; }

    // Economy and the game manager.
    public ConsumableManager? Currencies { get; internal set; }

    public GameManager? GameManager { get; internal set; }

    // Enemies and feedback.
    public EnemySpawn? Spawner { get; internal set; }

    public ProjectileManager? Projectiles { get; internal set; }

    public FeedbackTextManager? FeedbackTexts { get; internal set; }

    public FeedbackMoneyTextManager? MoneyTexts { get; internal set; }

    // Board.
    public GridManager? GridManager { get; internal set; }

    public TileSelector? TileSelector { get; internal set; }

    public LevelController? LevelController { get; internal set; }

    // Upgrades.
    public Velmora.Economy.Upgrades.UpgradesManager? Upgrades { get; internal set; }

    // Prestige and perks.
    public Meta.PerksManager? Perks { get; internal set; }

    // Tutorial.
    public Tutorial.TutorialManager? Tutorial { get; internal set; }

    // Save owner.
    public DataManager? DataManager { get; internal set; }
}
