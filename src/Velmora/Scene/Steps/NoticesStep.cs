using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The notice panel that tells the player of save problems, on its own canvas over the HUD.</summary>
public static class NoticesStep
{
    public static void Build(SceneContext scene) => scene.Notices = NoticeTemplates.AddNotices(scene);
}
