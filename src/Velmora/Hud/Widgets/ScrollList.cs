using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>
/// A vertical list in a clipped viewport that the wheel and a drag scroll: rows are stacked top
/// to bottom with <see cref="spacing"/> between them, and the content grows to hold them.
/// </summary>
public sealed class ScrollList : Behaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? content;

    public float spacing = 16f;

    /// <summary>Space above the first row and below the last.</summary>
    public float padding = 16f;

    private float used;

    public int rowCount { get; private set; }

    /// <summary>A new row of <paramref name="height"/> across the whole width, below the last one.</summary>
    public RectTransform AddRow(string name, float height)
    {
        if (content == null)
            throw new InvalidOperationException("The list has no content.");
        var top = rowCount == 0 ? padding : used + spacing;
        var row = Widgets.Area(name, content.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -top), new Vector2(-2f * padding, height), new Vector2(0.5f, 1f));
        used = top + height;
        rowCount++;
        content.sizeDelta = content.sizeDelta with { Y = used + padding };
        return row;
    }
}
