using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A text drawn over the scene at its object's position: the backend projects
/// <see cref="worldPosition"/> to the screen with the main camera and draws the text centred
/// there, at a size that keeps its reference-pixel height on any window.
/// </summary>
public sealed class TextLabel : Component
{
    public string text = "";

    /// <summary>Height in reference pixels of a 1080-wide screen; scaled with the window's width.</summary>
    public float fontSize = 44f;
    public Color color = Color.white;

    /// <summary>Outline around the glyphs; a clear colour draws none.</summary>
    public Color outlineColor = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Outline thickness in reference pixels.</summary>
    public float outlineWidth = 4f;

    /// <summary>World-space offset from the transform's position (above a head, say).</summary>
    public Vector3 offset;
    public bool enabled = true;
    internal int registrySlot = -1;

    public Vector3 worldPosition => transform.position + offset;

    public bool isVisible => enabled && text.Length > 0 && IsAlive && gameObject.activeInHierarchy;

    internal override void ResetEngineState() => registrySlot = -1;

    internal override void OnAddedToWorld() => RenderRegistry.Current.TextLabels.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.TextLabels.Remove(this);
}
