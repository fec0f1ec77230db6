using Velmora.Engine;

namespace Velmora.Meta.Boosts;

/// <summary>Turns its element about the screen's axis on real time: a loading spinner keeps turning while the game is paused.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees a second, clockwise.</summary>
    public float degreesPerSecond = 300f;

    private float angle;

    protected override void Update()
    {
        angle = (angle - (degreesPerSecond * Time.unscaledDeltaTime)) % 360f;
        transform.localRotation = MathEx.Euler(0f, 0f, angle);
    }
}
