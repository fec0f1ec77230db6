/*
 * Checks the animator's parameter store and its motion clock through a headless application,
 * without drawing. Each test builds its own HeadlessHost, adds an Animator to a fresh object or
 * template, then reads values back through the public getters. Only the motion time test steps the
 * host, because parameter calls take effect at once.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

[Collection("App")]
public sealed class AnimatorTests
{
    [Fact]
    public void ATriggerIsConsumedOncePerRaise()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("Enemy").AddComponent<Animator>();

        Assert.False(animator.ConsumeTrigger("Attack"));
        animator.SetTrigger("Attack");
        // Raising a trigger that is already up adds nothing: two raises give one successful
        // consume. GetTrigger only looks, so it can be asked twice, while ConsumeTrigger also
        // lowers the flag.
        animator.SetTrigger("Attack");
        Assert.True(animator.GetTrigger("Attack"));
        Assert.True(animator.GetTrigger("Attack"));
        Assert.True(animator.ConsumeTrigger("Attack"));
        Assert.False(animator.ConsumeTrigger("Attack"));
        Assert.False(animator.GetTrigger("Attack"));

        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");
        Assert.False(animator.ConsumeTrigger("Attack"));
    }

    [Fact]
    public void ParametersKeepTheirKindAndUnknownOnesReadAsDefaults()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("Enemy").AddComponent<Animator>();
        animator.SetBool("Walk", true);
        animator.SetFloat("Blend", 0.75f);
        animator.SetInteger("Band", 3);

        Assert.Equal((true, 0.75f, 3), (animator.GetBool("Walk"), animator.GetFloat("Blend"), animator.GetInteger("Band")));
        // "Run" was never set and "Walk" holds a bool, so asking for it as a float gives 0 and not
        // a converted 1.
        Assert.Equal((false, 0f), (animator.GetBool("Run"), animator.GetFloat("Walk")));
        Assert.False(animator.ConsumeTrigger("Walk"));
        Assert.Equal(AnimatorParameterType.Bool, animator.GetParameterType("Walk"));
        Assert.Null(animator.GetParameterType("Run"));
    }

    [Fact]
    public void ClonesCopyParametersAndNeverShareThem()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Enemy");
        template.AddComponent<Animator>(a => a.SetBool("Shield", true));
        var a = GameObject.Instantiate(template).GetComponent<Animator>()!;
        var b = GameObject.Instantiate(template).GetComponent<Animator>()!;

        // Both clones start from the template's true. Writing to one must leave its sibling and
        // the template as they were.
        a.SetBool("Shield", false);
        a.SetTrigger("Hit");
        Assert.True(b.GetBool("Shield"));
        Assert.False(b.GetTrigger("Hit"));
        Assert.True(template.GetComponent<Animator>()!.GetBool("Shield"));
    }

    [Theory]
    [InlineData(1f, true, 1f / 60f)]
    [InlineData(2f, true, 2f / 60f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1f, false, 0f)]
    public void MotionTimeFollowsSpeedAndStopsWhenDisabled(float speed, bool enabled, float expected)
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("Enemy").AddComponent<Animator>(a =>
        {
            a.speed = speed;
            a.enabled = enabled;
        });
        // One default frame lasts 1/60 s, so speed 2 gives 2/60, and speed 0 or a disabled
        // animator gives 0.
        host.Step();
        Assert.Equal(expected, animator.deltaTime, 6);
    }
}
