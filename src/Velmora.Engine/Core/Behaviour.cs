using System.Collections;
using Velmora.Engine.Physics;

namespace Velmora.Engine;

/// <summary>
/// A component the engine calls. Order of calls:
/// <list type="number">
/// <item>Creation step: <see cref="Awake"/> then <see cref="OnEnable"/>, when the object is created active
/// (or first becomes active). Objects built in one batch (a scene, a clone) all awake before any enables.</item>
/// <item>First frame: <see cref="Start"/>, once, at the beginning of the first frame the behaviour is active
/// and enabled, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Each frame: input is sampled; fixed steps as the accumulator allows (<see cref="FixedUpdate"/>,
/// then physics: moves, contacts, <see cref="OnTriggerEnter"/> / <see cref="OnCollisionEnter"/>);
/// <see cref="Update"/>; routines waiting for the next frame or for seconds; <see cref="LateUpdate"/>;
/// tweens; rendering; end-of-frame routines; destructions that are due.</item>
/// <item>Destruction: <see cref="OnDisable"/> (if enabled) then <see cref="OnDestroy"/>, at the end of the
/// frame in which Destroy was called (or when its delay has passed).</item>
/// </list>
/// Deactivating the object calls <see cref="OnDisable"/> and stops its routines; focus changes and quit
/// reach every live behaviour through <see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/>.
/// A behaviour listens to notifications with <see cref="Listen(Notification, Action)"/>, for its lifetime:
/// from the moment its destruction is asked for it hears nothing, and its callbacks go when it is destroyed
/// (before its <see cref="OnDestroy"/>), so nobody removes them by hand.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal List<RoutineRun>? routines;
    internal CallSlots callSlots = CallSlots.None;

    // The lists this behaviour has items in; most behaviours are in one at most.
    private ISubscriptionList? subscription;
    private List<ISubscriptionList>? moreSubscriptions;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            if (IsAlive)
                World.Of(this)?.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && IsAlive && gameObject.activeInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collider other)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Calls <paramref name="callback"/> on each raise of <paramref name="notification"/> until this behaviour is destroyed.</summary>
    protected void Listen(Notification notification, Action callback) => notification.Add(callback, this);

    /// <summary>Calls <paramref name="callback"/> on each raise of <paramref name="notification"/> until this behaviour is destroyed.</summary>
    protected void Listen<T>(Notification<T> notification, Action<T> callback) => notification.Add(callback, this);

    /// <summary>Calls <paramref name="callback"/> with this behaviour on each raise of <paramref name="notification"/>
    /// until it is destroyed. With a static lambda, behaviours made over and over listen without allocating.</summary>
    protected void Listen<T>(Notification<T> notification, Action<Behaviour, T> callback) => notification.Add(callback, this);

    /// <summary>Calls <paramref name="callback"/> on each raise of <paramref name="notification"/> until this behaviour is destroyed.</summary>
    protected void Listen<T1, T2>(Notification<T1, T2> notification, Action<T1, T2> callback) => notification.Add(callback, this);

    /// <summary>
    /// True while the behaviour hears what it listens to: it is live and neither it nor an
    /// object above it waits for a destruction that was asked for.
    /// </summary>
    internal bool IsListening
    {
        get
        {
            if (!IsAlive || removalRequested)
                return false;
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.IsAlive)
                    return false;
            }

            return true;
        }
    }

    internal void HoldSubscription(ISubscriptionList list)
    {
        if (subscription == null || ReferenceEquals(subscription, list))
        {
            subscription = list;
            return;
        }

        moreSubscriptions ??= new List<ISubscriptionList>(2);
        if (!moreSubscriptions.Contains(list))
            moreSubscriptions.Add(list);
    }

    /// <summary>Takes this behaviour's items out of every list it is in; the engine calls it on destruction.</summary>
    internal void EndSubscriptions()
    {
        subscription?.RemoveOwnedBy(this);
        subscription = null;
        if (moreSubscriptions == null)
            return;
        foreach (var list in moreSubscriptions)
            list.RemoveOwnedBy(this);
        moreSubscriptions = null;
    }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => Application.RequireCurrent().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines == null)
            return;
        for (var i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
    }

    internal override void StartOverEngineState()
    {
        // A new use keeps its own lists, emptied.
        var kept = routines;
        kept?.Clear();
        ResetEngineState();
        routines = kept;
        enabledFlag = true;
    }

    internal override void ResetEngineState()
    {
        awoken = false;
        started = false;
        enabledCalled = false;
        routines = null;
        callSlots = CallSlots.None;
        subscription = null;
        moreSubscriptions = null;
    }
}

/// <summary>A behaviour's places in the engine's three call lists (-1: not in it), held inline so a new behaviour allocates no array for them.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct CallSlots
{
    private int first;

    public static CallSlots None
    {
        get
        {
            var slots = default(CallSlots);
            ((Span<int>)slots).Fill(-1);
            return slots;
        }
    }
}
