using System.Numerics;
using Velmora.Engine;

namespace Velmora.WorldHelpers;

/// <summary>Sends a flyer across the view now and then: the first after a delay, then one every interval drawn between two bounds, of a kind drawn from the list.</summary>
public sealed class FlyerSpawner : Behaviour
{
    /// <summary>One template per kind, each with its <see cref="Flyer"/> already filled.</summary>
    public GameObject[] templates = [];

    public float firstDelay = 5f;
    public float minInterval = 12f;
    public float maxInterval = 24f;

    /// <summary>Scenery draws from its own generator, so the game's own draws are the same with it or without.</summary>
    public GameRandom random = new(7);

    private float wait;

    protected override void Start() => wait = firstDelay;

    protected override void Update()
    {
        if (templates.Length == 0)
            return;
        wait -= Time.deltaTime;
        if (wait > 0f)
            return;
        wait = random.Range(minInterval, maxInterval);
        Spawn();
    }

    /// <summary>Sends one flyer now; null when there is nothing to send.</summary>
    public Flyer? Spawn()
    {
        if (templates.Length == 0)
            return null;
        var template = templates[random.Range(0, templates.Length)];
        template.GetComponent<Flyer>()!.random = random;
        return GameObject.Instantiate(template, transform).GetComponent<Flyer>();
    }
}

/// <summary>Rings spread on a pool of water now and then, each removed by its own timer.</summary>
public sealed class PoolRipples : Behaviour
{
    public GameObject? rippleTemplate;

    /// <summary>Half the pool's size in its own plane: ripples start inside it.</summary>
    public Vector2 halfSize = new(0.6f, 0.3f);

    public float interval = 2.2f;

    public GameRandom random = new(11);

    private float wait;

    protected override void Start() => wait = interval * 0.5f;

    protected override void Update()
    {
        if (rippleTemplate == null)
            return;
        wait -= Time.deltaTime;
        if (wait > 0f)
            return;
        wait = interval * random.Range(0.7f, 1.3f);
        var ripple = GameObject.Instantiate(rippleTemplate, transform);
        ripple.transform.localPosition = new Vector3(random.Range(-halfSize.X, halfSize.X), random.Range(-halfSize.Y, halfSize.Y), -0.01f);
        ripple.SetActive(true);
    }
}
