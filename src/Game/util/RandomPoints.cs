using System.Numerics;
using Engine.Platform;

namespace Tesk;

/// <summary>Random points from the game's seeded source, so effects replay with the run.</summary>
public static class RandomPoints
{
    /// <summary>A point uniformly inside the unit circle (its edge included).</summary>
    public static Vector2 InsideUnitCircle(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var p = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
