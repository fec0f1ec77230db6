/*
 * Prepares two kinds of feedback text. World texts are cloned up front into a pool whose size
 * comes from the enemies data, and manager and texts refer to each other. Money texts need the
 * main canvas, so that part is skipped without one; their manager gets a template and two end
 * points instead of ready-made clones.
 */
using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud.Feedback;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The pool of world feedback texts (a kill's payment and praise), and the HUD money texts beside the money display.</summary>
public static class FeedbackStep
{
    public static void Build(SceneContext scene)
    {
        var data = scene.Data.Get(EnemiesFile.Instance);
        var textTemplate = EnemyTemplates.FeedbackText();
        var texts = new GameObject("FeedbackTextManager");
        var manager = texts.AddComponent<FeedbackTextManager>(m => m.feedbackTextTemplate = textTemplate);
        // A count of 0 gives an empty pool, and a negative one throws here.
        var placed = new FeedbackText[data.feedbackTexts];
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = GameObject.Instantiate(textTemplate, texts.transform).GetComponent<FeedbackText>()!;
            // Each clone is given its manager here, since the shared template is not given one in
            // this step.
            placed[i].manager = manager;
        }

        manager.feedbackTexts = placed;
        scene.FeedbackTexts = manager;

        if (scene.MainCanvas != null)
            scene.MoneyTexts = AddMoneyTexts(scene.MainCanvas.transform);
    }

    /// <summary>The HUD money texts beside the money display, sliding between two points.</summary>
    private static FeedbackMoneyTextManager AddMoneyTexts(Transform canvas)
    {
        var root = new GameObject("FeedbackMoneyTexts", canvas);
        root.AddComponent<RectTransform>(r =>
        {
            // Anchors and pivot all sit at the canvas's top left corner, so the offset below reads
            // as 60 units right and 170 down from it.
            r.anchorMin = new Vector2(0f, 1f);
            r.anchorMax = new Vector2(0f, 1f);
            r.pivot = new Vector2(0f, 1f);
            r.anchoredPosition = new Vector2(60f, -170f);
            r.sizeDelta = new Vector2(400f, 200f);
        });
        var manager = root.AddComponent<FeedbackMoneyTextManager>();
        // Down at -60 and Up at 20 lie 80 units apart vertically, both children of the root, so
        // they move with it.
        manager.downPoint = PointRect("Down", root.transform, new Vector2(0f, -60f));
        manager.upPoint = PointRect("Up", root.transform, new Vector2(0f, 20f));
        var template = GameObject.CreateTemplate("FeedbackMoneyText");
        var textRect = template.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(400f, 70f));
        var text = template.AddComponent<Text>(t =>
        {
            t.fontSize = 44f;
            t.bold = true;
            t.outlineWidth = 4f;
            t.raycastTarget = false;
            // Alpha 0 keeps a fresh text invisible until its color is changed.
            t.color = new Color(1f, 1f, 1f, 0f);
        });
        template.AddComponent<FeedbackMoneyText>(m =>
        {
            m.text = text;
            m.rect = textRect;
        });
        manager.feedbackTextTemplate = template;
        return manager;

        static RectTransform PointRect(string name, Transform parent, Vector2 at)
        {
            var go = new GameObject(name, parent);
            return go.AddComponent<RectTransform>(r =>
            {
                r.anchoredPosition = at;
                r.sizeDelta = new Vector2(10f, 10f);
            });
        }
    }
}
