namespace Velmora.Engine.UI;

/// <summary>
/// Listeners of a UI event. Invoking calls every listener added before the call, in the order
/// they were added, even if one of them adds or removes listeners; it allocates nothing.
/// A clone made by Instantiate gets its own empty event: listeners are added by code, for the
/// object they were added for, and a copied closure would act on the original.
/// </summary>
public abstract class UiEventBase<TDelegate>
    where TDelegate : Delegate
{
    private protected TDelegate[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(TDelegate listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0)
            return;
        var shrunk = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, i);
        Array.Copy(listeners, i + 1, shrunk, i, listeners.Length - i - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = [];
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i]();
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](value);
    }
}
