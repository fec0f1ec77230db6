using System.Collections;
using System.Numerics;
using Velmora.Board;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Enemies;

/// <summary>
/// Walks an enemy from its spawn point along the point's forward, straight or in a zigzag, until it
/// touches a tile; finds the tile ahead of it (shooting ranks enemies by it) and tells whether it
/// stands outside the screen.
/// </summary>
public sealed class EnemyMovement : Behaviour
{
    /// <summary>3.125 × √2, so the zigzag advances along its direction at the straight speed.</summary>
    public const float DiagonalSpeed = 4.4194174f;

    public Enemy? enemy;
    public Transform? armature;
    public bool moveDiagonal;
    public Vector3 direction;
    public Vector3 sizeOverride;
    public float speed = 3.125f;
    public bool isNearTile;
    public int angle;
    public Vector3 diagonalDirection;
    public Animator? anim;
    public bool moveUltilHit;
    public float diagonalTime;
    public bool beingHit;
    public GameObject? arrow;
    public LayerMask tileLayer;
    public Tile? targetTileRef;

    private bool IsBoss => enemy != null && enemy.isBoss;

    protected override void Start()
    {
        anim ??= GetComponentInChildren<Animator>();
        if ((sizeOverride - Vector3.Zero).LengthSquared() >= 1e-10f)
            transform.localScale = sizeOverride;
        FindTargetTile();
    }

    public void MoveToDirection(Vector3 dir, Side side)
    {
        transform.forward = dir;
        direction = dir;
        armature?.Rotate(Vector3.UnitX, 30f, Space.World);
    }

    public void MoveToDirectionDiagonal(Vector3 dir, Side side)
    {
        anim?.SetBool("IsDiagonal", true);
        if (side != Side.None && armature != null)
        {
            switch (side)
            {
                case Side.Left:
                    armature.rotation = MathEx.Euler(0f, 0f, 30f);
                    break;
                case Side.Right:
                    armature.rotation = MathEx.Euler(0f, 0f, -30f);
                    break;
                case Side.Down:
                    armature.rotation = MathEx.Euler(30f, 0f, 0f);
                    break;
                case Side.Up:
                    armature.rotation = MathEx.Euler(-30f, 0f, 0f);
                    break;
            }
        }

        moveDiagonal = true;
        speed = DiagonalSpeed;
        transform.forward = dir;
        angle = Application.RequireCurrent().Random.Range(0, 2) == 1 ? 45 : -45;
        diagonalDirection = Rotated(transform.forward, angle);
        transform.forward = diagonalDirection;
        direction = dir;
    }

    public void LookToForward()
    {
        if (arrow != null)
        {
            arrow.transform.rotation = MathEx.LookRotation(direction, Vector3.UnitY);
            var euler = arrow.transform.eulerAngles;
            arrow.transform.eulerAngles = new Vector3(euler.X + 90f, euler.Y, euler.Z);
            arrow.SetActive(true);
        }

        StartRoutine(LerpDirection(direction));
    }

    public void SetupShieldMoveSpeed()
    {
        speed *= 0.5f;
        (anim ?? GetComponentInChildren<Animator>())?.SetBool("IsShield", true);
    }

    public void RevertShieldMoveSpeed()
    {
        speed *= 2f;
        (anim ?? GetComponentInChildren<Animator>())?.SetBool("IsShield", false);
    }

    protected override void Update()
    {
        if (beingHit)
            return;
        if (moveUltilHit)
        {
            MoveUltilHit();
            return;
        }

        var dt = Time.deltaTime;
        if (enemy != null && enemy.isDiagonal)
        {
            if (isNearTile)
                return;
            if (!IsBoss && anim != null)
            {
                anim.SetBool("IsDiagonal", true);
                anim.SetBool("IsRun", true);
            }

            transform.position += diagonalDirection * (speed * dt);
            diagonalTime += dt;
            if (diagonalTime >= 1f)
            {
                ChangeDiagonal();
                diagonalTime = 0f;
            }
        }
        else if (!isNearTile)
        {
            if (!IsBoss && anim != null)
                anim.SetBool("IsRun", true);
            transform.position += direction * (speed * dt);
        }
    }

    public void ChangeDiagonal()
    {
        angle = -angle;
        transform.forward = direction;
        diagonalDirection = Rotated(transform.forward, angle);
        StartRoutine(LerpDirectionRealTime(diagonalDirection));
    }

    /// <summary>The rush at the end of the fail timer: run on until the next tile.</summary>
    public void MoveUltilHit()
    {
        if (!isNearTile)
        {
            if (!IsBoss && anim != null)
                anim.SetBool("IsRun", true);
            // A new slow turn each frame, but none while time stands still: they would never end and pile up.
            if (Time.deltaTime > 0f)
                StartRoutine(LerpDirection(direction));
            transform.position += direction * (speed * Time.deltaTime);
        }
        else
        {
            if (!IsBoss && anim != null)
                anim.SetBool("IsRun", false);
            moveUltilHit = false;
        }
    }

    public IEnumerator LerpDirection(Vector3 dir)
    {
        var t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                diagonalDirection = Rotated(transform.forward, angle);
                yield break;
            }

            t += Time.deltaTime;
            transform.forward = Blend(transform.forward, dir, Math.Clamp(t, 0f, 1f));
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator LerpDirectionRealTime(Vector3 dir)
    {
        var t = 0f;
        while (t < 0.15f)
        {
            t += Time.deltaTime;
            transform.forward = Blend(transform.forward, dir, Math.Clamp(t / 0.15f, 0f, 1f));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The tile ahead: a ray along the way the enemy walks (a zigzag walker's body is turned 45
    /// degrees off it), else the nearer of two rays 1.5 units to either side of it. An enemy that
    /// found none but is attacking a tile takes that tile, so an attacker is always a target.
    /// </summary>
    public void FindTargetTile()
    {
        if (targetTileRef != null && targetTileRef.IsAlive)
            return;
        targetTileRef = null;
        var origin = transform.position;
        var ahead = WalkDirection();
        if (Physics.Raycast(origin, ahead, out var hit, 100f, tileLayer) && hit.collider.GetComponent<Tile>() is { } tile)
        {
            targetTileRef = tile;
            return;
        }

        var side = Lateral(ahead) * 1.5f;
        var left = Physics.Raycast(origin - side, ahead, out var hitL, 100f, tileLayer) ? hitL.collider.GetComponent<Tile>() : null;
        var right = Physics.Raycast(origin + side, ahead, out var hitR, 100f, tileLayer) ? hitR.collider.GetComponent<Tile>() : null;
        if (left != null && right != null)
            targetTileRef = Vector3.Distance(origin, right.transform.position) < Vector3.Distance(origin, left.transform.position) ? right : left;
        else
            targetTileRef = left ?? right;
        if (targetTileRef == null && enemy?.enemyDamage?.AttackedTile is { IsAlive: true } attacked)
            targetTileRef = attacked;
    }

    /// <summary>The way the enemy walks on the whole: its set-up direction (a zigzag weaves about it), else where it faces.</summary>
    private Vector3 WalkDirection()
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : transform.forward;
    }

    /// <summary>Across the walk, on the ground: world x for a walk up or down the field, its perpendicular otherwise (x, then z, growing).</summary>
    private static Vector3 Lateral(Vector3 walk)
    {
        var across = new Vector3(walk.Z, 0f, -walk.X);
        if (across.LengthSquared() < 1e-8f)
            return Vector3.UnitX;
        across = Vector3.Normalize(across);
        return across.X < -1e-6f || (MathF.Abs(across.X) <= 1e-6f && across.Z < 0f) ? -across : across;
    }

    public float DistanceFromTargetTile()
    {
        FindTargetTile();
        if (targetTileRef == null)
            return float.PositiveInfinity;
        return Vector3.Distance(transform.position, targetTileRef.transform.position);
    }

    public bool IsEnemyOffTheScreen()
    {
        if (enemy == null || !enemy.isOffScreen)
            return false;
        var camera = Camera.main;
        if (camera == null)
            return false;
        var p = camera.WorldToScreenPoint(transform.position);
        var screen = Application.RequireCurrent().ScreenSize;
        return p.X < 0 || p.X > screen.X || p.Y < 0 || p.Y > screen.Y;
    }

    private Vector3 Rotated(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(SafeNormal(transform.up), degrees * MathF.PI / 180f));

    private static Vector3 Blend(Vector3 from, Vector3 to, float t)
    {
        var v = from + ((to - from) * t);
        return v.LengthSquared() < 1e-12f ? to : v;
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(v);
}
