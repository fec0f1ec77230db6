/*
 * Tests how a gain is multiplied, added to the money and announced, first by calling Gains.Pay
 * directly and then through a real enemy kill on an EnemyField. Booster objects supply the
 * factors, and listeners on the static events record what was announced. The App collection keeps
 * these tests from running in parallel with others in it, which matters because the events are
 * reached through static members.
 */
using System.Numerics;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Hud.Feedback;
using Velmora.Tests.Enemies;

namespace Velmora.Tests.Economy;

/// <summary>Every money gain goes through one path that applies the registered multipliers and says what it paid.</summary>
[Collection("App")]
public sealed class GainsTests
{
    /// <summary>A registrant as a boost or a perk will be: its factor for kills lasts as long as it does.</summary>
    private sealed class Booster : Behaviour
    {
        public float factor = 1f;

        /// <summary>
        /// The lambda reads factor when it is called, not when it is registered, so a value set
        /// after Awake still counts. Sources other than Kill get 1, which leaves their amount
        /// unchanged.
        /// </summary>
        protected override void Awake() => Gains.AddMultiplier(this, source => source == GainSource.Kill ? factor : 1f);
    }

    private static Booster AddBooster(float factor) => new GameObject("Booster " + factor).AddComponent<Booster>(b => b.factor = factor);

    /// <summary>
    /// Live factors multiply together: 300 × 2 × 1.5 = 900. A destroyed registrant's 5 no longer
    /// counts, so 300 × 2 stays 600. Zero is a valid factor and pays nothing, while NaN and -1 are
    /// passed over, so the last row pays as if only the 2 were there.
    /// </summary>
    public static TheoryData<float[], float[], float> Multipliers => new()
    {
        // Live factors, factors of registrants destroyed before the gain, amount paid for a base of 300.
        { [], [], 300f },
        { [2f], [], 600f },
        { [2f, 1.5f], [], 900f },
        { [2f], [5f], 600f },
        { [], [3f, 4f], 300f },
        { [0f], [], 0f },
        { [2f, float.NaN, -1f], [], 600f },
    };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void AGainPaysAndAnnouncesTheMultipliedAmount(float[] live, float[] destroyed, float expected)
    {
        using var host = new HeadlessHost();
        ConsumableManager currencies = null!;
        var gone = new List<Booster>();
        host.Build(() =>
        {
            currencies = new GameObject("Currencies").AddComponent<ConsumableManager>();
            foreach (var factor in live)
                AddBooster(factor);
            foreach (var factor in destroyed)
                gone.Add(AddBooster(factor));
        });
        // The boosters are destroyed only after they have registered, and the host steps once
        // before the payment, so the expected amounts hold for registrants that are already gone.
        foreach (var booster in gone)
            GameObject.Destroy(booster.gameObject);
        host.Step();
        // Starting from 50 instead of 0 shows that the payment is added to the balance and does
        // not replace it.
        currencies.money.value = 50f;
        var heard = new List<(GainSource, float)>();
        Gains.OnGained.Add((source, amount) => heard.Add((source, amount)));

        var paid = Gains.Pay(GainSource.Kill, 300f);

        Assert.Equal(expected, paid);
        Assert.Equal(50f + expected, currencies.money.value);
        Assert.Equal([(GainSource.Kill, expected)], heard);
    }

    [Fact]
    public void WithoutCurrenciesNothingIsPaidOrAnnounced()
    {
        // No ConsumableManager is built in this host, so there is no money to pay into; Pay must
        // return 0 and stay silent.
        using var host = new HeadlessHost();
        var heard = 0;
        Gains.OnGained.Add((_, _) => heard++);

        Assert.Equal(0f, Gains.Pay(GainSource.Kill, 300f));
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// The row with factor 1 shows the base for an enemy of life 7, 700, and factor 3 makes it
    /// 2100. While the building animation is on, the same kill pays 0 in spite of its factor.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 2100f)]
    [InlineData(false, 1f, 700f)]
    [InlineData(true, 3f, 0f)]
    public void AKillPaysThroughTheGainsPathAndIsAnnouncedOnceWithWhatItPaid(bool buildingLevel, float factor, float expectedPaid)
    {
        using var field = new EnemyField();
        field.Host.Build(() => AddBooster(factor));
        var enemy = field.Add(7, new Vector3(0f, 0f, 10f));
        field.Host.Step();
        field.Levels.buildingLevelAnimation = buildingLevel;
        var before = field.Currencies.money.value;
        var gains = new List<(GainSource, float)>();
        var kills = new List<EnemyKill>();
        Gains.OnGained.Add((source, amount) => gains.Add((source, amount)));
        EnemySpawn.EnemyKilled.Add(kills.Add);

        enemy.enemyLife!.TakeDamage(7);
        field.Host.Step();

        Assert.Equal(before + expectedPaid, field.Currencies.money.value);
        Assert.Equal(expectedPaid, field.Spawner.moneyPaidForKills);
        // The empty lists show that such a kill raises no event at all, rather than one with an
        // amount of 0.
        if (buildingLevel)
        {
            Assert.Empty(gains);
            Assert.Empty(kills);
            return;
        }

        Assert.Equal([(GainSource.Kill, expectedPaid)], gains);
        var kill = Assert.Single(kills);
        Assert.Same(enemy, kill.Enemy);
        Assert.Equal(expectedPaid, kill.MoneyPaid);
        // The text carries the paid amount as a plain number, so 2100 appears as 2100 and not in
        // the short form 2.1K.
        Assert.Contains(GameObject.FindObjectsOfType<FeedbackText>(), t => t.text!.text == $"<sprite=1>{expectedPaid}");
    }
}
