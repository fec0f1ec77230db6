using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Tests.Cameras;

/// <summary>The pan, glide and zoom of the camera in the player's hands, on a rig of its own (no board, no controller).</summary>
[Collection("App")]
public sealed class PanAndZoomTests
{
    /// <summary>A camera 10 units up looking along (0, −0.6, 0.8), with the pan component on it, and a panel of interface at the bottom-left.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly ScriptedInput Pointer = new();
        public readonly HeadlessHost Host;
        public PinchAndZoomPerspective Pan = null!;
        public Camera Cam = null!;

        /// <summary>The middle of the interface panel, in screen pixels (1080 × 1920 screen).</summary>
        public static readonly Vector2 OnPanel = new(150f, 150f);

        public static readonly Vector2 Middle = new(540f, 960f);

        public Rig(Vector3? forward = null)
        {
            Host = new HeadlessHost(1080, 1920, input: Pointer);
            Host.Build(() =>
            {
                var go = new GameObject("Rig") { tag = Camera.MainCameraTag };
                go.transform.position = new Vector3(0f, 10f, 0f);
                go.transform.rotation = MathEx.LookRotation(forward ?? new Vector3(0f, -0.6f, 0.8f), Vector3.UnitY);
                Cam = go.AddComponent<Camera>(c => c.fieldOfView = 50f);
                Pan = go.AddComponent<PinchAndZoomPerspective>(p =>
                {
                    p.cam = Cam;
                    p.speed = 1f;
                    p.disaccelSpeed = 6f;
                    p.zoomSpeed = 0.1f;
                    p.wheelZoomSpeed = 3f;
                    p.minX = -20f;
                    p.maxX = 20f;
                    p.minZ = -20f;
                    p.maxZ = 20f;
                    p.minFOV = 30f;
                    p.maxFOV = 60f;
                });
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                var panel = new GameObject("Panel", canvas.transform);
                panel.AddComponent<RectTransform>(r =>
                {
                    r.anchorMin = r.anchorMax = Vector2.Zero;
                    r.anchoredPosition = OnPanel;
                    r.sizeDelta = new Vector2(300f, 300f);
                });
                panel.AddComponent<Image>();
            });
            Host.Step();
        }

        public Vector3 Position => Pan.transform.position;

        public void Play() => Host.Step(Pointer.PendingFrames);

        /// <summary>Presses at <paramref name="from"/> and moves by <paramref name="perFrame"/> pixels a frame for <paramref name="frames"/> frames, still held.</summary>
        public void DragHeld(Vector2 from, Vector2 perFrame, int frames, int button = 0)
        {
            Pointer.Press(from, button);
            for (var i = 1; i <= frames; i++)
                Pointer.MoveTo(from + (perFrame * i));
            Play();
        }

        public void Dispose() => Host.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Pixels a frame across the screen; whether the drag leaves a glide after the release.
    [Theory]
    [InlineData(19f, false)]
    [InlineData(-19f, false)]
    [InlineData(20f, true)]
    [InlineData(-35f, true)]
    public void OnlyMovesOfTwentyPixelsOrMoreAFrameFeedTheGlide_ButEveryMovePansWhileHeld(float pixels, bool glides)
    {
        using var rig = new Rig();
        var start = rig.Position;
        rig.DragHeld(Rig.Middle, new Vector2(pixels, 0f), 6);

        // Held: the view followed the pointer (a drag to the right moves the rig left) ...
        var held = rig.Position;
        Assert.True(MathF.Sign(start.X - held.X) == MathF.Sign(pixels) && MathF.Abs(held.X - start.X) > 0.01f, $"the rig went from {start} to {held}");
        Assert.Equal(glides, rig.Pan.accelX != 0f);
        Assert.Equal(0f, rig.Pan.accelZ);

        // ... and after the release it glides on only when the glide was fed, then stops.
        rig.Pointer.Release();
        rig.Host.Step(2);
        var released = rig.Position;
        rig.Host.Step(10);
        Assert.Equal(glides, MathF.Abs(rig.Position.X - released.X) > 1e-4f);
        rig.Host.RunSeconds(2);
        var settled = rig.Position;
        rig.Host.Step(5);
        Near(settled, rig.Position);
        Assert.Equal(0f, rig.Pan.accelX);
    }

    [Fact]
    public void ANewPressStopsTheGlideAtOnce()
    {
        using var rig = new Rig();
        rig.DragHeld(Rig.Middle, new Vector2(40f, 0f), 4);
        rig.Pointer.Release();
        rig.Host.Step(3);
        rig.Pointer.Press(Rig.Middle);
        rig.Host.Step();
        var pressed = rig.Position;
        rig.Host.Step(10);

        Assert.Equal(0f, rig.Pan.accelX);
        Near(pressed, rig.Position);
    }

    [Fact]
    public void APressThatBeginsOverTheInterfaceNeitherPansNorZoomsUntilItIsReleased()
    {
        using var rig = new Rig();
        var start = rig.Position;

        // Held over the panel and dragged off it, with the wheel turned and a pinch attempted meanwhile.
        rig.DragHeld(Rig.OnPanel, new Vector2(40f, 30f), 8);
        rig.Pointer.Scroll(2f);
        rig.Play();
        Near(start, rig.Position);
        Assert.Equal(50f, rig.Cam.fieldOfView);
        rig.Pan.ZoomCamera(-100f, 1f);
        Assert.Equal(50f, rig.Cam.fieldOfView);

        // Released: the next press off the interface pans again.
        rig.Pointer.Release();
        rig.Host.Step();
        rig.DragHeld(Rig.Middle, new Vector2(40f, 0f), 4);
        Assert.True(rig.Position.X < start.X - 0.01f);
    }

    [Fact]
    public void PanningAlongATiltedForwardChangesHeight_AndOnlyXAndZAreClamped()
    {
        using var rig = new Rig(forward: new Vector3(0f, -0.6f, 0.8f));
        rig.Pan.minZ = -0.5f;
        rig.Pan.maxZ = 0.5f;
        rig.Pan.minX = -0.25f;
        rig.Pan.maxX = 0.25f;

        // The pointer down the screen: the rig moves along its forward, forward and down.
        rig.DragHeld(Rig.Middle, new Vector2(0f, -30f), 10);
        var p = rig.Position;
        Assert.Equal(0.5f, p.Z, 4);
        Assert.True(p.Y < 10f - 0.5f, $"the rig stayed at height {p.Y}");
        // Along the forward the height falls 0.6 for every 0.8 forward, but z stopped at its bound while y went on.
        Assert.True(10f - p.Y > 0.75f * 0.5f, $"height {p.Y} fell no further than z allowed");

        // Sideways far past the bound: x stops there too, and the height stays as it was.
        rig.Pointer.Release();
        rig.Host.Step();
        rig.Pan.StopGlide();
        var before = rig.Position.Y;
        rig.DragHeld(Rig.Middle, new Vector2(-60f, 0f), 10);
        Assert.Equal(0.25f, rig.Position.X, 4);
        Assert.Equal(before, rig.Position.Y, 3);
    }

    [Fact]
    public void ASecondInstanceRemovesItself()
    {
        using var rig = new Rig();
        PinchAndZoomPerspective second = null!;
        rig.Host.Build(() => second = new GameObject("Second").AddComponent<PinchAndZoomPerspective>());
        rig.Host.Step();

        Assert.Same(rig.Pan, PinchAndZoomPerspective.Instance);
        Assert.False(second.IsAlive);
        Assert.Null(GameObject.Find("Second")!.GetComponent<PinchAndZoomPerspective>());
    }

    // Wheel clicks (positive away from the player, zooming in) from 50 degrees, 3 degrees a click, within 30 to 60.
    [Theory]
    [InlineData(2f, 44f)]
    [InlineData(-1f, 53f)]
    [InlineData(15f, 30f)]
    [InlineData(-15f, 60f)]
    public void TheWheelZoomsTheFieldOfViewWithinItsBounds(float clicks, float fieldOfView)
    {
        using var rig = new Rig();
        rig.Pointer.MoveTo(Rig.Middle).Scroll(clicks);
        rig.Play();

        Assert.Equal(fieldOfView, rig.Cam.fieldOfView, 3);
        Assert.Equal(fieldOfView / 100f, rig.Pan.fovRelativeSpeed, 4);
    }

    [Fact]
    public void FingersSpreadingZoomIn_AndOneLiftedBeforeTheOtherLeavesTheViewWhereItIs()
    {
        using var rig = new Rig();
        var start = rig.Position;
        // 200 pixels apart spreading to 400 over 10 frames: 200 pixels at 0.1 degree each.
        rig.Pointer.Pinch(Rig.Middle, 200f, 400f, 10);
        rig.Play();

        Assert.Equal(30f, rig.Cam.fieldOfView, 3);
        Near(start, rig.Position);
        Assert.False(rig.Pan.isZooming);
    }

    [Fact]
    public void CenteringPutsThePointUnderTheMiddleOfTheScreen_AndLeavesControlOffUntilItIsGivenBack()
    {
        using var rig = new Rig();
        var point = new Vector3(4f, 0f, 12f);
        rig.Pan.CenterAt(point);
        rig.Host.RunSeconds(PinchAndZoomPerspective.CenterDuration + 0.05);

        var centre = rig.Cam.WorldToScreenPoint(point);
        Assert.InRange(centre.X, 539f, 541f);
        Assert.InRange(centre.Y, 959f, 961f);
        Assert.Equal(10f, rig.Position.Y, 4);

        var still = rig.Position;
        rig.DragHeld(Rig.Middle, new Vector2(40f, 0f), 4);
        Near(still, rig.Position);
        rig.Pointer.Release();
        rig.Host.Step();
        rig.Pan.ToggleCameraControl(true);
        rig.DragHeld(Rig.Middle, new Vector2(40f, 0f), 4);
        Assert.True(rig.Position.X < still.X - 0.01f);
    }

    [Fact]
    public void ResettingTheZoomWidensToTheLargestFieldOfViewInHalfASecond()
    {
        using var rig = new Rig();
        rig.Pan.ResetCameraZoom();
        rig.Host.RunSeconds(0.25);
        Assert.InRange(rig.Cam.fieldOfView, 50.5f, 59.5f);
        rig.Host.RunSeconds(0.3);
        Assert.Equal(60f, rig.Cam.fieldOfView, 3);
        Assert.Equal(0.6f, rig.Pan.fovRelativeSpeed, 3);
    }
}
