using System.Numerics;
using Engine.Routines;

namespace Cairnix;

public sealed partial class Item
{
    /// <summary>Seconds a block still falling into the column is watched during an organize.</summary>
    public const float OrganizeNewSpawnWatch = 0.5f;

    private Routine? _organizeRoutine;

    /// <summary>Starts the organize slide once; a request while one runs is ignored.</summary>
    public void SetShouldOrganize(bool isLevelUp)
    {
        if (_shouldOrganize)
        {
            return;
        }

        _shouldOrganize = true;
        _organizeRoutine = StartRoutine(Organize(isLevelUp));
    }

    private void StopOrganize()
    {
        StopRoutine(_organizeRoutine);
        _organizeRoutine = null;
    }

    /// <summary>Height of the centre of the block's slot; <paramref name="slotOffset"/> 0.5 is the slot's middle.</summary>
    private float SlotHeight(bool isLevelUp, float slotOffset)
    {
        var board = Board;
        var floor = board.ground is { } ground ? ground.Transform.Position.Y : 0f;
        var index = board.GetItemIndex(this, !isLevelUp);
        return floor + ((index - slotOffset) * _itemSize.Y);
    }

    private IEnumerator<object?> Organize(bool isLevelUp)
    {
        var duration = Tuning.itemFrictionMoveSpeed;
        var t = 0f;
        var start = Transform.Position;
        var startRotation = Transform.Rotation;

        if (_isNewSpawn)
        {
            // Still falling: never pushed, only kept from sinking into its slot.
            duration = OrganizeNewSpawnWatch;
            while (t < duration)
            {
                t += Runtime.Clock.DeltaTime;
                var h = SlotHeight(isLevelUp, 0.49f);
                if (Transform.Position.Y < h)
                {
                    Transform.Position = new Vector3(0f, h, 0f);
                    if (t > duration)
                    {
                        StopBody();
                    }
                }

                yield return null;
            }

            _shouldOrganize = false;
            yield break;
        }

        if (_rigidBody is not null)
        {
            _rigidBody.IsKinematic = true;
        }

        if (_thisCollider is not null)
        {
            _thisCollider.Enabled = false;
        }

        // Phase A: to the slot's height, upright; x and z stay.
        var height = start.Y;
        while (t < duration)
        {
            t += Runtime.Clock.DeltaTime;
            height = SlotHeight(isLevelUp, 0.5f);
            var f = Fraction(t, duration);
            var rotation = Quaternion.Lerp(startRotation, Quaternion.Identity, Fraction(t, duration));
            var current = Transform.Position;
            var target = new Vector3(current.X, height, current.Z);
            Transform.SetPositionAndRotation(start + ((target - start) * f), rotation);
            yield return null;
        }

        // Phase B: into the column's centre line.
        t = 0f;
        duration *= 0.5f;
        start = Transform.Position;
        var centre = new Vector3(0f, height, 0f);
        while (t < duration)
        {
            t += Runtime.Clock.DeltaTime;
            Transform.Position = start + ((centre - start) * Fraction(t, duration));
            yield return null;
        }

        // Physics stays off: the board's organize turns it back on for the whole column.
        StopBody();
        _shouldOrganize = false;
    }

    private void StopBody()
    {
        if (_rigidBody is not null)
        {
            _rigidBody.Velocity = Vector3.Zero;
            _rigidBody.AngularVelocity = Vector3.Zero;
        }
    }
}
