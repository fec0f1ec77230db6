/*
 * Sends trigger and collision contacts through one filter; an accepted tile marks the movement
 * script as near and is handed to the damage script.
 */
using Velmora.Board;
using Velmora.Engine;
using Velmora.Engine.Physics;

namespace Velmora.Enemies;

/// <summary>Turns the first contact with a board tile into the near-tile state and the attack target.</summary>
public sealed class EnemyTileDetection : Behaviour
{
    public const string TileTag = "Tile";

    public GameObject? tile;
    public EnemyMovement? moveScript;
    public EnemyDamage? damageScript;

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnCollisionEnter(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (!other.CompareTag(TileTag))
            return;
        // Only a found Tile with the flag set is refused; a tagged object without that component
        // passes.
        if (other.GetComponent<Tile>() is { avoidThisTile: true })
            return;
        // A later accepted contact replaces the tile held here and is passed on in its place.
        tile = other.gameObject;
        if (moveScript != null)
            moveScript.isNearTile = true;
        damageScript?.SetTarget(tile);
    }
}
