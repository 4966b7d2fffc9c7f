using Skyramp.Platform.Store;

// Writes k0, k1, ... as ints and prints each key once the store says it is on disk, until a test kills it.
// Starts after the last key already on disk, so a test can kill it several times over one store.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: storekiller <data dir>");
    return 2;
}

using var store = PrefStore.Open(args[0]);
if (store.FilePath is null)
{
    Console.Error.WriteLine($"could not open a store in {args[0]}");
    return 1;
}

var first = 0;
while (store.HasKey($"k{first}")) first++;

// Bounded, and a closed pipe (the test died) ends it too, so a lost child does not fill the disk.
for (var i = first; i < first + 1_000_000; i++)
{
    var key = $"k{i}";
    store.SetInt(key, i);
    if (!store.WaitForWrites(TimeSpan.FromSeconds(10)))
    {
        Console.Error.WriteLine($"{key} did not reach the disk: {store.WriteTrouble}");
        return 1;
    }
    try { Console.Out.WriteLine(key); }
    catch (IOException) { return 0; }
}
return 0;
