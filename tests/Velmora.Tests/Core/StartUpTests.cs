/*
 * Checks the order in which the scene starts and what a reload keeps or drops. Listeners subscribe
 * in Awake, the save owner then loads the record and raises OnLoaded, and TutorialStart follows in
 * the first frame. Test listeners write their names to the shared Calls list, while LoadedProbe
 * looks at the game's own subscriptions.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Scene;

namespace Velmora.Tests.Core;

/// <summary>The start-up order of the game scene and the singleton slots across a reload.</summary>
[Collection("App")]
public sealed class StartUpTests
{
    /// <summary>
    /// The tests expect exactly their own entries without clearing the list first, so it has to
    /// begin empty for each host.
    /// </summary>
    private static readonly AppStatic<List<string>> calls = new(() => new List<string>());

    private static List<string> Calls => calls.Value;

    /// <summary>Listens to the loaded notification the way the currency manager, the game manager and the level controller do.</summary>
    private sealed class LoadedListener : Behaviour
    {
        public string role = "";
        /// <summary>
        /// No loaded amount in these tests is negative, so -1 marks a listener that was never
        /// called, which 0 could not.
        /// </summary>
        public float moneySeen = -1;

        protected override void Awake() => Listen(DataManager.OnLoaded, OnLoaded);

        private void OnLoaded()
        {
            Calls.Add(role);
            // Read inside the callback, so it shows that the record is already in place when the
            // notification is raised, not just afterwards.
            moneySeen = DataManager.Instance!.Player_Data.cleanMoney;
        }
    }

    private sealed class TutorialListener : Behaviour
    {
        protected override void Awake() => Listen(DataManager.TutorialStart, OnTutorialStart);

        private void OnTutorialStart() => Calls.Add("TutorialManager.StartTutorial at frame " + Time.frameCount);
    }

    /// <summary>
    /// Runs while the scene is being built, before the save owner loads. Creation order is
    /// subscription order, and so the order in which the names appear in Calls.
    /// </summary>
    private static void AddListeners(SceneContext scene)
    {
        foreach (var role in new[] { "ConsumableManager.Setup", "GameManager.Load", "LevelController.Load" })
            GameScene.AddObject<LoadedListener>(l => l.role = role);
        GameScene.AddObject<TutorialListener>();
    }

    [Fact]
    public void TheLoadedNotificationReachesItsListenersInOrderWithTheRecordLoaded()
    {
        using var host = GameScene.StartWithStored("""{"cleanMoney":75}""", AddListeners);

        Assert.Equal(["ConsumableManager.Setup", "GameManager.Load", "LevelController.Load"], Calls);
        Assert.All(GameObject.FindObjectsOfType<LoadedListener>(), l => Assert.Equal(75f, l.moneySeen));
    }

    [Fact]
    public void TutorialStartIsRaisedInTheFirstFrameAfterTheLoad()
    {
        using var host = GameScene.Start(AddListeners);
        // Only the three loaded entries exist so far: loading the scene does not raise
        // TutorialStart by itself.
        Assert.Equal(3, Calls.Count);

        host.Step(3);

        // Three frames have run, yet one entry follows the first three, so the notification is
        // raised once and not in every frame.
        Assert.Equal("TutorialManager.StartTutorial at frame 1", Assert.Single(Calls.Skip(3)));
    }

    [Fact]
    public void AReloadRebuildsTheSceneAndEachListenerHearsOnlyItsOwnScene()
    {
        using var host = GameScene.Start(AddListeners);
        host.Step();
        var listenersBefore = DataManager.OnLoaded.Count;
        var firstOwner = DataManager.Instance;
        var firstLibrary = Library.Instance;
        // Drops the entries of the first scene, so that what remains at the end was written by the
        // reload.
        Calls.Clear();

        host.App.SceneManager.LoadScene(VelmoraScene.Name);
        host.Step();

        Assert.False(firstOwner!.IsAlive);
        var secondOwner = DataManager.Instance;
        Assert.NotNull(secondOwner);
        Assert.NotSame(firstOwner, secondOwner);
        Assert.True(secondOwner.IsAlive);
        Assert.NotSame(firstLibrary, Library.Instance);
        // The frame count runs on across the reload: the step before it was frame 1, so the
        // tutorial now starts at frame 2. An old listener still subscribed would add its name a
        // second time.
        Assert.Equal(["ConsumableManager.Setup", "GameManager.Load", "LevelController.Load", "TutorialManager.StartTutorial at frame 2"], Calls);
        // An equal count means that the old scene's subscriptions went away with their objects;
        // otherwise it would have grown.
        Assert.Equal(listenersBefore, DataManager.OnLoaded.Count);
    }

    /// <summary>Notes, when the record has loaded, whose callbacks the loaded notification holds, in the order they run.</summary>
    private sealed class LoadedProbe : Behaviour
    {
        public List<Type?> heardBy = new();

        /// <summary>
        /// The list is taken while the notification is running, so it holds exactly the callbacks
        /// of this load. The lambda uses only the probe's own field, so its Target is the probe
        /// itself, which is why LoadedProbe is expected as the last type.
        /// </summary>
        protected override void Awake() => Listen(DataManager.OnLoaded, () => heardBy = DataManager.OnLoaded.Callbacks.Select(c => c.Target?.GetType()).ToList());
    }

    [Fact]
    public void TheGamesOwnListenersHaveSubscribedWhenTheSaveOwnerLoadsInTheOrderCurrenciesGameManagerLevelController()
    {
        // The probe joins just before the save owner's step, so it hears the load last; a step
        // moved below the save owner, or two listeners' steps swapped, changes what it notes.
        LoadedProbe probe = null!;
        using var host = GameScene.StartWithStored("""{"cleanMoney":75,"currentLevel":2}""", _ => probe = GameScene.AddObject<LoadedProbe>().GetComponent<LoadedProbe>()!);

        // The upgradables and the perks take their levels before the missions count them, and all before the level controller builds the stored level.
        Assert.Equal(
            [typeof(ConsumableManager), typeof(GameManager), typeof(VolleyUpgrade), typeof(PowerUpgrade), typeof(NerveUpgrade), typeof(BountyUpgrade), typeof(BuilderUpgrade),
                typeof(Velmora.Meta.Offline.OfflineVault), typeof(Velmora.Meta.PerksManager), typeof(Velmora.Meta.Missions.MissionManager), typeof(LevelController), typeof(LoadedProbe)],
            probe.heardBy);
        // The save owner must stay the last step: a listener created after it would miss the load.
        Assert.Same(VelmoraScene.SaveOwner, VelmoraScene.Steps[^1]);
        Assert.Equal(75f, ConsumableManager.Instance!.money.value);
        Assert.Equal(2, LevelController.Instance!.currentLevel);
    }

    [Fact]
    public void AReloadLoadsWhatWasStoredAndLosesWhatWasNot()
    {
        using var host = GameScene.Start();
        host.Step();
        GameScene.Save.Player_Data.totalEnemiesKilled = 3;
        GameScene.Save.SaveData();
        // Changed on the record but never saved. Getting 3 back shows that the reload reads the
        // store and does not save on its way out.
        GameScene.Save.Player_Data.totalEnemiesKilled = 9;

        host.App.SceneManager.LoadScene(VelmoraScene.Name);
        host.Step();

        Assert.Equal(3, GameScene.Save.Player_Data.totalEnemiesKilled);
    }

    /// <summary>
    /// Checks one or two values of each shared service, enough to show that it was filled: a
    /// colour, a sprite name, and a curve that runs from 0 to 1.
    /// </summary>
    [Fact]
    public void TheSceneIsTheFirstInTheBuildListAndTheSharedServicesAreFilledFromData()
    {
        using var host = GameScene.Start();
        host.Step();

        Assert.Equal(VelmoraScene.Name, host.App.SceneManager.activeScene.name);
        Assert.Equal(0, host.App.SceneManager.activeScene.buildIndex);
        var library = Library.Instance!;
        Assert.Equal(Color.FromHex("#9BE3FF"), library.lightBlue);
        Assert.Equal("button_green", library.greenButton);
        Assert.True(library.itemBounce.length >= 2);
        var curves = AnimationCurves.Instance!;
        Assert.Equal(0f, curves.afterDropAnimationCurve.Evaluate(0));
        Assert.Equal(1f, curves.afterDropAnimationCurve.Evaluate(1));
        Assert.NotNull(ApplicationSetup.Instance!.mainCamera);
    }
}
