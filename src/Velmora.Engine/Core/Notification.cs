namespace Velmora.Engine;

/// <summary>
/// A class-wide notification: callbacks (an object and one of its methods) run synchronously in
/// the order they were added. The callback list belongs to the running application, so a new
/// application starts with no listeners. Declare as <c>public static readonly Notification X = new();</c>.
/// A behaviour listens with <see cref="Behaviour.Listen(Notification, Action)"/>: its callback is
/// removed when it is destroyed, and is not called once its destruction has been asked for.
/// </summary>
public sealed class Notification
{
    private readonly ListenerList<Action> list = new();

    public int Count => list.Count;

    /// <summary>The callbacks in the order they run (for inspection; the list is not changed through it).</summary>
    public IReadOnlyList<Action> Callbacks => list.ToArray();

    /// <summary>Adds a callback that stays until it is removed (tests, code that is not a behaviour).</summary>
    public void Add(Action callback) => list.Add(callback);

    internal void Add(Action callback, Behaviour owner) => list.Add(callback, owner);

    /// <summary>Removes the last registration of the same object and method; an unknown one is ignored.</summary>
    public void Remove(Action callback) => list.Remove(callback);

    public void Raise()
    {
        // A listener added or removed during the raise changes the next raise, not this one.
        foreach (var callback in list.Live)
            callback();
    }
}

/// <summary>A class-wide notification with one argument; see <see cref="Notification"/>.</summary>
public sealed class Notification<T>
{
    // Each item is an Action<T>, or an Action<Behaviour, T> handed its owner when it runs.
    private readonly ListenerList<Delegate> list = new();

    public int Count => list.Count;

    /// <summary>The callbacks in the order they run: each an <c>Action&lt;T&gt;</c> or an <c>Action&lt;Behaviour, T&gt;</c>.</summary>
    public IReadOnlyList<Delegate> Callbacks => list.ToArray();

    public void Add(Action<T> callback) => list.Add(callback);

    internal void Add(Action<T> callback, Behaviour owner) => list.Add(callback, owner);

    /// <summary>A callback that is handed its owner: one static delegate serves every owner, so listening allocates nothing.</summary>
    internal void Add(Action<Behaviour, T> callback, Behaviour owner) => list.Add(callback, owner);

    public void Remove(Action<T> callback) => list.Remove(callback);

    public void Raise(T argument)
    {
        var walk = list.Live;
        try
        {
            while (walk.MoveNext())
            {
                if (walk.Current is Action<T> callback)
                    callback(argument);
                else
                    ((Action<Behaviour, T>)walk.Current)(walk.CurrentOwner!, argument);
            }
        }
        finally
        {
            walk.Dispose();
        }
    }
}

/// <summary>A class-wide notification with two arguments; see <see cref="Notification"/>.</summary>
public sealed class Notification<T1, T2>
{
    private readonly ListenerList<Action<T1, T2>> list = new();

    public int Count => list.Count;

    public IReadOnlyList<Action<T1, T2>> Callbacks => list.ToArray();

    public void Add(Action<T1, T2> callback) => list.Add(callback);

    internal void Add(Action<T1, T2> callback, Behaviour owner) => list.Add(callback, owner);

    public void Remove(Action<T1, T2> callback) => list.Remove(callback);

    public void Raise(T1 first, T2 second)
    {
        foreach (var callback in list.Live)
            callback(first, second);
    }
}
