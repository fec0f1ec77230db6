using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Core;

/// <summary>
/// The full-screen overlay that covers a change of scene. It survives scene loads: the first one
/// made since the application started stays, and a copy that a later scene brings destroys itself
/// as it is created. <see cref="Show"/> fades it in, <see cref="Hide"/> takes it away at once, and
/// <see cref="LoadScene"/> shows it and loads a scene in the background, leaving it over the new
/// scene until something hides it. The game's own reloads use <see cref="LoadSceneAndClear"/>,
/// which clears it once the new scene is up.
/// </summary>
public sealed class LoadingScreen : Singleton<LoadingScreen>
{
    /// <summary>The fade in, and the wait before the load starts, seconds.</summary>
    public const float ShowSeconds = 0.7f;

    /// <summary>The fade that <see cref="Hide"/> starts behind the hidden container, seconds.</summary>
    public const float HideFadeSeconds = 1f;

    /// <summary>How long the overlay takes to clear once a reload's scene is up, seconds.</summary>
    public const float ClearSeconds = 0.3f;

    // True at program start, as the overlay was declared; nothing in the game reads it.
    private static readonly AppValue<bool> open = new(true);

    /// <summary>The overlay's root, shown while the overlay is.</summary>
    public GameObject? container;

    /// <summary>The group whose alpha the fades animate.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The dots that pulse while the overlay is up.</summary>
    public Transform[] dots = [];

    private Routine? loading;

    /// <summary>Whether the overlay was last shown (true) or hidden (false).</summary>
    public static bool isOpen
    {
        get => open.Value;
        set => open.Value = value;
    }

    // The first one since the start stays (with whatever it is doing); a reload's copy goes at once.
    protected override void Awake() => KeepFirstAcrossLoads();

    protected override void Update()
    {
        if (container is not { activeSelf: true })
            return;
        // Real time, so the dots keep moving while the game's time stands still.
        var t = (float)Time.unscaledTimeAsDouble;
        for (var i = 0; i < dots.Length; i++)
        {
            var s = 0.7f + (0.3f * MathF.Max(0f, MathF.Sin((t * 6f) - (i * 0.9f))));
            dots[i].localScale = new Vector3(s, s, 1f);
        }
    }

    public void Show()
    {
        container?.SetActive(true);
        if (canvasGroup != null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(1f, ShowSeconds).SetUpdate(true);
        }

        isOpen = true;
    }

    public void Hide()
    {
        isOpen = false;
        container?.SetActive(false);
        if (canvasGroup != null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(0f, HideFadeSeconds).SetUpdate(true);
        }
    }

    /// <summary>Shows the overlay and loads the scene of build index <paramref name="index"/>; the overlay stays over the new scene.</summary>
    public void LoadScene(int index) => StartLoading(index, false);

    /// <summary>As <see cref="LoadScene"/>, and once the new scene is up the overlay fades out in <see cref="ClearSeconds"/> and hides.</summary>
    public void LoadSceneAndClear(int index) => StartLoading(index, true);

    private void StartLoading(int index, bool clearWhenUp)
    {
        Show();
        if (loading != null)
            StopRoutine(loading);
        loading = StartRoutine(Loading(index, clearWhenUp));
    }

    private IEnumerator Loading(int index, bool clearWhenUp)
    {
        // Real time: a load asked for from a paused game (a reset from the pause menu) must still happen.
        yield return Wait.RealSeconds(ShowSeconds);
        var operation = Application.RequireCurrent().SceneManager.LoadSceneAsync(index);
        while (!operation.isDone)
            yield return null;
        loading = null;
        if (!clearWhenUp)
            yield break;
        if (canvasGroup == null)
        {
            Hide();
            yield break;
        }

        canvasGroup.KillTweens();
        canvasGroup.FadeTo(0f, ClearSeconds).SetUpdate(true).OnComplete(Hide);
    }
}
