namespace Cairnix;

/// <summary>What the player asked of the board this frame by keyboard or gamepad.</summary>
/// <param name="Move">+1 to move the selection up the column, −1 down, 0 to keep it.</param>
/// <param name="Throw">The way to throw the selected block, or <see cref="Direction.None"/>.</param>
/// <param name="PowerUp">1 oil, 2 glue, 3 organize from the gamepad's face buttons, 0 for none.</param>
public readonly record struct BoardCommands(int Move, Direction Throw, int PowerUp)
{
    public bool IsEmpty => Move == 0 && Throw == Direction.None && PowerUp == 0;
}
