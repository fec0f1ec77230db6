/*
 * Dresses an enemy according to its starting life and then recolours it as hits and fades come in.
 * EnemyLife calls SetupColor once life is assigned; that picks the band and fills myMat, without
 * which the colour methods do nothing. LerpLife and ChangeEnemyColor both end in ApplyToParts,
 * which records the colour in applied and tints the body and what it carries. Flash covers the
 * body in white for a frame and then reads applied, so the two can overlap in either order.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Enemies;

/// <summary>Picks an enemy's look from its life (body material, size, hammer) and tints it as life drops.</summary>
public sealed class EnemyLifeLerp : Behaviour
{
    public Enemy? enemy;
    public EnemyLife? life;
    public GameObject? shield;
    public GameObject? hammerStick;
    public GameObject? bandana;
    public List<GameObject> hammers = new();
    public Color lighter = new(1f, 1f, 1f, 1f);
    public Color darker;
    public Color lighterBlue = new(0.85f, 0.93f, 1f, 1f);
    public Color darkerBlue;
    /// <summary>
    /// The band's own colour, meaning full life. Tints and fades read it but do not change it, so
    /// it remains the point they return to.
    /// </summary>
    public Color currentColor = Color.white;
    public Material? myMat;
    public List<Material> materials = new();
    public List<Material> diagonalMaterials = new();

    /// <summary>The body's renderer (a skinned mesh in the authored rig; a capsule here).</summary>
    public MeshRenderer? enemyRenderer;
    /// <summary>
    /// Index into hammers; matID below indexes materials, or diagonalMaterials for an off-screen
    /// enemy, so both lists need the same band order.
    /// </summary>
    public int hammerID;
    public int matID;

    private bool RootIsShielded => enemy != null && enemy.isShield;

    // The body colour the rules last set; a hit flash returns to it.
    private Color applied = Color.white;
    /// <summary>
    /// Non-null while a flash is pending; ApplyToParts uses this to keep the body white.
    /// </summary>
    private Routine? flash;

    public void SetupColor()
    {
        enemyRenderer ??= FindBodyRenderer();
        if (enemyRenderer == null || life == null)
            return;

        // Bands go by current life, highest first: 20 gives material 3, size 1.35 and hammer 1. A
        // life below 2 matches none and keeps the matID and hammerID already set.
        var value = life.currentLife;
        var scale = 0f;
        var shielded = RootIsShielded;
        if (value >= 32)
            Band(4, 1.45f, 1);
        else if (value >= 16)
            Band(3, 1.35f, 1);
        else if (value >= 8)
            Band(3, 1.25f, 0);
        else if (value >= 4)
            Band(1, 1.15f, 0);
        else if (value >= 2)
            Band(0, 0f, 0);
        // Zero means the band leaves the size alone. The factor multiplies the present scale, so a
        // second call would compound: 1.25 twice gives 1.5625.
        if (scale > 0f)
            transform.localScale *= scale;

        var offScreen = enemy != null && enemy.isOffScreen;
        if (offScreen)
            bandana?.SetActive(true);
        var list = offScreen ? diagonalMaterials : materials;
        // With no material for the band the method stops here, before myMat is filled, though the
        // size and bandana have already changed.
        if (matID < 0 || matID >= list.Count)
            return;
        var chosen = list[matID];
        enemyRenderer.sharedMaterial = chosen;
        currentColor = chosen.color;
        SetMaterial(hammerStick, chosen);
        SetMaterial(shield, chosen);
        if (shielded)
        {
            shield?.SetActive(true);
            hammerStick?.SetActive(false);
        }
        else if (hammerID >= 0 && hammerID < hammers.Count)
        {
            for (var i = 0; i < hammers.Count; i++)
                hammers[i].SetActive(i == hammerID);
            SetMaterial(hammers[hammerID], chosen);
        }

        // Taken after sharedMaterial is assigned, so that myMat and applied start from the chosen
        // band's look.
        myMat = enemyRenderer.material;
        applied = myMat.color;

        void Band(int material, float size, int hammer)
        {
            matID = material;
            scale = size;
            // A shielded enemy shows no band hammer, so its hammerID is left as it was.
            if (!shielded)
                hammerID = hammer;
        }
    }

    /// <summary>Blends the body from its band colour toward white (blue off screen) as life drops.</summary>
    public void LerpLife(bool isBoss, bool isWheel)
    {
        var baseColor = enemy != null && enemy.isOffScreen ? lighterBlue : lighter;
        if (myMat == null || isBoss || isWheel || life == null)
            return;
        // A zero maxLife counts as empty rather than dividing by zero, and overkill clamps to 0.
        // With 4 of 16 life t is 0.25, so a channel of 0.2 against white's 1 becomes 0.8.
        var t = life.maxLife == 0 ? 0f : Math.Clamp((float)life.currentLife / life.maxLife, 0f, 1f);
        var color = new Color(
            baseColor.r + (t * (currentColor.r - baseColor.r)),
            baseColor.g + (t * (currentColor.g - baseColor.g)),
            baseColor.b + (t * (currentColor.b - baseColor.b)),
            baseColor.a + (t * (currentColor.a - baseColor.a)));
        ApplyToParts(color);
    }

    public void ChangeEnemyColor(Color toColor)
    {
        if (myMat == null)
            return;
        ApplyToParts(toColor);
    }

    /// <summary>A hit shows the body white for one frame, then whatever colour the rules gave it.</summary>
    public void Flash()
    {
        if (myMat == null || !isActiveAndEnabled)
            return;
        // Stopping the earlier flash keeps it from ending the new one too soon.
        if (flash != null)
            StopRoutine(flash);
        flash = StartRoutine(FlashRoutine());
    }

    private System.Collections.IEnumerator FlashRoutine()
    {
        myMat!.color = Color.white;
        yield return null;
        // Read after the wait, so a colour set during the white frame is the one that appears.
        myMat.color = applied;
        flash = null;
    }

    private void ApplyToParts(Color color)
    {
        applied = color;
        // Only the body holds its white during a flash; the shield or hammer takes the new colour
        // at once.
        myMat!.color = flash != null ? Color.white : color;
        if (RootIsShielded)
        {
            TintOwn(shield, color);
        }
        else
        {
            if (hammerID >= 0 && hammerID < hammers.Count)
                TintOwn(hammers[hammerID], color);
            TintOwn(hammerStick, color);
        }
    }

    /// <summary>
    /// Gives null when there is no child named Body, and SetupColor then changes nothing.
    /// </summary>
    private MeshRenderer? FindBodyRenderer()
    {
        var body = transform.Find("Body");
        return body?.GetComponentInChildren<MeshRenderer>(true);
    }

    private static void SetMaterial(GameObject? part, Material material)
    {
        var renderer = part?.GetComponentInChildren<MeshRenderer>(true);
        if (renderer != null)
            renderer.sharedMaterial = material;
    }

    /// <summary>
    /// A missing part, or one without a renderer, is skipped, so callers can pass optional parts
    /// unchecked.
    /// </summary>
    private static void TintOwn(GameObject? part, Color color)
    {
        var renderer = part?.GetComponentInChildren<MeshRenderer>(true);
        if (renderer != null)
            renderer.material.color = color;
    }
}
