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
    }
}
