namespace Velmora.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: <see cref="alpha"/> multiplies down the tree,
/// <see cref="interactable"/> and <see cref="blocksRaycasts"/> must hold on every group above
/// an element for it to click or catch the pointer. A group with <see cref="ignoreParentGroups"/>
/// starts the chain afresh. A disabled group has no effect. Alpha 0 still blocks the pointer;
/// turn <see cref="blocksRaycasts"/> off to let it through.
/// </summary>
public class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;

    /// <summary>The combined groups at and above <paramref name="go"/>.</summary>
    public static void GetEffective(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || !g.IsAlive)
                    continue;
                alpha *= Math.Clamp(g.alpha, 0f, 1f);
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }

            if (stop)
                return;
        }
    }

    public static float EffectiveAlpha(GameObject go)
    {
        GetEffective(go, out var a, out _, out _);
        return a;
    }
}
