using Velmora.Engine;
using Velmora.Services;

namespace Velmora.Scene.Steps;

/// <summary>
/// The outside services as local layers: analytics (which starts attribution), the social and ad
/// mediation layers from data/services.json, and the review prompt. The analytics manager of the
/// first scene survives every reload, so a reloaded scene keeps it and makes no second one.
/// </summary>
public static class ServicesStep
{
    public static void Build(SceneContext scene)
    {
        var settings = scene.Data.Get(ServicesFile.Instance);
        scene.Analytics = AnalyticsManager.Surviving
            ?? new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>(a => a.serviceSettings = settings);
        new GameObject("SocialSdkManager").AddComponent<SocialSdkManager>(s => s.appId = settings.socialAppId);
        new GameObject("AdMediationManager").AddComponent<AdMediationManager>(a => a.sdkKey = settings.adMediationSdkKey);
        scene.ReviewPrompt = new GameObject("ReviewPrompt").AddComponent<ReviewPrompt>();
    }
}
