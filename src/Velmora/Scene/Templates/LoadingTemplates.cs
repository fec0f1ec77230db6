using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;

namespace Velmora.Scene.Templates;

/// <summary>
/// The loading overlay on a canvas of its own: an opaque night-blue sheet over the whole screen
/// that catches the pointer, the word "LOADING" and three pulsing dots. Built hidden.
/// </summary>
public static class LoadingTemplates
{
    /// <summary>Over the HUD (10) and the popups (30), under the level end screen (40), whose count runs on over a reload.</summary>
    public const int SortingOrder = 35;

    public static readonly Color SheetColor = Color.FromHex("#101626");

    public static LoadingScreen AddLoadingScreen(SceneContext scene) => BuildLoadingScreen(scene.Data.Get(HudTextsFile.Instance));

    public static LoadingScreen BuildLoadingScreen(HudTextsData texts)
    {
        var root = new GameObject("Loading Canvas");
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var container = Widgets.Fill("Container", root.transform);
        var group = container.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        Widgets.Fill("Sheet", container.transform).gameObject.AddComponent<Image>(i => i.color = SheetColor);
        Widgets.Label("LoadingText", container.transform, Widgets.Centre, new Vector2(0f, 40f), new Vector2(900f, 110f), texts.loadingText, UiStyle.NumberSize).wrap = false;
        var dots = new Transform[3];
        for (var i = 0; i < dots.Length; i++)
            dots[i] = Widgets.Icon("Dot" + i, container.transform, Widgets.Centre, new Vector2((i - 1) * 70f, -70f), 40f, UiStyle.Sprites.Circle, UiStyle.CoinColor).transform;

        container.gameObject.SetActive(false);
        return root.AddComponent<LoadingScreen>(l =>
        {
            l.container = container.gameObject;
            l.canvasGroup = group;
            l.dots = dots;
        });
    }
}
