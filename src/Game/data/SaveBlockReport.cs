namespace Tesk;

/// <summary>What reading a save block kept and lost (<see cref="SecurePrefsStore.Deserialize"/>).</summary>
public sealed class SaveBlockReport
{
    /// <summary>Entries kept whole.</summary>
    public int Entries { get; set; }

    /// <summary>Anything in the block was lost or doubled: the file is not as the store wrote it.</summary>
    public bool Damaged { get; set; }

    /// <summary>The block is not a whole number of cipher blocks: its end is missing.</summary>
    public bool CutOff { get; set; }

    /// <summary>Lines lost to damage; entries whose key line was among them cannot be named.</summary>
    public int DamagedLines { get; set; }

    /// <summary>Keys whose value was lost.</summary>
    public List<string> LostKeys { get; } = [];

    /// <summary>Keys found a second time (the first value is kept).</summary>
    public List<string> Duplicates { get; } = [];
}
