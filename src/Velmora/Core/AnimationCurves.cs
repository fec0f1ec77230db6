using Velmora.Data;
using Velmora.Engine;

namespace Velmora.Core;

/// <summary>Shared easing curves, filled from data/animation_curves.json.</summary>
public sealed class AnimationCurves : Singleton<AnimationCurves>
{
    /// <summary>Eases a piece's landing tweens.</summary>
    public AnimationCurve afterDropAnimationCurve = new();

    public void Apply(AnimationCurvesData data) => afterDropAnimationCurve = new AnimationCurve(data.afterDropAnimationCurve);
}

/// <summary>data/animation_curves.json: each curve as its keys (time, value, inTangent, outTangent).</summary>
public sealed class AnimationCurvesData
{
    public Keyframe[] afterDropAnimationCurve = [];
}

public sealed class AnimationCurvesFile : DataFile<AnimationCurvesData>
{
    public static readonly AnimationCurvesFile Instance = new();

    private AnimationCurvesFile()
        : base("animation_curves.json")
    {
    }

    protected override void Validate(AnimationCurvesData record, DataCheck check) =>
        check.CurveKeys(record.afterDropAnimationCurve, nameof(record.afterDropAnimationCurve));
}
