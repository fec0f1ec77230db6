/*
 * Checks the tween shortcuts on UI, sprite, camera and material targets. One round lets a tween on
 * each property finish and compares the end values. A second round kills some through their
 * targets and checks that only those stop.
 */
using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Tweening;

[Collection("App")]
public sealed class TargetTweenTests
{
    [Fact]
    public void EachTargetTweenWritesItsPropertyAndIsKilledThroughItsTarget()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var go = new GameObject("panel");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        var rect = go.AddComponent<RectTransform>();
        var slider = new GameObject("xp").AddComponent<Slider>();
        var sprite = new GameObject("warning").AddComponent<SpriteRenderer>();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var material = new Material("stone", Color.white);
        image.color = new Color(1f, 0.5f, 0.25f, 1f);

        group.alpha = 0f;
        group.FadeTo(1f, 0.7f);
        image.FadeTo(0.4f, 0.5f);
        sprite.ColorTo(Color.red, 0.5f);
        // The camera gets two tweens at once, one on real time and one on game time. The time
        // scale is left alone, so both finish in the same span.
        camera.OrthoSizeTo(12f, 0.5f).SetUpdate(true);
        camera.FieldOfViewTo(40f, 0.5f);
        rect.AnchorPosTo(new Vector2(0, 80), 0.8f);
        rect.SizeTo(new Vector2(300, 50), 0.5f);
        material.ColorTo(Color.black, 0.5f);
        slider.ValueTo(0.6f, 0.3f);

        // 20 frames make 1 s, which outlasts the longest tween here, 0.8 s.
        host.Step(20);
        Assert.Equal(0.6f, slider.value);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.4f), image.color); // a fade keeps the hue
        Assert.Equal(Color.red, sprite.color);
        Assert.Equal(12f, camera.orthographicSize);
        Assert.Equal(40f, camera.fieldOfView);
        Assert.Equal(new Vector2(0, 80), rect.anchoredPosition);
        Assert.Equal(new Vector2(300, 50), rect.sizeDelta);
        Assert.Equal(Color.black, material.color);

        image.ColorTo(Color.green, 1f);
        material.FadeTo(0f, 1f);
        group.FadeTo(0f, 1f);
        host.Step(2);
        // The group sits on the same GameObject as the image, yet its fade is neither counted nor
        // stopped.
        Assert.Equal(1, image.KillTweens());
        Assert.Equal(1, material.KillTweens());
        Assert.True(group.IsTweening());
        var frozen = image.color;
        host.Step(30);
        Assert.Equal(frozen, image.color);
        // Killed after 0.1 s of a 1 s fade, so most of the alpha must be left.
        Assert.True(material.color.a > 0.5f);
        Assert.Equal(0f, group.alpha);
    }
}
