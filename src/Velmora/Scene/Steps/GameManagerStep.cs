using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Scene.Steps;

/// <summary>The game manager: the big hit-stop (with its dim in front of the main camera) and the level-fail countdown.</summary>
public static class GameManagerStep
{
    public static void Build(SceneContext scene)
    {
        var data = scene.Data.Get(EnemiesFile.Instance);
        var go = new GameObject("GameManager");
        var fade = scene.MainCamera != null ? AddFadeSprite(scene.MainCamera.transform) : null;
        scene.GameManager = go.AddComponent<GameManager>(g =>
        {
            g.waitUntilLevelFail = data.waitUntilLevelFail;
            g.playerDataSO = scene.Data.Get(Economy.PlayerDataSO.LevelsFile);
            g.fadeSprite = fade;
        });
    }

    /// <summary>The full-screen dim of the big hit-stop: a dark sprite just in front of the camera, clear until faded in.</summary>
    private static SpriteRenderer AddFadeSprite(Transform camera)
    {
        var go = new GameObject("HitStopFade", camera);
        go.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        return go.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = "";
            s.size = new Vector2(4f, 4f);
            s.color = new Color(0.04f, 0.05f, 0.1f, 0f);
            s.sortingOrder = 100;
        });
    }
}
