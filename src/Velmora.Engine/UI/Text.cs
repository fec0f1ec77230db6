namespace Velmora.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A string drawn in its rectangle. With <see cref="richText"/> on, the tags of
/// <see cref="RichText"/> colour and size parts of it and place inline sprites; the parsed
/// runs are kept until the text (or the rich-text switch) changes.
/// </summary>
public class Text : Graphic
{
    private string content = string.Empty;
    private bool rich = true;
    private List<TextRun>? runs;
    private bool runsValid;

    /// <summary>Reference pixels; the HUD's sizes are 96 (titles), 64 (numbers), 44 (labels) and 32 (small).</summary>
    public float fontSize = 44f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool bold;

    public Color outlineColor = new(0f, 0f, 0f, 0.8f);

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth;

    /// <summary>Breaks lines at the rectangle's width; off, a line runs past it.</summary>
    public bool wrap = true;

    public string text
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (value == content)
                return;
            content = value;
            runsValid = false;
        }
    }

    public bool richText
    {
        get => rich;
        set
        {
            if (value == rich)
                return;
            rich = value;
            runsValid = false;
        }
    }

    /// <summary>The runs to draw, in order. Index it (a foreach over the interface allocates).</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        if (runsValid && runs != null)
            return runs;
        runs ??= new List<TextRun>();
        if (rich)
        {
            RichText.Parse(content, runs);
        }
        else
        {
            runs.Clear();
            if (content.Length > 0)
                runs.Add(new TextRun(content, null, null));
        }

        runsValid = true;
        return runs;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        runs = null;
        runsValid = false;
    }
}
