namespace Velmora.Economy;

/// <summary>
/// One currency amount. Amounts are single-precision floats throughout the economy, so whole
/// amounts are exact only up to 2^24. Changes are announced through the class-wide
/// notifications of <see cref="ConsumableManager"/>.
/// </summary>
public sealed class Consumable
{
    public float value;

    public ConsumableType type;

    public Consumable()
    {
    }

    public Consumable(ConsumableType type, float value = 0f)
    {
        this.type = type;
        this.value = value;
    }

    /// <summary>Adds <paramref name="amount"/> whatever its sign or size.</summary>
    public void Increment(float amount)
    {
        value += amount;
        ConsumableManager.OnValueChanged.Raise();
        ConsumableManager.OnIncrement.Raise(type, amount);
    }

    /// <summary>Spends <paramref name="amount"/> when enough is held; otherwise changes and raises nothing.</summary>
    public void Consume(float amount)
    {
        if (!HasEnough(amount))
            return;
        value -= amount;
        ConsumableManager.OnValueChanged.Raise();
        ConsumableManager.OnConsume.Raise(type, amount);
    }

    public bool HasEnough(float amount) => amount <= value;
}
