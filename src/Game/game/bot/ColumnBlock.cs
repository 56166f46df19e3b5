namespace Cairnix;

/// <summary>
/// One block of the column as calm sees it when it plans a throw: its number, its sideways place
/// in block widths from the column's centre, and whether a throw can take it (it is not blinking
/// in a fusion and not held by a lesson).
/// </summary>
public readonly record struct ColumnBlock(long Number, float X, bool CanThrow = true);
