namespace Velmora.Engine;

/// <summary>
/// A class-wide notification: callbacks (an object and one of its methods) run synchronously in
/// the order they were added. The callback list belongs to the running application, so a new
/// application starts with no listeners. Declare as <c>public static readonly Notification X = new();</c>.
/// </summary>
public sealed class Notification
{
    private readonly AppStatic<CallbackList<Action>> list = new(() => new CallbackList<Action>());

    public int Count => list.Value.Count;

    /// <summary>The callbacks in the order they run (for inspection; the list is not changed through it).</summary>
    public IReadOnlyList<Action> Callbacks => list.Value.Snapshot;

    public void Add(Action callback) => list.Value.Add(callback);

    /// <summary>Removes the last registration of the same object and method; an unknown one is ignored.</summary>
    public void Remove(Action callback) => list.Value.Remove(callback);

    public void Raise()
    {
        // The array is replaced, never mutated, so listeners may add or remove during a raise.
        var callbacks = list.Value.Snapshot;
        for (var i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }
}

/// <summary>A class-wide notification with one argument; see <see cref="Notification"/>.</summary>
public sealed class Notification<T>
{
    private readonly AppStatic<CallbackList<Action<T>>> list = new(() => new CallbackList<Action<T>>());

    public int Count => list.Value.Count;

    public void Add(Action<T> callback) => list.Value.Add(callback);

    public void Remove(Action<T> callback) => list.Value.Remove(callback);

    public void Raise(T argument)
    {
        var callbacks = list.Value.Snapshot;
        for (var i = 0; i < callbacks.Length; i++)
            callbacks[i](argument);
    }
}

/// <summary>A class-wide notification with two arguments; see <see cref="Notification"/>.</summary>
public sealed class Notification<T1, T2>
{
    private readonly AppStatic<CallbackList<Action<T1, T2>>> list = new(() => new CallbackList<Action<T1, T2>>());

    public int Count => list.Value.Count;

    public void Add(Action<T1, T2> callback) => list.Value.Add(callback);

    public void Remove(Action<T1, T2> callback) => list.Value.Remove(callback);

    public void Raise(T1 first, T2 second)
    {
        var callbacks = list.Value.Snapshot;
        for (var i = 0; i < callbacks.Length; i++)
            callbacks[i](first, second);
    }
}

internal sealed class CallbackList<TDelegate>
    where TDelegate : Delegate
{
    public TDelegate[] Snapshot { get; private set; } = [];

    public int Count => Snapshot.Length;

    public void Add(TDelegate callback)
    {
        var next = new TDelegate[Snapshot.Length + 1];
        Snapshot.CopyTo(next, 0);
        next[^1] = callback;
        Snapshot = next;
    }

    public void Remove(TDelegate callback)
    {
        for (var i = Snapshot.Length - 1; i >= 0; i--)
        {
            // Delegates are equal when they bind the same object and method.
            if (!Snapshot[i].Equals(callback))
                continue;
            var next = new TDelegate[Snapshot.Length - 1];
            Array.Copy(Snapshot, 0, next, 0, i);
            Array.Copy(Snapshot, i + 1, next, i, Snapshot.Length - i - 1);
            Snapshot = next;
            return;
        }
    }
}
