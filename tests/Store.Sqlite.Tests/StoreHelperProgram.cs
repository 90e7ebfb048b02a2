using Playcare.App;

namespace Playcare.Store.Sqlite.Tests;

/// <summary>The test assembly run as a program of its own: a second process on a store, for the tests that need one.</summary>
public static class StoreHelperProgram
{
    /// <summary><c>coins FOLDER COUNT SEED</c>: earns COUNT coins one at a time through the coin reward, with random pauses, then closes the store.</summary>
    public static int Main(string[] args)
    {
        if (args is not ["coins", var folder, var count, var seed])
        {
            Console.Error.WriteLine("usage: coins FOLDER COUNT SEED");
            return 2;
        }
        var random = new System.Random(int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture));
        var store = StoreFile.OpenFolder(folder, Console.Error.WriteLine);
        for (var i = int.Parse(count, System.Globalization.CultureInfo.InvariantCulture); i > 0; i--)
        {
            CoinReward.ShowStored(store, null);
            CoinReward.Update(store, null, null, 1);
            Thread.Sleep(random.Next(3));
        }
        return store.Close() == 0 ? 0 : 1;
    }
}
