using System.Numerics;
using System.Text.Json;

namespace Cairnix;

/// <summary>
/// Checks a saved column as a whole before the board builds a single block of it: it must be the
/// saved-stack JSON, hold at most the column's highest height of blocks, each a power of two from
/// 2 up to the soft-reset number, each centre a finite point on the stage. A column that fails
/// any of these is not played at all: playing part of it would reorder or drop blocks silently.
/// Pure; safe from any thread.
/// </summary>
public static class SavedColumn
{
    // Without the game's limits, only what holds for any tuning is checked.
    private const int AnyTuningMaxBlocks = 62;
    private const float AnyTuningReach = 1000f;

    /// <summary>Parses and checks <paramref name="json"/>; null when the column can be played, else why not.</summary>
    public static string? Read(string json, SaveLimits? limits, out WorldInfo? info)
    {
        info = null;
        try
        {
            info = WorldInfoJson.Parse(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return "is not a saved stack: " + e.Message.ReplaceLineEndings(" ");
        }

        return Problem(info, limits);
    }

    /// <summary>Null when <paramref name="info"/> can be played, else why not.</summary>
    public static string? Problem(WorldInfo info, SaveLimits? limits)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.itemsWorldInfo is not { } items)
        {
            return null;
        }

        var maxBlocks = limits?.MaxStack ?? AnyTuningMaxBlocks;
        if (items.Length > maxBlocks)
        {
            return $"holds {items.Length} blocks, more than the column's {maxBlocks}";
        }

        for (var i = 0; i < items.Length; i++)
        {
            if (!IsBlockNumber(items[i].number, limits))
            {
                return $"block {i + 1} has the number {items[i].number}";
            }

            if (!OnStage(items[i].position, limits))
            {
                return $"block {i + 1} stands at {items[i].position}, off the stage";
            }
        }

        return null;
    }

    /// <summary>A power of two from 2 up to the soft-reset number (2^62 without limits).</summary>
    public static bool IsBlockNumber(long number, SaveLimits? limits) =>
        number >= 2 && long.IsPow2(number) && number <= (limits?.MaxNumber ?? 1L << 62);

    private static bool OnStage(Vector3 p, SaveLimits? limits)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return false;
        }

        if (limits is null)
        {
            return MathF.Abs(p.X) <= AnyTuningReach && MathF.Abs(p.Y) <= AnyTuningReach && MathF.Abs(p.Z) <= AnyTuningReach;
        }

        var half = SaveLimits.StageHalfWidth;
        return MathF.Abs(p.X) <= half && MathF.Abs(p.Z) <= half && p.Y >= limits.MinY && p.Y <= limits.MaxY;
    }
}
