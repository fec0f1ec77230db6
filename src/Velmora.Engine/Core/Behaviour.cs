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
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal List<Routine>? routines;
    internal int[] callSlots = [-1, -1, -1];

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

    internal override void ResetEngineState()
    {
        awoken = false;
        started = false;
        enabledCalled = false;
        routines = null;
        callSlots = [-1, -1, -1];
    }
}
