using Velmora.Economy;
using Velmora.Engine;

namespace Velmora.Tests.Economy;

/// <summary>Every gain paid since it was attached, by source; it survives scene reloads.</summary>
internal sealed class GainsLedger : Behaviour
{
    public double total;

    /// <summary>Money spent (upgrades, the grid's improvement): what leaves the money besides the gains that enter it.</summary>
    public double spent;
    public readonly List<(GainSource Source, float Paid)> gains = new();

    /// <summary>Money a prestige took from the run: all of it, as the scene after the prestige loads.</summary>
    public double forfeited;

    private bool prestiged;

    /// <summary>What the money should hold now: paid, less spent, less what prestiges took.</summary>
    public double InPocket => total - spent - forfeited;

    public int Count(GainSource source) => gains.Count(g => g.Source == source);

    public static GainsLedger Attach()
    {
        var go = new GameObject("GainsLedger");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<GainsLedger>();
    }

    protected override void Awake()
    {
        Listen(Gains.OnGained, (source, paid) =>
        {
            total += paid;
            gains.Add((source, paid));
        });
        Listen(ConsumableManager.OnConsume, (type, amount) =>
        {
            if (type == ConsumableType.CleanMoney)
                spent += amount;
        });
        Listen(Velmora.Meta.PrestigeSystem.OnPrestige, _ => prestiged = true);
        Listen(Velmora.Core.DataManager.OnLoaded, () =>
        {
            if (!prestiged)
                return;
            prestiged = false;
            forfeited = total - spent;
        });
    }
}
