using System.Numerics;

namespace Cairnix;

/// <summary>What the saved stack needs of a block: its world position (centre) and its number.</summary>
public interface IWorldItem
{
    Vector3 Position { get; }

    long Number { get; }
}
