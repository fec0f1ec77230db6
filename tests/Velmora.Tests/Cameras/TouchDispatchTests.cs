using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Physics;
using Velmora.Hud;
using Velmora.Tests.Board;

namespace Velmora.Tests.Cameras;

/// <summary>Touches handed to the touchable object they begin on, in the real scene.</summary>
[Collection("App")]
public sealed class TouchDispatchTests
{
    private sealed class Touched : Behaviour, ITouchable
    {
        public int began;

        public void TouchBegan() => began++;
    }

    /// <summary>A touchable box with its collider on a child, the way a prop's model hangs under its root.</summary>
    private static Touched AddTouchable(BoardScene scene, Vector3 at)
    {
        Touched touched = null!;
        scene.Host.Build(() =>
        {
            var root = new GameObject("Shrine");
            root.transform.position = at;
            touched = root.AddComponent<Touched>();
            var model = new GameObject("Model", root.transform);
            model.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 2f, 2f));
        });
        return touched;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void APressThatBeginsOnATouchableTouchesItOnceAndNamesIt()
    {
        using var scene = new BoardScene();
        var at = new Vector3(6f, 1f, 6f);
        var touched = AddTouchable(scene, at);

        // Press, hold and drag across it, release: one beginning.
        scene.Pointer.Press(Screen(at)).Idle(3).MoveTo(Screen(at) + new Vector2(5f, 5f)).Release();
        scene.Host.Step(6);

        Assert.Equal(1, touched.began);
        Assert.Contains(scene.Host.Log.Entries, e => e.Message == "Shrine");
    }

    [Fact]
    public void PressesBesideIt_OrDraggedOntoIt_OrOverTheInterface_TouchNothing()
    {
        using var scene = new BoardScene();
        var at = new Vector3(6f, 1f, 6f);
        var touched = AddTouchable(scene, at);

        // Beside it, then dragged onto it.
        scene.Pointer.Press(Screen(at) + new Vector2(300f, 0f)).MoveTo(Screen(at)).Release();
        scene.Host.Step(3);
        Assert.Equal(0, touched.began);

        // The HUD's play button over it: the press is the button's.
        var button = CanvasManager.Instance!.playButton!.GetComponent<Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        var middle = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        var hidden = AddTouchable(scene, Vector3.Zero);
        hidden.transform.position = Camera.main!.ScreenToWorldPoint(new Vector3(middle, 12f));
        scene.Pointer.Press(middle).Release();
        scene.Host.Step(2);
        Assert.Equal(0, hidden.began);
    }
}
