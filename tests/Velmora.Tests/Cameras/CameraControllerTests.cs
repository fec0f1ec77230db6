/*
 * Checks how a CameraController centres, zooms, swings to its third-person pose and follows a
 * target, on a small rig built in a headless host. A test creates a Rig, whose constructor builds
 * the objects and runs one frame, then calls the controller and advances the host by frames or
 * seconds before reading position, zoom, flags or callback counts. Nothing moves between those
 * host calls, so the amount of time run is part of what is asserted. Some tests also go through
 * static state, namely Time.timeScale, CameraController.Instance and ChangingOrthoSize.
 */
using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Cameras;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because the time
/// scale and the controller instance are static.
/// </summary>
[Collection("App")]
public sealed class CameraControllerTests
{
    /// <summary>
    /// Unit length (0.36 + 0.64 = 1), so backing off by a distance d changes z by exactly 0.8 d,
    /// and the expected positions below can be worked out by hand.
    /// </summary>
    private static readonly Vector3 LookDown = new(0f, -0.6f, 0.8f);

    /// <summary>A rig 10 units high looking along (0, -0.6, 0.8), with a UI camera as its child and a third-person pose.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public CameraController Controller = null!;
        public Transform Pose = null!;
        /// <summary>
        /// Stays null unless the rig is built with a target; the controller then gets a null target
        /// too.
        /// </summary>
        public Transform? Target;

        public Rig(bool withTarget = false, bool orthographic = false, Vector3? targetAt = null)
        {
            Host.Build(() =>
            {
                // The target and the pose are created before the controller because its setup
                // callback copies both references.
                if (withTarget)
                {
                    Target = new GameObject("Target").transform;
                    Target.position = targetAt ?? new Vector3(0f, 0f, 6f);
                }

                Pose = new GameObject("Pose").transform;
                Pose.position = new Vector3(2f, 14f, -4f);
                Pose.rotation = MathEx.Euler(60f, 350f, 0f);

                var go = new GameObject("Rig");
                go.transform.position = new Vector3(0f, 10f, 0f);
                go.transform.rotation = MathEx.LookRotation(LookDown, Vector3.UnitY);
                var cam = go.AddComponent<Camera>(c =>
                {
                    c.orthographic = orthographic;
                    c.orthographicSize = 5f;
                    c.fieldOfView = 60f;
                });
                var ui = new GameObject("UI Camera", go.transform).AddComponent<Camera>(c =>
                {
                    c.orthographic = orthographic;
                    c.orthographicSize = 5f;
                    c.fieldOfView = 60f;
                });
                Controller = go.AddComponent<CameraController>(c =>
                {
                    c.cam = cam;
                    c.uiCam = ui;
                    c.target = Target;
                    c.thirdPersonCameraTrans = Pose;
                    c.thirdCameraZoom = 45f;
                    c.smoothFollowSpeed = 0.2f;
                    // The initial height of 12 differs from the rig's actual height of 10, so a
                    // result shows which of the two a centring used.
                    c.initialPos = new Vector3(0f, 12f, 0f);
                    c.maxSize = 8f;
                    c.maxFOV = 70f;
                });
            });
            // One frame runs before a test takes over, so start-up results such as the offset can
            // be read straight after construction.
            Host.Step();
        }

        public Vector3 Position => Controller.transform.position;

        public void Dispose() => Host.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With the rig at height 10 the view is backed off by 10 × 0.8 = 8 along z, giving 5 - 8 = -3;
    /// at the top the distance is doubled, giving 5 - 16 = -11.
    /// </summary>
    [Theory]
    [InlineData(false, -3f)]
    [InlineData(true, -11f)]
    public void CenteringBacksOffAlongTheViewByTheRigsHeight(bool atTop, float z)
    {
        using var rig = new Rig();
        var done = 0;

        // The point's own height plays no part.
        rig.Controller.CenterAt(new Vector3(5f, 3f, 5f), atTop, 0.2f, 0.5f, () => done++);
        // Still inside the 0.2 second delay, so the rig must not have moved; the next run brings
        // the total to 0.75 seconds, past delay plus duration (0.7).
        rig.Host.RunSeconds(0.15);
        Near(new Vector3(0f, 10f, 0f), rig.Position);
        rig.Host.RunSeconds(0.6);

        Near(new Vector3(5f, 10f, z), rig.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ASecondCenteringReplacesTheFirstWhoseCompletionNeverRuns()
    {
        using var rig = new Rig();
        var calls = new List<string>();

        rig.Controller.CenterAt(new Vector3(5f, 0f, 5f), false, 0f, 0.5f, () => calls.Add("first"));
        // Stops partway through the first 0.5 second move, so the second call interrupts a glide
        // that is really under way.
        rig.Host.RunSeconds(0.2);
        rig.Controller.CenterAt(new Vector3(-4f, 0f, 10f), false, 0f, 0.5f, () => calls.Add("second"));
        rig.Host.RunSeconds(1.0);

        Assert.Equal(["second"], calls);
        // The height is still 10, so z is 10 - 8 = 2.
        Near(new Vector3(-4f, 10f, 2f), rig.Position);
    }

    [Fact]
    public void TutorialCenteringUsesTheInitialHeightRaisedByItsOffsetAndRunsWhilePaused()
    {
        using var rig = new Rig();
        var done = 0;
        Time.timeScale = 0f;

        rig.Controller.CenterAtTutorial(new Vector3(5f, 0f, 5f), false, 1f, 0.1f, 0.4f, () => done++);
        rig.Host.RunSeconds(0.6);

        // Height 12 from the initial pose: back 9.6 along z; goal height 12 + 1.
        Near(new Vector3(5f, 13f, 5f - 9.6f), rig.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void CenteringOnGameTimeWaitsOutAPause()
    {
        using var rig = new Rig();
        Time.timeScale = 0f;

        rig.Controller.CenterAt(new Vector3(5f, 0f, 5f), false, 0f, 0.5f, null);
        rig.Host.RunSeconds(1.0);
        // A whole second of host time passes with the time scale at 0, twice the move's duration,
        // and the rig has not left its start.
        Near(new Vector3(0f, 10f, 0f), rig.Position);

        Time.timeScale = 1f;
        rig.Host.RunSeconds(0.6);
        Near(new Vector3(5f, 10f, -3f), rig.Position);
    }

    [Fact]
    public void AZoomCompletesWhileTheGameIsPausedAndTheUiCameraKeepsInStep()
    {
        using var rig = new Rig(orthographic: true);
        var done = 0;
        var uiSizes = new List<float>();
        Time.timeScale = 0f;

        rig.Controller.Zoom(3f, 0.5f, 0.2f, () => done++);
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            // Compared exactly and on each frame, so a UI camera lagging by even one frame would
            // fail.
            Assert.Equal(rig.Controller.cam!.orthographicSize, rig.Controller.uiCam!.orthographicSize);
            uiSizes.Add(rig.Controller.uiCam.orthographicSize);
        }

        Assert.Equal(1, done);
        Assert.Equal(3f, rig.Controller.cam!.orthographicSize, 4);
        // At least one size strictly between the start of 5 and the goal of 3 shows a gradual
        // zoom, not a jump.
        Assert.Contains(uiSizes, s => s is > 3.1f and < 4.9f);
    }

    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 70f)]
    public void ResetZoomWidensTheViewInHalfASecondWithTheUiCamera(bool orthographic, float expected)
    {
        using var rig = new Rig(orthographic: orthographic);

        rig.Controller.ResetCameraZoom();
        rig.Host.RunSeconds(0.25);
        var cam = rig.Controller.cam!;
        var ui = rig.Controller.uiCam!;
        var midway = orthographic ? cam.orthographicSize : cam.fieldOfView;
        // The bounds sit 0.1 inside the start and end values, so halfway through the zoom must
        // have left one and not yet reached the other.
        Assert.InRange(midway, orthographic ? 5.1f : 60.1f, expected - 0.1f);
        rig.Host.RunSeconds(0.3);

        Assert.Equal(expected, orthographic ? cam.orthographicSize : cam.fieldOfView, 3);
        Assert.Equal(expected, orthographic ? ui.orthographicSize : ui.fieldOfView, 3);
        // The other zoom is left alone.
        Assert.Equal(orthographic ? 60f : 5f, orthographic ? cam.fieldOfView : cam.orthographicSize);
    }

    [Fact]
    public void TheThirdPersonMoveEndsOnThePoseAndThenFollowsTheTarget()
    {
        using var rig = new Rig(withTarget: true);
        var c = rig.Controller;
        Assert.False(c.cameraShouldFollow);

        c.ThirdPersonCamera();
        Assert.True(c.isAnimating);
        rig.Host.RunSeconds(0.5);
        // The follow must not start while the swing is still running, since both would move the
        // rig.
        Assert.False(c.cameraShouldFollow);
        rig.Host.RunSeconds(0.25);

        Assert.False(c.isAnimating);
        Assert.True(c.cameraShouldFollow);
        Near(rig.Pose.position, rig.Position);
        Assert.True(MathEx.Angle(rig.Pose.rotation, c.transform.rotation) < 0.1f);
        Assert.Equal(45f, c.cam!.fieldOfView, 3);
        Assert.Equal(45f, c.uiCam!.fieldOfView, 3);
        // Pose (2, 14, -4) minus target (0, 0, 6) gives an offset of (2, 14, -10), replacing the
        // one taken at start.
        Near(rig.Pose.position - rig.Target!.position, c.offset);

        // The follow starts from where the move ended and keeps the offset.
        rig.Target.position += new Vector3(3f, 0f, 2f);
        rig.Host.RunSeconds(0.1);
        var partway = rig.Position;
        // Being clear of both the old place and the new goal (5, 14, -2) proves the follow eases
        // instead of snapping.
        Assert.True(Vector3.Distance(partway, rig.Pose.position) > 0.05f);
        Assert.True(Vector3.Distance(partway, rig.Target.position + c.offset) > 0.05f);
        rig.Host.RunSeconds(3.0);
        Near(rig.Target.position + c.offset, rig.Position, 1e-2f);
    }

    [Fact]
    public void WithoutATargetTheThirdPersonMoveSwingsToThePoseButDoesNotFollow()
    {
        using var rig = new Rig();
        var c = rig.Controller;

        c.ThirdPersonCamera();
        rig.Host.RunSeconds(0.8);

        Assert.False(c.isAnimating);
        Assert.False(c.cameraShouldFollow);
        Near(rig.Pose.position, rig.Position);
        Assert.True(MathEx.Angle(rig.Pose.rotation, c.transform.rotation) < 0.1f);
    }

    [Fact]
    public void ACenteringDuringTheThirdPersonMoveStopsItAndTheFollowNeverStarts()
    {
        using var rig = new Rig(withTarget: true);
        var c = rig.Controller;

        c.ThirdPersonCamera();
        rig.Host.RunSeconds(0.3);
        c.CenterAt(new Vector3(5f, 0f, 5f), false, 0f, 0.4f, null);
        // Read before another frame runs, because the interrupted swing has been changing the
        // height and the goal depends on it.
        var height = rig.Position.Y;
        rig.Host.RunSeconds(1.0);

        Assert.False(c.cameraShouldFollow);
        Near(c.CenterGoal(new Vector3(5f, 0f, 5f), false, height), rig.Position);
    }

    [Fact]
    public void AtStartTheOffsetIsTakenFromTheTargetButNothingFollowsYet()
    {
        using var rig = new Rig(withTarget: true, targetAt: new Vector3(1f, 0f, 4f));

        // Rig (0, 10, 0) minus target (1, 0, 4).
        Near(new Vector3(-1f, 10f, -4f), rig.Controller.offset);
        rig.Target!.position = new Vector3(9f, 0f, 9f);
        rig.Host.RunSeconds(0.5);
        Near(new Vector3(0f, 10f, 0f), rig.Position);
    }

    [Fact]
    public void TheOrthographicSizeIsAnnouncedEveryFrame()
    {
        using var rig = new Rig(orthographic: true);
        var heard = new List<float>();
        // Subscribed after the constructor's own frame, so just the four frames stepped below are
        // heard.
        CameraController.ChangingOrthoSize.Add(heard.Add);

        rig.Host.Step(3);
        rig.Controller.cam!.orthographicSize = 6.5f;
        rig.Host.Step();

        Assert.Equal([5f, 5f, 5f, 6.5f], heard);
    }

    [Fact]
    public void TheFirstControllerIsTheInstanceAndALaterOneRemovesItself()
    {
        using var rig = new Rig();
        CameraController? second = null;
        rig.Host.Build(() => second = new GameObject("Second").AddComponent<CameraController>());
        rig.Host.Step();

        Assert.Same(rig.Controller, CameraController.Instance);
        Assert.False(second!.IsAlive);
        // The component is gone, but its game object is still there to be queried.
        Assert.Null(second.gameObject.GetComponent<CameraController>());
    }

    [Fact]
    public void ToggleAndRenderLayerActOnTheMainCamera()
    {
        using var rig = new Rig();
        var c = rig.Controller;

        c.ToggleCameraComponent(false);
        Assert.False(c.cam!.enabled);
        c.ToggleCameraComponent(true);
        Assert.True(c.cam.enabled);
        // The mask has bits 0, 1 and 3 set and must reach the camera unchanged.
        c.ChangeRenderLayer(0b1011);
        Assert.Equal(0b1011, c.cam.cullingMask);
    }
}
