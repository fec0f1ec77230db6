using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Tweening;

namespace Velmora.Cameras;

/// <summary>
/// Moves the camera rig by script: from the home view to the third-person play view and then
/// after its target, gliding so a point of the world comes into view, and zooming for the
/// tutorial. It sits on the rig (the object that carries the main camera) and keeps the camera
/// that draws the world-space interface at the main camera's zoom.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Duration of the swing to the play view, seconds.</summary>
    public const float ThirdPersonDuration = 0.7f;

    /// <summary>Duration of <see cref="ResetCameraZoom"/>, seconds.</summary>
    public const float ResetZoomDuration = 0.5f;

    private static readonly AppValue<CameraController?> instance = new(null);

    /// <summary>The main camera's orthographic size (<see cref="OrthoSizeOf"/>), announced every frame to the world-space interface.</summary>
    public static readonly Notification<float> ChangingOrthoSize = new();

    public Camera? cam;

    /// <summary>Draws the world-space interface; kept at the main camera's zoom.</summary>
    public Camera? uiCam;

    /// <summary>What the rig follows in the play view.</summary>
    public Transform? target;

    public bool cameraShouldFollow;

    /// <summary>Smoothing time of the follow, seconds (authored between 0 and 10).</summary>
    public float smoothFollowSpeed = 0.3f;

    /// <summary>Rig position minus target position, kept while following.</summary>
    public Vector3 offset;

    public Vector3 velocity;

    /// <summary>The pose of the third-person view.</summary>
    public Transform? thirdPersonCameraTrans;

    /// <summary>Field of view of the third-person view, degrees.</summary>
    public float thirdCameraZoom = 60f;

    public bool isAnimating;

    /// <summary>True once the swing to the play view has arrived, until the rig is sent elsewhere; the play view's framing moves the rig only then.</summary>
    public bool inPlayView;

    /// <summary>Reference pose of the rig; tutorial centring uses its height.</summary>
    public Vector3 initialPos;

    /// <summary>The home view's pose and field of view, as the rig stood when the scene started.</summary>
    public Vector3 homePosition;
    public Vector3 homeEuler;
    public float homeFieldOfView = 60f;

    /// <summary>Widest orthographic size and field of view, the targets of <see cref="ResetCameraZoom"/>.</summary>
    public float maxSize = 10f;
    public float maxFOV = 60f;

    /// <summary>The scene's controller (the first one created).</summary>
    public static CameraController? Instance
    {
        get => instance.Value is { IsAlive: true } held ? held : null;
        private set => instance.Value = value;
    }

    protected override void Awake()
    {
        if (Instance == null)
            Instance = this;
        else
            GameObject.Destroy(this);
    }

    protected override void Start()
    {
        if (target != null)
            offset = transform.position - target.position;
        homePosition = transform.position;
        homeEuler = Wrap360(transform.eulerAngles);
        if (cam != null)
            homeFieldOfView = cam.fieldOfView;
    }

    /// <summary>True while this controller holds the player's camera control off for one of its moves.</summary>
    private bool holdsManualControl;

    protected override void Update()
    {
        if (cam != null)
            ChangingOrthoSize.Raise(OrthoSizeOf(cam));
        HandManualControl();
    }

    /// <summary>
    /// The camera's orthographic size; for a perspective camera, the orthographic size that shows
    /// as much as it does where its view meets the ground (y = 0) at the middle of the screen: half
    /// the view's height there. Zooming in makes it smaller either way.
    /// </summary>
    public static float OrthoSizeOf(Camera camera)
    {
        if (camera.orthographic)
            return camera.orthographicSize;
        var ground = PinchAndZoomPerspective.GroundUnderCentre(camera, 0f);
        var depth = Vector3.Dot(ground - camera.transform.position, camera.transform.forward);
        return depth * MathF.Tan(camera.fieldOfView * 0.5f * MathEx.Deg2Rad);
    }

    /// <summary>
    /// While the rig or the camera is being moved or zoomed by script (the swing to the play view,
    /// a centring glide, the tutorial's zoom, the play view's framing), the player's pan and zoom
    /// wait, and get the camera back when the last such move ends, however it ended. Control that
    /// was already off stays as it was.
    /// </summary>
    private void HandManualControl()
    {
        var moving = isAnimating || Tween.IsTweening(transform) || (cam != null && Tween.IsTweening(cam));
        var manual = PinchAndZoomPerspective.Instance;
        if (moving && !holdsManualControl && manual is { isEnabled: true })
        {
            manual.ToggleCameraControl(false);
            manual.StopGlide();
            holdsManualControl = true;
        }
        else if (!moving && holdsManualControl)
        {
            holdsManualControl = false;
            manual?.ToggleCameraControl(true);
        }
    }

    protected override void FixedUpdate()
    {
        if (cameraShouldFollow && target != null)
            transform.position = SmoothDamp(transform.position, target.position + offset, ref velocity, smoothFollowSpeed, Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this))
            Instance = null;
    }

    /// <summary>
    /// Swings the rig to the third-person pose and zooms both cameras to its field of view in
    /// 0.7 s; at the end the rig follows the target from where it stands. Without a target the
    /// rig still swings, but nothing is followed. On <paramref name="realTime"/> the swing runs
    /// while the game is paused and replaces any move under way; <paramref name="onArrived"/>
    /// runs when it ends.
    /// </summary>
    public void ThirdPersonCamera(bool realTime = false, Action? onArrived = null)
    {
        isAnimating = true;
        inPlayView = false;
        if (realTime)
            StopMoving();
        cam?.FieldOfViewTo(thirdCameraZoom, ThirdPersonDuration).SetUpdate(realTime);
        uiCam?.FieldOfViewTo(thirdCameraZoom, ThirdPersonDuration).SetUpdate(realTime);
        if (thirdPersonCameraTrans == null)
        {
            onArrived?.Invoke();
            return;
        }

        transform.MoveTo(thirdPersonCameraTrans.position, ThirdPersonDuration).SetUpdate(realTime).OnComplete(() =>
        {
            OnThirdPersonArrived();
            onArrived?.Invoke();
        });
        transform.LocalRotateTo(Wrap360(thirdPersonCameraTrans.eulerAngles), ThirdPersonDuration).SetUpdate(realTime);
    }

    /// <summary>
    /// Swings the rig back to the home view in 0.7 s of real time (it runs while the game is
    /// paused), replacing any move under way; the target is not followed meanwhile.
    /// </summary>
    public void HomeCamera(Action? onArrived = null)
    {
        isAnimating = true;
        inPlayView = false;
        cameraShouldFollow = false;
        StopMoving();
        cam?.FieldOfViewTo(homeFieldOfView, ThirdPersonDuration).SetUpdate(true);
        uiCam?.FieldOfViewTo(homeFieldOfView, ThirdPersonDuration).SetUpdate(true);
        transform.LocalRotateTo(homeEuler, ThirdPersonDuration).SetUpdate(true);
        transform.MoveTo(homePosition, ThirdPersonDuration).SetUpdate(true).OnComplete(() =>
        {
            isAnimating = false;
            onArrived?.Invoke();
        });
    }

    /// <summary>Stops every move and zoom of the rig, without their completions.</summary>
    private void StopMoving()
    {
        transform.KillTweens();
        cam?.KillTweens();
        uiCam?.KillTweens();
    }

    private void OnThirdPersonArrived()
    {
        isAnimating = false;
        // The pose may have been framed again on the way (the window was resized): end on it.
        if (thirdPersonCameraTrans != null)
            transform.position = thirdPersonCameraTrans.position;
        inPlayView = true;
        if (target == null)
            return;
        offset = transform.position - target.position;
        cameraShouldFollow = true;
    }

    /// <summary>
    /// Glides the rig, at its current height, so <paramref name="centerPos"/> comes into view
    /// (higher on the screen with <paramref name="centerAtTop"/>), on game time unless
    /// <paramref name="realTime"/>. Any running move of the rig is stopped first, without its completion.
    /// </summary>
    public void CenterAt(Vector3 centerPos, bool centerAtTop, float delay, float animDuration, Action? onComplete = null, bool realTime = false) =>
        Glide(centerPos, centerAtTop, transform.position.Y, 0f, delay, animDuration, realTime, onComplete);

    /// <summary>As <see cref="CenterAt"/>, from the height of <see cref="initialPos"/> raised by <paramref name="offsetY"/>, on real time.</summary>
    public void CenterAtTutorial(Vector3 centerPos, bool centerAtTop, float offsetY, float delay, float duration, Action? onComplete = null) =>
        Glide(centerPos, centerAtTop, initialPos.Y, offsetY, delay, duration, realTime: true, onComplete);

    /// <summary>The goal of a centring glide: back from the point along the view by the rig's height (twice with <paramref name="centerAtTop"/>).</summary>
    public Vector3 CenterGoal(Vector3 centerPos, bool centerAtTop, float height)
    {
        var f = cam != null ? cam.transform.forward : transform.forward;
        var times = centerAtTop ? 2f : 1f;
        return new Vector3(centerPos.X - (f.X * height * times), height, centerPos.Z - (f.Z * height * times));
    }

    private void Glide(Vector3 centerPos, bool centerAtTop, float height, float offsetY, float delay, float duration, bool realTime, Action? onComplete)
    {
        var goal = CenterGoal(centerPos, centerAtTop, height);
        goal.Y = height + offsetY;
        inPlayView = false;
        transform.KillTweens();
        var glide = transform.MoveTo(goal, duration).SetDelay(delay).SetUpdate(realTime);
        if (onComplete != null)
            glide.OnComplete(onComplete);
    }

    /// <summary>Tweens the main camera's orthographic size, on real time so it runs while the game is paused; the UI camera follows.</summary>
    public void Zoom(float zoom, float duration, float delay, Action? onComplete = null)
    {
        if (cam == null)
            return;
        var tween = cam.OrthoSizeTo(zoom, duration).SetDelay(delay).SetUpdate(true).OnUpdate(KeepUiCameraInStep);
        if (onComplete != null)
            tween.OnComplete(onComplete);
    }

    /// <summary>Back to the widest view in 0.5 s: the orthographic size when orthographic, else the field of view.</summary>
    public void ResetCameraZoom()
    {
        if (cam == null)
            return;
        if (cam.orthographic)
            cam.OrthoSizeTo(maxSize, ResetZoomDuration).OnUpdate(KeepUiCameraInStep);
        else
            cam.FieldOfViewTo(maxFOV, ResetZoomDuration).OnUpdate(KeepUiCameraInStep);
    }

    public void ToggleCameraComponent(bool isActive)
    {
        if (cam != null)
            cam.enabled = isActive;
    }

    public void ChangeRenderLayer(int mask)
    {
        if (cam != null)
            cam.cullingMask = mask;
    }

    /// <summary>The UI camera takes the main camera's zoom.</summary>
    public void KeepUiCameraInStep()
    {
        if (cam == null || uiCam == null)
            return;
        uiCam.orthographicSize = cam.orthographicSize;
        uiCam.fieldOfView = cam.fieldOfView;
    }

    private static Vector3 Wrap360(Vector3 euler) => new(MathEx.Wrap360(euler.X), MathEx.Wrap360(euler.Y), MathEx.Wrap360(euler.Z));

    /// <summary>Critically damped approach of a point, without a speed limit; never overshoots the goal.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - goal;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = goal + ((change + temp) * exp);
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = Vector3.Zero;
        }

        return output;
    }
}
