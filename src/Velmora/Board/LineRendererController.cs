using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Board;

/// <summary>Draws the chain line through the links' current positions.</summary>
public sealed class LineRendererController : Singleton<LineRendererController>
{
    public LineRenderer? lineRenderer;

    /// <summary>An arrow object; the game only ever hides it.</summary>
    public GameObject? arrow;

    /// <summary>Added to every point: the line runs just over the shapes rather than at the pieces' pivots.</summary>
    public Vector3 pointOffset;

    /// <summary>No points, arrow hidden.</summary>
    public void ResetLine()
    {
        if (lineRenderer != null)
            lineRenderer.positionCount = 0;
        if (arrow != null && arrow.activeSelf)
            arrow.SetActive(false);
    }

    /// <summary>One point per link, point i at link i's current world position.</summary>
    public void UpdateLinePosition(List<Piece> chain)
    {
        var line = lineRenderer;
        if (line == null)
            return;
        line.positionCount = chain.Count;
        for (var i = 0; i < chain.Count; i++)
            line.SetPosition(i, chain[i].transform.position + pointOffset);
    }
}
