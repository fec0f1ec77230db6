using System.Numerics;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.WorldHelpers;

namespace Velmora.Scene.Templates;

/// <summary>
/// The world's small motions, beside the static diorama: a pool and a stream whose water flows,
/// rings on the pool, a windmill whose sails turn, a crystal turning over its pedestal, the
/// temple's marker facing the view and keeping its size as the camera zooms, and the birds that
/// cross the sky now and then. Few objects, flat or small, so the renderer's cost hardly moves.
/// </summary>
public static class SceneryTemplates
{
    public const string RootName = "Scenery";

    /// <summary>The pool lies along the up-left way, where the lawn is free; the stream runs to the right shore below the right way.</summary>
    public static readonly Vector3 PoolCentre = new(-5.55f, EnvironmentTemplates.GroundY + 0.012f, 8.95f);
    public const float PoolHeading = 138.37f;
    public static readonly Vector2 PoolSize = new(1.9f, 1.05f);

    public static readonly Vector3 StreamStart = new(9.6f, EnvironmentTemplates.GroundY + 0.012f, -5.1f);
    public const float StreamLength = 17.5f;
    public const float StreamWidth = 1.3f;

    public static readonly Vector3 WindmillAt = new(16.6f, EnvironmentTemplates.GroundY, 12.6f);
    public static readonly Vector3 CrystalAt = new(5.25f, EnvironmentTemplates.GroundY, 6.55f);

    /// <summary>Beside the temple's roof (the temple stands at (−7, 13)), below the HUD's top bar on the home view.</summary>
    public static readonly Vector3 MarkerAt = new(-4.5f, 1.5f, 11.3f);

    /// <summary>The marker's visible part, which the temple shows and hides.</summary>
    public const string TempleMarkerButton = "TempleMarkerButton";

    private static readonly Color RimStone = Color.FromHex("#B8B2A7");
    private static readonly Color Bank = Color.FromHex("#C9A66B");
    private static readonly Color MillWall = Color.FromHex("#F2E6D0");
    private static readonly Color MillRoof = Color.FromHex("#C0504D");
    private static readonly Color Sail = Color.FromHex("#FFF8EE");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color CrystalColor = Color.FromHex("#5CE1E6");
    private static readonly Color Feather = Color.FromHex("#FFFFFF");
    private static readonly Color FeatherDark = Color.FromHex("#3A414D");

    public static GameObject AddScenery(SceneContext scene)
    {
        var data = scene.Data.Get(SceneryFile.Instance);
        var root = new GameObject(RootName);
        Pool(root.transform, data);
        Stream(root.transform, data);
        Windmill(root.transform, data);
        Crystal(root.transform);
        TempleMarker(root.transform, data);
        Flyers(root.transform, data.flyers);
        return root;
    }

    /// <summary>A flat sheet of water in its object's XY plane, the plane laid on the ground, its texture flowing.</summary>
    private static TiledSurface Water(Transform parent, string name, Vector3 at, float heading, Vector2 size, Vector2 repeats, SceneryData data, float flowScale = 1f)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        // The plane's −z face looks up; x runs along the heading.
        go.transform.rotation = MathEx.Euler(90f, heading - 90f, 0f);
        var image = go.AddComponent<TiledSurface>(r =>
        {
            r.texture = Textures.Water;
            r.size = size;
            r.uvRect = new Rect(0f, 0f, repeats.X, repeats.Y);
            r.sortingOrder = -20;
        });
        go.AddComponent<TextureAnimation>(t =>
        {
            t.speedX = data.waterSpeedX * flowScale;
            t.speedY = data.waterSpeedY;
        });
        return image;
    }

    private static void Pool(Transform root, SceneryData data)
    {
        var pool = new GameObject("Pool", root).transform;
        var water = Water(pool, "Water", PoolCentre, PoolHeading, PoolSize, new Vector2(PoolSize.X / 1.2f, PoolSize.Y / 1.2f), data, 0.3f);

        // A low stone rim round the water.
        var rim = new GameObject("Rim", pool);
        rim.transform.position = PoolCentre;
        rim.transform.rotation = MathEx.Euler(0f, PoolHeading - 90f, 0f);
        float hx = (PoolSize.X / 2f) + 0.09f, hz = (PoolSize.Y / 2f) + 0.09f;
        BoardTemplates.Block(rim.transform, "Rim", Mesh.Box, RimStone, new Vector3(0f, 0.04f, hz), new Vector3((hx * 2f) + 0.18f, 0.14f, 0.18f));
        BoardTemplates.Block(rim.transform, "Rim", Mesh.Box, RimStone, new Vector3(0f, 0.04f, -hz), new Vector3((hx * 2f) + 0.18f, 0.14f, 0.18f));
        BoardTemplates.Block(rim.transform, "Rim", Mesh.Box, RimStone, new Vector3(hx, 0.04f, 0f), new Vector3(0.18f, 0.14f, hz * 2f));
        BoardTemplates.Block(rim.transform, "Rim", Mesh.Box, RimStone, new Vector3(-hx, 0.04f, 0f), new Vector3(0.18f, 0.14f, hz * 2f));

        // Rings on the water: a thin outline that spreads and fades, gone after its lifetime.
        var ripple = GameObject.CreateTemplate("Ripple");
        ripple.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprites.Circle;
            s.color = new Color(1f, 1f, 1f, 0.35f);
            s.size = new Vector2(0.5f, 0.5f);
            s.sortingOrder = -19;
        });
        ripple.AddComponent<RippleRing>(r => r.lifetime = data.rippleLifetime);
        ripple.AddComponent<AutoDestory>(a => a.time = data.rippleLifetime);
        water.gameObject.AddComponent<PoolRipples>(p =>
        {
            p.rippleTemplate = ripple;
            p.halfSize = (PoolSize * 0.5f) - new Vector2(0.3f, 0.2f);
            p.interval = data.rippleInterval;
        });
    }

    private static void Stream(Transform root, SceneryData data)
    {
        var stream = new GameObject("Stream", root).transform;
        var middle = StreamStart + new Vector3(StreamLength / 2f, 0f, 0f);
        Water(stream, "Water", middle, 90f, new Vector2(StreamLength, StreamWidth), new Vector2(StreamLength / 1.6f, StreamWidth / 1.6f), data);
        // Sandy banks a little wider than the water, and a round spring where it rises.
        var bank = BoardTemplates.Block(stream, "Bank", Mesh.Box, Bank, new Vector3(middle.X, EnvironmentTemplates.GroundY + 0.004f, middle.Z), new Vector3(StreamLength, 0.01f, StreamWidth + 0.35f));
        bank.material.unlit = true;
        var spring = BoardTemplates.Block(stream, "Spring", Mesh.Cylinder(14), Bank, new Vector3(StreamStart.X, EnvironmentTemplates.GroundY + 0.004f, StreamStart.Z), new Vector3(StreamWidth + 0.35f, 0.01f, StreamWidth + 0.35f));
        spring.material.unlit = true;
    }

    /// <summary>A white tower with a red cap and four sails that turn about the hub.</summary>
    private static void Windmill(Transform root, SceneryData data)
    {
        var mill = new GameObject("Windmill", root).transform;
        mill.position = WindmillAt;
        // Its sails face the home camera.
        mill.rotation = MathEx.Euler(0f, 35f, 0f);
        BoardTemplates.Block(mill, "Tower", Mesh.Cylinder(10), MillWall, new Vector3(0f, 1.6f, 0f), new Vector3(1.7f, 3.2f, 1.7f)).castShadow = true;
        BoardTemplates.Block(mill, "Cap", Mesh.Cone(10), MillRoof, new Vector3(0f, 3.75f, 0f), new Vector3(2.1f, 1.3f, 2.1f));
        BoardTemplates.Block(mill, "Door", Mesh.Box, Wood, new Vector3(0f, 0.45f, -0.83f), new Vector3(0.5f, 0.9f, 0.08f));
        var sails = new GameObject("Sails", mill);
        sails.transform.localPosition = new Vector3(0f, 3.0f, -1.0f);
        BoardTemplates.Block(sails.transform, "Hub", Mesh.Cylinder(8), Wood, Vector3.Zero, new Vector3(0.35f, 0.2f, 0.35f)).transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        for (var i = 0; i < 4; i++)
        {
            var arm = new GameObject("Arm", sails.transform);
            arm.transform.localRotation = MathEx.Euler(0f, 0f, (i * 90f) + 15f);
            BoardTemplates.Block(arm.transform, "Spar", Mesh.Box, Wood, new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.06f));
            BoardTemplates.Block(arm.transform, "Sail", Mesh.Box, Sail, new Vector3(0.26f, 1.35f, 0.02f), new Vector3(0.42f, 1.9f, 0.03f));
        }

        sails.AddComponent<Rotator>(r =>
        {
            r.direction = new Vector3(0f, 0f, 1f);
            r.speed = data.windmillSpeed;
        });
    }

    /// <summary>A cyan crystal turning over a stone pedestal, a soft glow behind it facing the eye.</summary>
    private static void Crystal(Transform root)
    {
        var crystal = new GameObject("Crystal", root).transform;
        crystal.position = CrystalAt;
        BoardTemplates.Block(crystal, "Pedestal", Mesh.Cylinder(8), RimStone, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f)).castShadow = true;
        var gem = BoardTemplates.Block(crystal, "Gem", Mesh.Octahedron, CrystalColor, new Vector3(0f, 1.05f, 0f), new Vector3(0.45f, 0.7f, 0.45f));
        gem.gameObject.AddComponent<Rotate>();
        var glow = new GameObject("Glow", crystal);
        glow.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        glow.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprites.Dot;
            s.color = new Color(0.36f, 0.88f, 0.9f, 0.35f);
            s.size = new Vector2(1.3f, 1.3f);
        });
        glow.AddComponent<LookAtCamera>();
    }

    /// <summary>
    /// The temple's marker: a round badge with a star over the roof, on the world interface's layer
    /// (drawn over the world by the interface camera), turned to the view and scaled with the zoom.
    /// </summary>
    private static void TempleMarker(Transform root, SceneryData data)
    {
        var marker = new GameObject("TempleMarker", root) { layer = CameraRig.WorldUiLayer };
        marker.transform.position = MarkerAt;
        marker.AddComponent<LookAtCam>();
        marker.AddComponent<ResizeUIWorld>(r =>
        {
            r.maxSize = data.markerMaxSize;
            r.minSize = data.markerMinSize;
            r.maxOrthoSize = data.markerMaxOrthoSize;
        });
        // The badge and its star, shown once the temple opens.
        var button = new GameObject(TempleMarkerButton, marker.transform) { layer = CameraRig.WorldUiLayer };
        var badge = new GameObject("Badge", button.transform) { layer = CameraRig.WorldUiLayer };
        badge.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprites.Circle;
            s.color = Color.FromHex("#2B3140");
            s.size = new Vector2(1.1f, 1.1f);
            s.sortingOrder = 50;
        });
        var star = new GameObject("Star", button.transform) { layer = CameraRig.WorldUiLayer };
        star.transform.localPosition = new Vector3(0f, 0f, -0.01f);
        star.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprites.Star;
            s.color = Color.FromHex("#FFC83D");
            s.size = new Vector2(0.75f, 0.75f);
            s.sortingOrder = 51;
        });
    }

    private static void Flyers(Transform root, FlyersData data)
    {
        var templates = new List<GameObject>();
        foreach (var kind in data.kinds)
        {
            var template = kind.template == "Gull" ? Gull() : Birds();
            template.AddComponent<Flyer>(f =>
            {
                f.camDistance = kind.camDistance;
                f.speed = kind.speed;
                f.trajectories = kind.trajectories;
            });
            templates.Add(template);
        }

        new GameObject("Flyers", root).AddComponent<FlyerSpawner>(s =>
        {
            s.templates = [.. templates];
            s.firstDelay = data.firstDelay;
            s.minInterval = data.minInterval;
            s.maxInterval = data.maxInterval;
        });
    }

    /// <summary>Three small birds in a loose V.</summary>
    private static GameObject Birds()
    {
        var flock = GameObject.CreateTemplate("Birds");
        Bird(flock.transform, Vector3.Zero, 1f, 0f);
        Bird(flock.transform, new Vector3(-0.7f, -0.15f, -0.6f), 0.85f, 0.12f);
        Bird(flock.transform, new Vector3(0.75f, 0.1f, -0.7f), 0.9f, 0.25f);
        return flock;
    }

    private static GameObject Gull()
    {
        var gull = GameObject.CreateTemplate("Gull");
        Bird(gull.transform, Vector3.Zero, 1.25f, 0f);
        return gull;
    }

    /// <summary>A body with a dark head and two wings that beat; its nose along +z.</summary>
    private static void Bird(Transform parent, Vector3 at, float size, float phase)
    {
        var bird = new GameObject("Bird", parent);
        bird.transform.localPosition = at;
        bird.transform.localScale = new Vector3(size);
        BoardTemplates.Block(bird.transform, "Body", Mesh.Sphere, Feather, Vector3.Zero, new Vector3(0.18f, 0.15f, 0.46f));
        BoardTemplates.Block(bird.transform, "Head", Mesh.Sphere, FeatherDark, new Vector3(0f, 0.04f, 0.24f), new Vector3(0.13f, 0.12f, 0.14f));
        BoardTemplates.Block(bird.transform, "Tail", Mesh.Box, FeatherDark, new Vector3(0f, 0f, -0.26f), new Vector3(0.14f, 0.02f, 0.12f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var hinge = new GameObject("Wing", bird.transform);
            hinge.transform.localPosition = new Vector3(side * 0.06f, 0.03f, 0.02f);
            BoardTemplates.Block(hinge.transform, "Feathers", Mesh.Box, Feather, new Vector3(side * 0.26f, 0f, 0f), new Vector3(0.5f, 0.03f, 0.3f));
            BoardTemplates.Block(hinge.transform, "Tip", Mesh.Box, FeatherDark, new Vector3(side * 0.56f, 0f, -0.03f), new Vector3(0.14f, 0.032f, 0.2f));
            hinge.AddComponent<WingBeat>(w =>
            {
                w.side = side;
                w.phase = phase;
            });
        }
    }
}

/// <summary>A wing beating up and down about its hinge.</summary>
public sealed class WingBeat : Behaviour
{
    public float side = 1f;
    public float phase;
    public float beatsPerSecond = 2.4f;
    public float degrees = 32f;

    private float time;

    protected override void Start() => time = phase / beatsPerSecond;

    protected override void Update()
    {
        time += Time.deltaTime;
        var angle = MathF.Sin(time * beatsPerSecond * MathF.Tau) * degrees;
        transform.localRotation = MathEx.Euler(0f, 0f, side * angle);
    }
}

/// <summary>A ring that spreads and fades over its lifetime.</summary>
public sealed class RippleRing : Behaviour
{
    public float lifetime = 1.6f;
    public float growTo = 2.6f;

    protected override void Start()
    {
        transform.localScale = new Vector3(0.3f);
        transform.ScaleTo(growTo, lifetime).SetEase(Ease.OutQuad);
        GetComponent<SpriteRenderer>()?.FadeTo(0f, lifetime).SetEase(Ease.InQuad);
    }
}
