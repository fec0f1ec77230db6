using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Enemies;

/// <summary>
/// The figure's procedural motion, driven by the animator's parameters: a bobbing walk while
/// "IsRun" is set, the hammer swung down onto the tile while "Attack" is set. It holds still while
/// the animator's playback speed is 0 (the hit-stop).
/// </summary>
public sealed class EnemyFigureMotion : Behaviour
{
    public Animator? anim;
    public Transform? body;
    public Transform? head;
    public Transform? hammer;
    public float walkCycle = 7f;
    public float attackCycle = 6f;

    private float phase;
    private Vector3 bodyRest;
    private Vector3 headRest;

    protected override void Start()
    {
        if (body != null)
            bodyRest = body.localPosition;
        if (head != null)
            headRest = head.localPosition;
    }

    protected override void LateUpdate()
    {
        if (anim == null)
            return;
        var dt = anim.deltaTime;
        if (dt == 0f)
            return;
        var running = anim.GetBool("IsRun");
        var attacking = anim.GetBool("Attack");
        phase += dt * (attacking ? attackCycle : walkCycle);
        var bob = running && !attacking ? MathF.Abs(MathF.Sin(phase)) * 0.12f : 0f;
        if (body != null)
            body.localPosition = bodyRest + new Vector3(0f, bob, 0f);
        if (head != null)
            head.localPosition = headRest + new Vector3(0f, bob * 1.2f, 0f);
        if (hammer != null)
        {
            // Walking, the hammer rests on the shoulder and sways; attacking, it comes down in front.
            var angle = attacking
                ? 20f + (70f * (0.5f + (0.5f * MathF.Sin(phase))))
                : -15f + (running ? 10f * MathF.Sin(phase) : 0f);
            hammer.localRotation = MathEx.Euler(angle, 0f, 0f);
        }
    }
}
