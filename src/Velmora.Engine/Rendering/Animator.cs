namespace Velmora.Engine.Rendering;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>
/// Named parameters that game rules set and procedural motion code reads: a walk cycle reads
/// the "Walk" bool, an attack swing consumes the "Attack" trigger. A parameter comes into being
/// when first set; reading an unknown one gives its default. The animator keeps no clips of its
/// own: motion code advances by <see cref="deltaTime"/>, which follows <see cref="speed"/> and
/// stops when the animator is disabled.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Playback speed of the motion that reads this animator (1 is normal, 0 holds still).</summary>
    public float speed = 1f;

    /// <summary>Motion runs on real time, so it keeps moving while the game is paused.</summary>
    public bool useUnscaledTime;

    private Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);

    /// <summary>Seconds of motion this frame: the frame time times <see cref="speed"/>, 0 while disabled or inactive.</summary>
    public float deltaTime => isActiveAndEnabled ? (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed : 0f;

    public int parameterCount => parameters.Count;

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) => parameters.TryGetValue(name, out var p) ? p.type : null;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Raises the trigger; it stays raised until consumed or reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether the trigger is raised, leaving it raised.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>True once per raise: reads the trigger and lowers it, for the motion that answers it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!parameters.TryGetValue(name, out var p) || p.type != AnimatorParameterType.Trigger || p.value == 0f)
            return false;
        parameters[name] = new Parameter(AnimatorParameterType.Trigger, 0f);
        return true;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parameters.TryGetValue(name, out var existing) && existing.type != type)
            Log.Warning($"Animator on {gameObject.name}: parameter \"{name}\" changes from {existing.type} to {type}.");
        parameters[name] = new Parameter(type, value);
    }

    private float Get(string name, AnimatorParameterType type) =>
        parameters.TryGetValue(name, out var p) && p.type == type ? p.value : 0f;

    protected internal override void OnCloned(Component source, CloneMap map) =>
        parameters = new Dictionary<string, Parameter>(((Animator)source).parameters, StringComparer.Ordinal);

    private readonly record struct Parameter(AnimatorParameterType type, float value);
}
