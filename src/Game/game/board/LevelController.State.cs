using System.Numerics;

namespace Cairnix;

// The board's state under the names the game's rules give it, read-only: the flow stand-ins, the
// blocks, the input and the tests read it here. Only the board's own parts write the state types
// behind it (the column, the spawn numbers, the pending merges, the press, the power-ups, the
// level and records), so a newcomer finds every writer of a value in the partial of its concern.
#pragma warning disable IDE1006 // The names are the rules' own, kept as the rules spell them.
public sealed partial class LevelController
{
    internal IReadOnlyList<Item> items => _column.items;

    internal IReadOnlyList<Item> itemsHelper => _column.itemsHelper;

    internal IReadOnlyList<ItemWorldInfo> loadedItems => _column.loadedItems;

    internal Item? topItem => _column.topItem;

    internal Item? topItemOnStack => _column.topItemOnStack;

    internal Item? bottomItem => _column.bottomItem;

    internal Vector3 itemSize => _column.itemSize;

    internal int currentMaxStack => _column.currentMaxStack;

    internal bool firstSpawn => _column.firstSpawn;

    internal bool tileMoving => _column.tileMoving;

    internal bool shouldSpawnNewItems => _column.shouldSpawnNewItems;

    internal IReadOnlyList<WeightedNumber> weightedNumbersToSpawn => _spawn.weightedNumbersToSpawn;

    internal IReadOnlyList<long> starterItemNumbers => _spawn.starterItemNumbers;

    internal int lowestSpawnPow => _spawn.lowestSpawnPow;

    internal int highestSpawnPow => _spawn.highestSpawnPow;

    internal long lastSpawnedNumber => _spawn.lastSpawnedNumber;

    internal IReadOnlyList<MergeGroup> mergeList => _merges.mergeList;

    internal float elapsedTimeMerge => _merges.elapsedTimeMerge;

    internal int mergeMultiplier => _merges.mergeMultiplier;

    internal Item? selectedItem => _press.selectedItem;

    internal float startTouchPositionX => _press.startTouchPositionX;

    internal float superGlueDuration => _powerUps.superGlueDuration;

    internal float slickDuration => _powerUps.slickDuration;

    internal float organizeDuration => _powerUps.organizeDuration;

    internal Powerup? currentPowerup => _powerUps.currentPowerup;

    internal bool disableSwipe => _powerUps.disableSwipe;

    internal long level => _progress.level;

    internal LevelSO? currentLevelInfo => _progress.currentLevelInfo;

    internal int totalMatchCount => _progress.totalMatchCount;

    internal int currentMatchCount => _progress.currentMatchCount;

    internal long highestNumberReached => _progress.highestNumberReached;

    internal long currentHighestNumberReached => _progress.currentHighestNumberReached;

    internal int maxGlobalPow => _progress.maxGlobalPow;

    internal bool isTimeToSoftReset => _progress.isTimeToSoftReset;

    internal Item? itemToSoftReset => _progress.itemToSoftReset;

    internal GameState state => _state;

    internal bool hasFallen => _hasFallen;
}
#pragma warning restore IDE1006
