/*
 * Turns physics contacts into the block's upper and lower neighbours, its landing state, the
 * stabiliser's landing notices and the plop sound.
 */
using Engine.Physics;

namespace Cairnix;

public sealed partial class Item
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(TileTag))
        {
            var item = other.GetComponent<Item>();
            // Slot 0 is above, 1 below; centres at equal height count as below.
            var slot = other.Transform.Position.Y > Transform.Position.Y ? 0 : 1;
            _adjacent[slot] = item;
            Stabilizer.OnItemLanded(this, item, onGround: false);
            Sounds.PlayPlop();
        }
        else if (other.CompareTag(GroundTag))
        {
            _isTouchingGround = true;
            Stabilizer.OnItemLanded(this, null, onGround: true);
            if (_shouldRemove)
            {
                ClearItem();
            }

            Sounds.PlayPlop();
        }

        // Contact with any tag ends the fall, so a later organize slides the block instead of only
        // watching it.
        _isNewSpawn = false;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var other = collision.GameObject;
        // A destroyed neighbour may stay in its slot: UpperItem and LowerItem read it as null.
        if (other.IsDestroyed)
        {
            return;
        }

        // A slot that a newer contact has taken over is left alone.
        if (_adjacent[0] is { } upper && upper.GameObject == other)
        {
            _adjacent[0] = null;
        }
        else if (_adjacent[1] is { } lower && lower.GameObject == other)
        {
            _adjacent[1] = null;
        }
    }
}
