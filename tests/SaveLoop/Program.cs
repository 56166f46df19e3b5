using System.Globalization;
using System.Numerics;
using Cairnix;
using Engine.Core;
using Qorv;

// The real save path saving without a pause, for a test to kill at random moments: each round
// adds a gem and stores a 17-block column derived from the round, saves (in turn waiting for the
// disk and through the background writer) and prints "saved N" once that save is on the disk.
// Arguments: the data directory, the store's entry key and file key.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: SaveLoop DATA-DIR ENTRY-KEY FILE-KEY");
    return 2;
}

using var runtime = new Runtime();
var save = new SaveFile(args[0]);
save.Load(new AppConfig { SecurePrefsKey = args[1], SecurePrefsSerializeKey = args[2] });
var column = new ItemWorldInfo[17];
for (var round = UserData.Gems + 1; ; round++)
{
    UserData.AddGems(1);
    for (var i = 0; i < column.Length; i++)
    {
        column[i] = new ItemWorldInfo(new Vector3(0f, (i + 0.5f) * 0.35f, 0f), 2L << (int)((round + i) % 17));
    }

    UserData.SaveWorld(new WorldInfo { itemsWorldInfo = column });
    if (round % 2 == 0)
    {
        save.Save();
    }
    else
    {
        save.SaveInBackground();
        save.Flush();
    }

    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {round}"));
    Console.Out.Flush();
}
