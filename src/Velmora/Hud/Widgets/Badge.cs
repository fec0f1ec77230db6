using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>A small round or pill marker with a word or a count (a reward waiting, "MAX"); it pops when its text changes and hides when it has none.</summary>
public sealed class Badge : Behaviour
{
    public Image? background;
    public Text? label;

    /// <summary>Shows <paramref name="text"/>, or hides the badge for null or empty.</summary>
    public void Set(string? text)
    {
        var show = !string.IsNullOrEmpty(text);
        var changed = label != null && label.text != (text ?? "");
        if (label != null)
            label.text = text ?? "";
        gameObject.SetActive(show);
        if (show && changed)
        {
            transform.KillTweens();
            transform.localScale = Vector3.One;
            transform.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.3f, 4, 0.5f);
        }
    }
}
