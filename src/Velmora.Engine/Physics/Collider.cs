namespace Velmora.Engine.Physics;

/// <summary>A shape that ray casts hit and contacts are found between.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}
