using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using PointerInput = Velmora.Engine.Input.Input;

namespace Velmora.Cameras;

/// <summary>
/// The camera in the player's hands: a drag pans the node this sits on (the camera rig), with a
/// glide that carries on after the release and dies down; two fingers pinch and the mouse wheel
/// zooms the camera's field of view. The node's x and z stay inside an authored rectangle.
/// <para>
/// Which press pans: the right and the middle mouse buttons always do; the left button (a
/// finger) does on the home view, unless it comes down on the board, where it starts a chain;
/// in the play view the left button belongs to the board alone. A press that begins over the
/// interface neither pans nor zooms until it is released, and neither does the wheel over the
/// interface. Time is real time: a paused game still lets the player look around.
/// </para>
/// </summary>
public sealed class PinchAndZoomPerspective : Behaviour
{
    /// <summary>The move of <see cref="CenterAt"/> and <see cref="ResetCameraZoom"/>, seconds.</summary>
    public const float CenterDuration = 0.5f;

    private static readonly AppValue<PinchAndZoomPerspective?> instance = new(null);

    public Camera? cam;

    /// <summary>Pan speed factor (for pixels of a 1920-pixel-high screen; other screens scale to it).</summary>
    public float speed = 1f;

    /// <summary>How fast the glide dies down, per second.</summary>
    public float disaccelSpeed = 6f;

    /// <summary>Largest glide value on each axis (pixels a frame).</summary>
    public float camMaxAccel = 5f;

    /// <summary>Smallest movement in a frame, in pixels, that feeds the glide.</summary>
    public float minPixelsToAccel = 20f;

    /// <summary>Degrees of field of view per pixel of pinch change.</summary>
    public float zoomSpeed = 0.1f;

    /// <summary>Degrees of field of view per click of the mouse wheel (a click away from the player zooms in).</summary>
    public float wheelZoomSpeed = 3f;

    /// <summary>The rectangle that holds the node's world x and z.</summary>
    public float minX = -10f, minZ = -10f, maxX = 10f, maxZ = 10f;

    public float minFOV = 30f, maxFOV = 60f;

    /// <summary>Height of the ground whose point under the screen's centre <see cref="groundOffset"/> is measured from.</summary>
    public float groundHeight;

    public Vector2 lastScreenPos, currentScreenPos;

    /// <summary>Node position minus the ground point under the screen's centre, measured when it starts.</summary>
    public Vector3 groundOffset;

    /// <summary>Field of view / 100: a wide view pans faster.</summary>
    public float fovRelativeSpeed;

    public float oldDist, currentDist;

    /// <summary>Glide values, pixels a frame, clamped to <see cref="camMaxAccel"/>.</summary>
    public float accelX, accelZ;

    public bool isEnabled = true;
    public bool isZooming;
    public bool isInputOnUI;

    /// <summary>The press that pans is held.</summary>
    public bool isPointerPressed;

    /// <summary>The mouse button of the press that pans (0 the primary pointer), or −1.</summary>
    public int panButton = -1;

    /// <summary>The first instance created.</summary>
    public static PinchAndZoomPerspective? Instance
    {
        get => instance.Value is { IsAlive: true } held ? held : null;
        private set => instance.Value = value;
    }

    /// <summary>True while the primary pointer is this component's (a pan, or a pinch), so the board leaves it alone.</summary>
    public bool claimsPrimaryPointer => (isPointerPressed && panButton == 0) || isZooming;

    private const float ReferenceHeight = 1920f;

    private static float FrameTime => Time.unscaledDeltaTime;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
        else
        {
            GameObject.Destroy(this);
            return;
        }

        if (cam != null)
            fovRelativeSpeed = cam.fieldOfView / 100f;
    }

    protected override void Start()
    {
        if (cam == null)
            return;
        groundOffset = transform.position - GroundUnderCentre(cam, groundHeight);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this))
            Instance = null;
    }

    /// <summary>
    /// The point of the ground plane at <paramref name="height"/> that the camera sees at the
    /// middle of the screen (the screen's halves in whole pixels); straight ahead at 10 units when
    /// the middle of the view never meets the ground.
    /// </summary>
    public static Vector3 GroundUnderCentre(Camera camera, float height)
    {
        var centre = new Vector2((int)camera.pixelWidth / 2, (int)camera.pixelHeight / 2);
        var ray = camera.ScreenPointToRay(centre);
        if (ray.direction.Y < -1e-4f)
        {
            var t = (height - ray.origin.Y) / ray.direction.Y;
            if (t > 0f)
                return ray.origin + (ray.direction * t);
        }

        return camera.ScreenToWorldPoint(new Vector3(centre, 10f));
    }

    protected override void Update()
    {
        GatherTouches();
        GatherPointer();
        var wheel = PointerInput.mouseScrollDelta.Y;
        if (wheel != 0f && !UiSystem.Current.IsPointerOverGameObject())
            ZoomCamera(-wheel, wheelZoomSpeed);
    }

    private void GatherTouches()
    {
        var touches = PointerInput.touchCount;
        if (touches == 2)
        {
            var t0 = PointerInput.GetTouch(0);
            var t1 = PointerInput.GetTouch(1);
            oldDist = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
            currentDist = Vector2.Distance(t0.position, t1.position);
            lastScreenPos = t0.position;
        }
        else if (isZooming && touches == 1 && PointerInput.GetTouch(0).phase is Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled)
        {
            isZooming = false;
        }
    }

    private void GatherPointer()
    {
        var at = PointerInput.mousePosition;
        var pointer = new Vector2(at.X, at.Y);
        if (panButton < 0)
        {
            // Any press stops the glide: a finger on the glass holds the view still.
            if (PointerInput.GetMouseButtonDown(0) || PointerInput.GetMouseButtonDown(1) || PointerInput.GetMouseButtonDown(2))
                accelX = accelZ = 0f;
            var button = PressThatPans(pointer);
            if (button >= 0)
            {
                panButton = button;
                isInputOnUI = UiSystem.Current.IsPointerOverGameObject();
                accelX = accelZ = 0f;
                lastScreenPos = pointer;
                currentScreenPos = pointer;
                isPointerPressed = true;
            }
        }

        if (panButton < 0)
            return;
        if (PointerInput.GetMouseButton(panButton))
        {
            currentScreenPos = pointer;
        }
        else
        {
            isInputOnUI = false;
            isPointerPressed = false;
            panButton = -1;
        }
    }

    /// <summary>The button whose press this frame pans, or −1: right or middle anywhere; left on the home view, off the board.</summary>
    private int PressThatPans(Vector2 pointer)
    {
        if (PointerInput.GetMouseButtonDown(1))
            return 1;
        if (PointerInput.GetMouseButtonDown(2))
            return 2;
        if (!PointerInput.GetMouseButtonDown(0) || PointerInput.touchCount > 1)
            return -1;
        var controller = CameraController.Instance;
        if (controller != null && (controller.inPlayView || controller.isAnimating))
            return -1;
        return IsOnBoard(pointer) ? -1 : 0;
    }

    /// <summary>
    /// Whether a press at this screen point comes down on a shown tile of the board: where the
    /// tile stands, not only where its collider is. While a board is being built every tile of
    /// the grid counts (which of them show is still changing), so a press held through the build
    /// is the board's.
    /// </summary>
    public bool IsOnBoard(Vector2 pointer)
    {
        var creator = GridManager.Instance?.gridCreator;
        if (cam == null || creator == null || creator.tileList.Count == 0)
            return false;
        var ray = cam.ScreenPointToRay(pointer);
        var height = creator.tileList[0].transform.position.Y;
        if (MathF.Abs(ray.direction.Y) < 1e-4f)
            return false;
        var t = (height - ray.origin.Y) / ray.direction.Y;
        if (t <= 0f)
            return false;
        var at = ray.origin + (ray.direction * t);
        // The template's width: a tile popping in is still small.
        var half = (creator.tileTemplate?.Tile_Width is > 0f and var width ? width : 1.2f) * 0.5f;
        var building = LevelController.Instance is { buildingLevelAnimation: true } || GridManager.Instance is { gridCreated: false };
        foreach (var tile in creator.tileList)
        {
            if (tile == null || (tile.avoidThisTile && !building))
                continue;
            var p = tile.transform.position;
            if (MathF.Abs(at.X - p.X) <= half && MathF.Abs(at.Z - p.Z) <= half)
                return true;
        }

        return false;
    }

    protected override void LateUpdate()
    {
        if (PointerInput.touchCount == 2)
        {
            ZoomCamera(oldDist - currentDist, zoomSpeed);
            isZooming = true;
            return;
        }

        if (!isPointerPressed || PointerInput.touchCount > 1)
        {
            MovePosition(0f, 0f);
            return;
        }

        MovePosition(lastScreenPos.X - currentScreenPos.X, lastScreenPos.Y - currentScreenPos.Y);
        lastScreenPos = currentScreenPos;
    }

    /// <summary>Widens (positive) or narrows the field of view by value × zSpeed degrees, within the limits.</summary>
    public void ZoomCamera(float value, float zSpeed)
    {
        if (!isEnabled || isInputOnUI || cam == null)
            return;
        cam.fieldOfView = Math.Clamp(cam.fieldOfView + (value * zSpeed), minFOV, maxFOV);
        fovRelativeSpeed = cam.fieldOfView / 100f;
        CameraController.Instance?.KeepUiCameraInStep();
    }

    /// <summary>One frame of panning by a pointer movement in pixels, or of gliding when the press is let go.</summary>
    public void MovePosition(float xPos, float zPos)
    {
        if (!isEnabled || isZooming || isInputOnUI || (!isPointerPressed && accelX == 0f && accelZ == 0f))
            return;
        if (MathF.Abs(xPos) >= minPixelsToAccel)
            accelX += xPos;
        if (MathF.Abs(zPos) >= minPixelsToAccel)
            accelZ += zPos;
        accelX = Math.Clamp(accelX, -camMaxAccel, camMaxAccel);
        accelZ = Math.Clamp(accelZ, -camMaxAccel, camMaxAccel);

        var dt = FrameTime;
        var d = disaccelSpeed * dt * (isPointerPressed ? 5f : 1f);
        accelX = TowardZero(accelX, d);
        accelZ = TowardZero(accelZ, d);

        // Pixels count at the canvas's reference height, so a drag covers the same ground in any window.
        var k = dt * fovRelativeSpeed * speed * ReferenceHeight / MathF.Max(1f, Application.RequireCurrent().ScreenSize.Y);
        var node = transform;
        var position = node.position;
        if (isPointerPressed)
            position += (node.forward * (zPos * k)) + (node.right * (xPos * k));
        else
            position += (node.forward * (accelZ * k)) + (node.right * (accelX * k));
        position.X = Math.Clamp(position.X, minX, maxX);
        position.Z = Math.Clamp(position.Z, minZ, maxZ);
        node.position = position;
    }

    private static float TowardZero(float value, float step) =>
        value > 0f ? MathF.Max(0f, value - step) : MathF.Min(0f, value + step);

    /// <summary>Switches control off and glides the node, at its height, so <paramref name="centerPos"/> comes under the screen's centre. Control stays off until <see cref="ToggleCameraControl"/>.</summary>
    public void CenterAt(Vector3 centerPos)
    {
        isEnabled = false;
        var goal = new Vector3(centerPos.X + groundOffset.X, transform.position.Y, centerPos.Z + groundOffset.Z);
        transform.MoveTo(goal, CenterDuration).SetUpdate(true);
    }

    public void ResetCameraZoom()
    {
        if (cam == null)
            return;
        cam.FieldOfViewTo(maxFOV, CenterDuration).SetUpdate(true).OnUpdate(() =>
        {
            fovRelativeSpeed = cam.fieldOfView / 100f;
            CameraController.Instance?.KeepUiCameraInStep();
        });
    }

    public void ToggleCameraComponent(bool isActive)
    {
        if (cam != null)
            cam.enabled = isActive;
    }

    public void ToggleCameraControl(bool isActive) => isEnabled = isActive;

    /// <summary>Drops the glide at once (a scripted move takes the camera).</summary>
    public void StopGlide() => accelX = accelZ = 0f;
}
