using Trusswork.Engine.Storage;

// Holds a data folder's lock until killed, saying so once it has it.
if (args[0] == "--hold-lock")
{
    using var held = DataFolderLock.TryTake(args[1]);
    Console.Out.WriteLine(held != null ? "held" : "refused");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return;
}

// Writes keys until killed, acknowledging each write only after the store returned from it; with --batch, each
// pair of keys goes in one batch.
var batched = args.Length > 1 && args[1] == "--batch";
using var store = KeyValueStore.Open(args[0]);
for (var i = 0; ; i++)
{
    void Pair()
    {
        store.SetInt($"k_{i}", i);
        store.SetString($"s_{i}", $"value {i}");
    }
    if (batched)
        store.Batch(Pair);
    else
        Pair();
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
