using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Cairnix;

// Pointer input, swipes and the order of the block list.
public sealed partial class LevelController
{
    private const float SwipeBaseWidths = 1.5f;
    private const float BottomSlideFactor = 2.0f;
    private const float SlideFactor = 1.75f;
    private const float BottomThrowSpeed = 5f;
    private const float ThrowSpeed = 2f;

    /// <summary>The block under the pointer, by a ray from the main camera, or null.</summary>
    public Item? GetClickedItem()
    {
        var camera = Camera.Main;
        if (camera is null || !Runtime.Physics.RaycastFromScreen(camera, Runtime.Input.PointerPosition, out var hit))
        {
            return null;
        }

        return hit.GameObject.GetComponentInParent<Item>();
    }

    /// <summary>
    /// Slides <paramref name="item"/> out of the column and throws it; the neighbours one and two
    /// levels away are dragged a little way along without friction, unless oil is active.
    /// </summary>
    public void SwipeItem(Item item, Direction direction)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.Interactable)
        {
            return;
        }

        onSwipeItem?.Invoke();
        Sounds.PlaySwipe();
        Stabilizer.OnSwipeStarted(item);

        var body = item.RigidBody;
        var dynamicFriction = item.InitialDynamicFriction;
        var staticFriction = item.InitialStaticFriction;
        StartRoutine(MovementWatchRoutine());

        var tuning = Tuning;
        var a = SwipeBaseWidths * item.Size.X;
        if (direction == Direction.Left)
        {
            a = -a;
        }

        var moveDirection = direction == Direction.Left ? -Vector3.UnitX : Vector3.UnitX;
        var duration = tuning.itemFrictionMoveSpeed;
        var index = ItemIndex(item);

        _column.items.Remove(item);
        item.SetShouldRemove();

        // Decided now: by the time the slide ends the next block is the bottom one.
        var wasBottom = item == _column.bottomItem;
        var x = item.Transform.Position.X;
        item.Transform.MoveXTo(x + (a * (wasBottom ? BottomSlideFactor : SlideFactor)), duration).OnComplete(() =>
        {
            if (body is { IsDestroyed: false })
            {
                body.AddForce(moveDirection * (wasBottom ? BottomThrowSpeed : ThrowSpeed), ForceMode.VelocityChange);
            }
        });

        if (_powerUps.slickDuration > 0f)
        {
            // Oiled, the block slides out from under its neighbours without carrying them along:
            // small blocks fall so quickly that the friction of a short slide would carry the one
            // above as far as a drag.
            var material = item.Collider.Material;
            material.DynamicFriction = 0f;
            material.StaticFriction = 0f;
            ShowSlickIfPresent(item.UpperItem);
            ShowSlickIfPresent(item.LowerItem);
        }
        else
        {
            var oneAbove = item.UpperItem;
            var twoAbove = Exists(oneAbove) ? oneAbove!.UpperItem : null;
            var oneBelow = item.LowerItem;
            var twoBelow = Exists(oneBelow) ? oneBelow!.LowerItem : null;
            var one = tuning.oneLevelFrictionMultiplier;
            var two = tuning.twoLevelFrictionMultiplier;
            DragNeighbour(oneAbove, a * one, duration, dynamicFriction, staticFriction);
            DragNeighbour(twoAbove, a * two, duration, dynamicFriction, staticFriction);
            DragNeighbour(oneBelow, a * OneBelowFraction(index, one, two), duration, dynamicFriction, staticFriction);
            DragNeighbour(twoBelow, a * TwoBelowFraction(index, two), duration, dynamicFriction, staticFriction);
        }

        StartRoutine(SpawnResumeRoutine());
        StartRoutine(DisorderCheckRoutine());
    }

    /// <summary>Whether some block of the column is moving (by its own speed test).</summary>
    public bool IsAnyTileMoving() => _column.AnyMoving();

    /// <summary>Sorts the column bottom to top and finds the highest block that has landed.</summary>
    public void UpdateStack() => _column.UpdateTopOnStack();

    /// <summary>0-based position of the block in the column, −1 if it is not in it.</summary>
    public int ItemIndex(Item item) => BoardColumn.IndexOf(_column.items, item);

    /// <summary>1-based position of the block in the sorted copy (<paramref name="usingHelper"/>) or the column, 0 if absent.</summary>
    public int GetItemIndex(Item item, bool usingHelper) => BoardColumn.IndexOf(usingHelper ? _column.itemsHelper : _column.items, item) + 1;

    /// <summary>The block <paramref name="index"/> places from the top (1 is the top block); too large an index gives the bottom block.</summary>
    public Item ItemAtIndexFromTheTop(int index)
    {
        var items = _column.items;
        var i = items.Count - Math.Abs(index);
        return items[i < 0 ? 0 : i];
    }

    /// <summary>Drag share of the block one below: none for the bottom block, half the two-level share for the one above it.</summary>
    private static float OneBelowFraction(int index, float one, float two) => index switch
    {
        1 => 0f,
        2 => two * 0.5f,
        _ => one,
    };

    private static float TwoBelowFraction(int index, float two) => index switch
    {
        2 => 0f,
        3 => two * 0.5f,
        _ => two,
    };

    /// <summary>Press, drag past the threshold, release. False when a press hit nothing usable: the frame step ends there.</summary>
    private bool HandlePointer()
    {
        var input = Runtime.Input;
        var press = _press;

        // A press the UI took (a power-up button) is not a press on the board.
        if (input.PointerPressed && !input.PointerOverUi)
        {
            var candidate = GetClickedItem();
            if (candidate is null || candidate.MergeGroup is not null || candidate.IsShouldRemove)
            {
                return false;
            }

            press.selectedItem = candidate;
            press.startTouchPositionX = PointerX();
        }

        if (input.PointerHeld && Exists(press.selectedItem))
        {
            var selected = press.selectedItem!;
            if (!(selected.MergeGroup is not null && selected.IsShouldRemove))
            {
                var x = PointerX();
                if (MathF.Abs(press.startTouchPositionX - x) > Tuning.swipeThreshold)
                {
                    SwipeItem(selected, x < press.startTouchPositionX ? Direction.Left : Direction.Right);
                    press.selectedItem = null;
                }
            }
        }

        if (input.PointerReleased)
        {
            if (Exists(press.selectedItem) && _powerUps.currentPowerup is { Type: PowerupType.Bomb } bomb)
            {
                bomb.ActivatePowerup(press.selectedItem);
            }

            press.selectedItem = null;
        }

        return true;
    }

    /// <summary>The pointer's x by the player's swipe measure: classic (the pixel position scaled to unit length) or precise (picture widths).</summary>
    private float PointerX() => SwipeSetting.Current.PointerX(Runtime.Input.PointerPosition, Runtime.Screen.Width);

    private static void ShowSlickIfPresent(Item? item)
    {
        if (Exists(item))
        {
            item!.ShowSlick();
        }
    }

    /// <summary>Slides a neighbour by <paramref name="distance"/> with its friction off meanwhile.</summary>
    private static void DragNeighbour(Item? neighbour, float distance, float duration, float dynamicFriction, float staticFriction)
    {
        if (!Exists(neighbour))
        {
            return;
        }

        var n = neighbour!;
        var material = n.Collider.Material;
        material.DynamicFriction = dynamicFriction;
        material.StaticFriction = staticFriction;

        // A drag still running from an earlier swipe carries on beside this one.
        n.Transform.MoveXTo(n.Transform.Position.X + distance, duration)
            .OnStart(() =>
            {
                material.DynamicFriction = 0f;
                material.StaticFriction = 0f;
            })
            .OnComplete(() =>
            {
                material.DynamicFriction = dynamicFriction;
                material.StaticFriction = staticFriction;
                material.BounceCombine = PhysicMaterialCombine.Multiply;
                if (n.RigidBody is { } body)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            });
    }
}
