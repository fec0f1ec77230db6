/*
 * Records the lifecycle calls a behaviour receives as strings in a list, so that tests can compare
 * their order. Tests may swap in their own list and label, and can hook into Update or run Mark as
 * a routine to add an entry once a wait is over.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal, as "name.Step".</summary>
public sealed class Recorder : Behaviour
{
    public List<string> journal = new();
    public string label = "";
    public Action<Recorder>? onUpdate;

    private void Add(string step) => journal.Add($"{label}.{step}");

    protected internal override void Awake() => Add("Awake");

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start() => Add("Start");

    protected internal override void FixedUpdate() => Add("FixedUpdate");

    protected internal override void Update()
    {
        Add("Update");
        // Runs after the entry is written, so whatever the hook logs comes after Update in the
        // journal.
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Add("LateUpdate");

    protected internal override void OnDisable() => Add("OnDisable");

    protected internal override void OnDestroy() => Add("OnDestroy");

    protected internal override void OnApplicationFocus(bool hasFocus) => Add($"Focus({hasFocus})");

    protected internal override void OnApplicationQuit() => Add("Quit");

    public IEnumerator Mark(string what, object? wait)
    {
        yield return wait;
        Add(what);
    }
}
