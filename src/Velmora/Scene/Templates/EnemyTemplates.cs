/*
 * Builds enemy objects in code from primitives and the numbers in EnemiesData. BuildSpawnPoints
 * makes live scene objects at once, while Enemy, Projectile, Burst and FeedbackText each return a
 * root made by GameObject.CreateTemplate. The bursts must exist before Enemy is called, because it
 * takes them as arguments and stores them in the life components. Node and Part make the child
 * objects, and the components are then wired to each other by direct references. Many of these
 * references run both ways, so a component is added first and its back-links are filled in once
 * the other side exists.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Feedback;

namespace Velmora.Scene.Templates;

/// <summary>
/// The enemy (with its boss cart), the projectile, the world feedback text and the hit and
/// death bursts, built from primitives. Enemies are small figures: a capsule body coloured by
/// life band, a sphere head with dot eyes, a hammer (bigger in the higher bands) or a round
/// shield, and a bandana on the off-screen kind.
/// </summary>
public static class EnemyTemplates
{
    public const string EnemyLayerName = "Enemy";
    /// <summary>
    /// Layer of the enemy root and of each boss wheel, which are the enemy objects that carry
    /// colliders. The visible parts hold renderers only.
    /// </summary>
    public const int EnemyLayer = 9;
    public const int ProjectileLayer = 10;

    private static readonly Color SkinColor = Color.FromHex("#F2C9A0");
    private static readonly Color EyeColor = Color.FromHex("#1B1B24");
    private static readonly Color WoodColor = Color.FromHex("#8A5A32");
    private static readonly Color IronColor = Color.FromHex("#7D8591");
    private static readonly Color CartColor = Color.FromHex("#6B4A2E");
    private static readonly Color WheelColor = Color.FromHex("#3A3A44");

    /// <summary>
    /// The positions in topSpawns and bottomSpawns are relative to their row parents, which are
    /// also handed out, while the other groups and the boss point are relative to the root. Moving
    /// a row parent therefore moves its whole row and nothing else.
    /// </summary>
    public static SpawnPointsPool BuildSpawnPoints(SpawnPointsData layout, out Transform topParent, out Transform bottomParent)
    {
        var root = new GameObject("SpawnPoints");
        var pool = root.AddComponent<SpawnPointsPool>();
        var top = new GameObject("TopRow", root.transform);
        top.transform.localPosition = layout.topParent;
        var bottom = new GameObject("BottomRow", root.transform);
        bottom.transform.localPosition = layout.bottomParent;
        topParent = top.transform;
        bottomParent = bottom.transform;
        pool.bossSpawn = Point("Boss", root.transform, layout.bossSpawn);
        Fill(pool.topSpawns, "Top", top.transform, layout.topSpawns);
        Fill(pool.bottomSpawns, "Bottom", bottom.transform, layout.bottomSpawns);
        Fill(pool.leftSpawns, "Left", root.transform, layout.leftSpawns);
        Fill(pool.rigthSpawns, "Right", root.transform, layout.rigthSpawns);
        Fill(pool.upRight, "UpRight", root.transform, layout.upRight);
        Fill(pool.upLeft, "UpLeft", root.transform, layout.upLeft);
        Fill(pool.downRight, "DownRight", root.transform, layout.downRight);
        Fill(pool.downLeft, "DownLeft", root.transform, layout.downLeft);
        return pool;

        static void Fill(List<Transform> list, string name, Transform parent, SpawnPointData[] points)
        {
            // Appends in data order, so index i in the pool's list matches index i in the layout.
            // An empty array leaves the list as it was.
            for (var i = 0; i < points.Length; i++)
                list.Add(Point($"{name} {i}", parent, points[i]));
        }
    }

    /// <summary>
    /// The position is local to the parent, but the heading is written to the world rotation, so a
    /// parent that is already turned adds nothing to it. Headings are degrees about the vertical
    /// axis: Path in EnvironmentTemplates reads the same value as (sin, 0, cos), so 0 walks toward
    /// +Z and 90 toward +X.
    /// </summary>
    private static Transform Point(string name, Transform parent, SpawnPointData data)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = data.position;
        go.transform.rotation = MathEx.Euler(0f, data.heading, 0f);
        return go.transform;
    }

    /// <summary>The band materials of one list, light to dark.</summary>
    public static List<Material> BandMaterials(string name, string[] hexes)
    {
        // The list index is the band number, so the order of the colours in the data matters.
        // Enemy reads entry 0 of the body list directly, so bodyColors needs at least one colour.
        var list = new List<Material>(hexes.Length);
        for (var i = 0; i < hexes.Length; i++)
            list.Add(new Material($"{name} {i}", Color.FromHex(hexes[i])));
        return list;
    }

    /// <summary>The enemy template. <paramref name="tileLayerMask"/> is the layers tiles stand on.</summary>
    public static GameObject Enemy(EnemiesData data, int tileLayerMask, GameObject deathBurst, GameObject damageBurst, GameObject bossDeathBurst, GameObject bossDamageBurst)
    {
        var root = GameObject.CreateTemplate("Enemy");
        // The type is written in full because in an expression the plain name Enemy would mean the
        // method of this class.
        root.tag = Velmora.Enemies.Enemy.EnemyTag;
        root.layer = EnemyLayer;

        var materials = BandMaterials("Enemy body", data.bodyColors);
        var blueMaterials = BandMaterials("Enemy body blue", data.offScreenColors);

        // The rig root the walk set-up tilts; the visible figure stays upright beside it.
        var armature = Node("Armature", root.transform, Vector3.Zero);
        // Lies 1.2 units ahead on the armature, so it tilts with the rig and not with the figure.
        // It starts hidden, and EnemyMovement gets the reference to it.
        var arrow = Part("Arrow", armature.transform, Mesh.Cone(3), new Vector3(0f, 0.1f, 1.2f), new Vector3(0.4f, 0.1f, 0.6f), Color.FromHex("#FFFFFF"));
        arrow.SetActive(false);

        var figure = Node("Figure", root.transform, Vector3.Zero);
        var animator = figure.AddComponent<Animator>();
        var body = Part("Body", figure.transform, Mesh.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 0.6f, 0.8f), materials[0].color);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        bodyRenderer.castShadow = true;
        // Replaces the material Part just made with the first entry of the band list, so the body
        // starts on the very object that EnemyLifeLerp holds at index 0.
        bodyRenderer.sharedMaterial = materials[0];
        var head = Part("Head", figure.transform, Mesh.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.7f), SkinColor);
        // Eyes and bandana are children of the head, so its scale of 0.7 shrinks their offsets and
        // sizes too: an eye 0.44 forward ends up 0.308 from the head's centre.
        Part("EyeL", head.transform, Mesh.Sphere, new Vector3(-0.17f, 0.08f, 0.44f), new Vector3(0.14f), EyeColor);
        Part("EyeR", head.transform, Mesh.Sphere, new Vector3(0.17f, 0.08f, 0.44f), new Vector3(0.14f), EyeColor);
        var bandana = Part("Bandana", head.transform, Mesh.Cylinder(10), new Vector3(0f, 0.22f, 0f), new Vector3(1.04f, 0.12f, 1.04f), Color.FromHex(data.bandanaColor));
        bandana.SetActive(false);

        // Stick and both hammer heads hang from this one pivot, so turning or hiding it affects
        // the whole weapon. EnemyFigureMotion gets it as the hammer and EnemyBoss as the old skin.
        var hammerPivot = Node("HammerPivot", figure.transform, new Vector3(0.55f, 1.05f, 0.1f));
        var stick = Part("HammerStick", hammerPivot.transform, Mesh.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.45f, 0.1f), WoodColor);
        var smallHead = Part("HammerSmall", hammerPivot.transform, Mesh.Box, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f, 0.3f, 0.3f), IronColor);
        var bigHead = Part("HammerBig", hammerPivot.transform, Mesh.Box, new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 0.45f, 0.45f), IronColor);
        bigHead.SetActive(false);
        var shield = Part("Shield", figure.transform, Mesh.Cylinder(12), new Vector3(0f, 0.9f, 0.55f), new Vector3(0.95f, 0.08f, 0.95f), IronColor);
        // The cylinder's axis is upright by default, so a quarter turn about X makes the flat face
        // point forward and the 0.08 height become the shield's thickness.
        shield.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        shield.SetActive(false);

        // The label follows a bone at the feet, 3 units up: just over the head in every band.
        var labelBone = Node("LabelBone", root.transform, Vector3.Zero);
        var labelNode = Node("LifeLabel", root.transform, new Vector3(0f, 3f, 0f));
        var label = labelNode.AddComponent<TextLabel>(l =>
        {
            l.fontSize = 44f;
            l.color = Color.white;
        });

        // The boss cart: hidden on ordinary enemies, shown by the boss skin. Each wheel has its own life.
        var cart = Node("BossCart", root.transform, Vector3.Zero);
        Part("CartBed", cart.transform, Mesh.Box, new Vector3(0f, 0.55f, 0f), new Vector3(3.4f, 0.5f, 2.2f), CartColor);
        var wheelLives = new List<EnemyLife>();
        // The centres sit 0.45 up, half the rim's 0.9 diameter, so the wheels just touch the
        // ground. At 1.9 to each side they stand outside the bed, whose half width is 1.7.
        var wheelSpots = new[] { new Vector3(-1.9f, 0.45f, 0.7f), new Vector3(1.9f, 0.45f, 0.7f), new Vector3(-1.9f, 0.45f, -0.7f), new Vector3(1.9f, 0.45f, -0.7f) };
        var wheels = new List<GameObject>();
        foreach (var spot in wheelSpots)
        {
            var wheel = Node("Wheel", cart.transform, spot);
            wheel.tag = Velmora.Enemies.Enemy.WheelTag;
            wheel.layer = EnemyLayer;
            var rim = Part("Rim", wheel.transform, Mesh.Cylinder(10), Vector3.Zero, new Vector3(0.9f, 0.2f, 0.9f), WheelColor);
            // Only the rim is turned, to lay its axle sideways. The wheel node stays upright, so
            // its collider and label keep their own axes.
            rim.transform.localRotation = MathEx.Euler(0f, 0f, 90f);
            wheel.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(0.6f, 1f, 1f);
                c.isTrigger = true;
            });
            var wheelLabel = Node("WheelLabel", wheel.transform, new Vector3(0f, 1.1f, 0f)).AddComponent<TextLabel>(l => l.fontSize = 36f);
            wheels.Add(wheel);
            // The links to the enemy and to the main life are still missing here, because neither
            // component exists yet; the loop after the main life is built fills them in.
            wheelLives.Add(wheel.AddComponent<EnemyLife>(life =>
            {
                life.isWheel = true;
                life.lifeText = wheelLabel;
                life.deathParticle = bossDamageBurst;
                life.deathParticleBOSS = bossDamageBurst;
                life.damageParticleBOSS = bossDamageBurst;
                life.damageScaleOffset = data.damageScaleOffset;
                life.bossDamageScaleOffset = data.bossDamageScaleOffset;
            }));
        }

        // Hiding the cart also takes its wheels, with their colliders and labels, out of play
        // until the cart is shown.
        cart.SetActive(false);

        // Added before the other root components because they all take a reference to it. Its own
        // fields are filled at the end, when those components exist.
        var enemy = root.AddComponent<Velmora.Enemies.Enemy>();
        var collider = root.AddComponent<BoxCollider>(c =>
        {
            c.size = data.colliderSize;
            // Lifts the box by half its height so that its bottom rests at the feet: a height of 2
            // gives a centre at 1 and a span from 0 to 2.
            c.center = new Vector3(0f, data.colliderSize.Y / 2f, 0f);
            c.isTrigger = true;
        });
        var movement = root.AddComponent<EnemyMovement>(m =>
        {
            m.enemy = enemy;
            m.armature = armature.transform;
            m.speed = data.enemySpeed;
            m.anim = animator;
            m.arrow = arrow;
            m.tileLayer = tileLayerMask;
        });
        var damage = root.AddComponent<EnemyDamage>(d =>
        {
            d.attackSpeed = data.attackSpeed;
            d.movementScript = movement;
            d.enemy = enemy;
        });
        // Created empty so that the life can point to it; its own fields, including the link back
        // to the life, follow below.
        var lerp = root.AddComponent<EnemyLifeLerp>();
        var life = root.AddComponent<EnemyLife>(l =>
        {
            l.LifeLerp = lerp;
            l.damageScaleOffset = data.damageScaleOffset;
            l.bossDamageScaleOffset = data.bossDamageScaleOffset;
            l.followBone = labelBone.transform;
            l.deathParticle = deathBurst;
            l.damageParticle = damageBurst;
            l.deathParticleBOSS = bossDeathBurst;
            l.damageParticleBOSS = bossDamageBurst;
            l.lifeText = label;
            l.enemy = enemy;
            l.myCollider = collider;
            l.wheels = wheelLives;
        });
        // Completes the wheels: each now knows the shared enemy and the main life, which in turn
        // lists the wheels.
        foreach (var wheelLife in wheelLives)
        {
            wheelLife.enemy = enemy;
            wheelLife.parentEnemyLife = life;
        }

        lerp.enemy = enemy;
        lerp.life = life;
        lerp.shield = shield;
        lerp.hammerStick = stick;
        lerp.bandana = bandana;
        // Order matters: index 0 is the small head, which is visible at the start, and index 1 the
        // big one, which starts hidden.
        lerp.hammers = [smallHead, bigHead];
        lerp.lighter = Color.FromHex(data.lighter);
        lerp.lighterBlue = Color.FromHex(data.lighterBlue);
        lerp.materials = materials;
        lerp.diagonalMaterials = blueMaterials;
        lerp.enemyRenderer = bodyRenderer;
        // Must agree with the material the body starts on, which is also entry 0.
        lerp.currentColor = materials[0].color;

        root.AddComponent<EnemyHitStop>(h =>
        {
            h.lifeScript = life;
            h.anim = animator;
        });
        // Each detector reports to the same movement and damage components, whichever object it
        // sits on. Only the root's detector is kept on the enemy.
        EnemyTileDetection Detection(GameObject toucher) => toucher.AddComponent<EnemyTileDetection>(t =>
        {
            t.moveScript = movement;
            t.damageScript = damage;
        });
        var detection = Detection(root);
        // Wheel colliders touch tiles for the boss.
        foreach (var wheel in wheels)
            Detection(wheel);

        // The skins are the cart and the hammer pivot, so the body and head belong to neither.
        var boss = root.AddComponent<EnemyBoss>(b =>
        {
            b.bossSkin = cart;
            b.oldSkin = hammerPivot;
            b.parentEnemy = enemy;
            b.speed = data.bossSpeed;
        });

        // Closes the circle of references. Until these lines run, the enemy's own links are unset,
        // so nothing above may read them.
        enemy.enemyLife = life;
        enemy.enemyMovement = movement;
        enemy.enemyDamage = damage;
        enemy.enemyBoss = boss;
        enemy.enemyTileDetection = detection;

        // Sits on the figure, beside the animator. The collider, life label and cart hang from the
        // root, so moving figure parts leaves them in place.
        figure.AddComponent<EnemyFigureMotion>(m =>
        {
            m.anim = animator;
            m.body = body.transform;
            m.head = head.transform;
            m.hammer = hammerPivot.transform;
        });
        return root;
    }

    /// <summary>A glowing sphere with a trail; its colour comes with the volley's power.</summary>
    public static GameObject Projectile(EnemiesData data)
    {
        var root = GameObject.CreateTemplate("Projectile");
        root.layer = ProjectileLayer;
        // A small bright core; the volley's power scales the root, and with it the core and the collider.
        var core = new GameObject("Core", root.transform);
        core.transform.localScale = new Vector3(0.32f);
        var sphere = core.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Sphere;
            r.material = new Material("Projectile", Color.FromHex("#9BE3FF"), unlit: true) { emission = Color.FromHex("#9BE3FF") };
        });
        // Sits on the root, not on the core, and narrows to zero width and zero alpha at its tail,
        // so the end fades out without a hard edge.
        var visual = root.AddComponent<TrailRenderer>(t =>
        {
            t.time = 0.25f;
            t.startWidth = 0.2f;
            t.endWidth = 0f;
            t.startColor = Color.FromHex("#9BE3FF");
            t.endColor = new Color(1f, 1f, 1f, 0f);
            t.minVertexDistance = 0.1f;
            t.maxPoints = 32;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            // Wider than the 0.32 core, so a hit registers a little outside the visible sphere. At
            // a root scale of 2 the box is 1 wide and the core 0.64.
            c.size = new Vector3(0.5f);
            c.isTrigger = true;
        });
        root.AddComponent<Projectile>(p =>
        {
            p.speed = data.projectileSpeed;
            p.maxScale = data.projectileMaxScale;
            p.bulletSprite = sphere;
            p.trailRenderer = visual;
        });
        return root;
    }

    /// <summary>A burst of small cubes that removes itself when done.</summary>
    public static GameObject Burst(string name, int count, float size, float speed, float lifetime, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<ParticleSystem>(p =>
        {
            // Must stay off: the stop action below destroys the object only once the system ends,
            // and a looping one would not end.
            p.loop = false;
            p.playOnAwake = true;
            p.duration = lifetime;
            p.burstCount = count;
            // Each cube draws its own value between 60 percent and the full lifetime, so they do
            // not vanish together: a lifetime of 0.5 gives 0.3 to 0.5.
            p.startLifetime = new FloatRange(lifetime * 0.6f, lifetime);
            p.startSpeed = new FloatRange(speed * 0.5f, speed);
            p.startSize = new FloatRange(size * 0.6f, size);
            p.startColor = color;
            p.colorOverLifetime = ColorOverLifetime.FadeOut;
            p.gravity = 9f;
            p.shape = ParticleShape.Hemisphere(0.2f);
            // Cubes already thrown stay on their course in the world even if the burst's object
            // moves.
            p.simulationSpace = ParticleSimulationSpace.World;
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = Mesh.Box;
            p.lit = true;
            p.startRotationSpeed = new FloatRange(-360f, 360f);
            p.stopAction = ParticleStopAction.Destroy;
            // Equal to the burst count, so the whole burst fits; a lower cap would cut it short.
            p.maxParticles = count;
        });
        return root;
    }

    /// <summary>A world text with a coin beside it; the pool hands it out.</summary>
    public static GameObject FeedbackText()
    {
        var root = GameObject.CreateTemplate("FeedbackText");
        var label = root.AddComponent<TextLabel>(l =>
        {
            l.fontSize = 52f;
            // Zero alpha, like the coin's colour below, so a fresh copy shows nothing until its
            // alpha is raised. FeedbackText holds both references.
            l.color = new Color(1f, 1f, 1f, 0f);
            l.offset = new Vector3(0f, 3f, 0f);
        });
        var coinNode = Node("Coin", root.transform, new Vector3(-0.6f, 0f, 0f));
        var coin = coinNode.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprites.Coin;
            s.billboard = true;
            s.size = new Vector2(0.35f);
            s.color = new Color(1f, 0.78f, 0.24f, 0f);
        });
        root.AddComponent<FeedbackText>(t =>
        {
            t.text = label;
            t.coin = coin;
            t.distanceY = 1.5f;
            t.offset = new Vector3(0f, 3.2f, 0f);
        });
        return root;
    }

    private static GameObject Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Each call makes a new material named after the part, so even parts of equal colour do not
    /// share one. The scale also applies to anything later parented to the part. No collider is
    /// added.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 localScale, Color color)
    {
        var go = Node(name, parent, localPosition);
        go.transform.localScale = localScale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = new Material(name, color);
        });
        return go;
    }
}
