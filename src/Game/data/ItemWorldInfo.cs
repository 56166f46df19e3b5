/*
 * Holds a block's position and number as a mutable value copied on assignment; both operators and
 * the object overload defer to the typed Equals, so equality is defined once.
 */
using System.Numerics;

namespace Cairnix;

/// <summary>One block of the saved stack: the world position of its centre and its number.</summary>
public struct ItemWorldInfo : IEquatable<ItemWorldInfo>
{
    public Vector3 position;
    public long number;

    public ItemWorldInfo(Vector3 position, long number)
    {
        this.position = position;
        this.number = number;
    }

    public static bool operator ==(ItemWorldInfo left, ItemWorldInfo right) => left.Equals(right);

    public static bool operator !=(ItemWorldInfo left, ItemWorldInfo right) => !left.Equals(right);

    /// <summary>
    /// Compares exactly, with no tolerance: equal numbers at x 1 and x 1.001 are unequal.
    /// </summary>
    public readonly bool Equals(ItemWorldInfo other) => position.Equals(other.position) && number == other.number;

    public override readonly bool Equals(object? obj) => obj is ItemWorldInfo other && Equals(other);

    /// <summary>
    /// Must combine only fields Equals compares, or equal values could hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(position, number);

    public override readonly string ToString() => $"{number} at {position}";
}
