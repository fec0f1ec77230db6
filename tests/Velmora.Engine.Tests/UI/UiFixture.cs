using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>A headless app with a scripted pointer and helpers that place UI elements by their
/// centre in reference pixels from the canvas's bottom-left.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height, input: Pointer);
    }

    public ScriptedInput Pointer { get; } = new();

    public HeadlessHost Host { get; }

    public UiSystem Ui => Host.App.Ui;

    public static Canvas AddCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    public static RectTransform Place(GameObject go, Vector2 center, Vector2 size) =>
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.anchoredPosition = center;
            r.sizeDelta = size;
        });

    public static Image AddImage(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, parent);
        Place(go, center, size);
        return go.AddComponent<Image>();
    }

    /// <summary>A button with its image; every click adds its name to <paramref name="clicks"/>.</summary>
    public static Button AddButton(Transform parent, string name, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var image = AddImage(parent, name, center, size);
        var button = image.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        if (clicks != null)
            button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Runs the queued pointer frames, then one more.</summary>
    public void Play()
    {
        Host.Step(Pointer.PendingFrames + 1);
    }

    public void Tap(Vector2 at)
    {
        Pointer.Press(at).Release();
        Play();
    }

    public void Dispose() => Host.Dispose();
}
