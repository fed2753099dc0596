using Trusswork.Engine.Storage;

// Writes keys until killed, acknowledging each write only after the store returned from it.
using var store = KeyValueStore.Open(args[0]);
for (var i = 0; ; i++)
{
    store.SetInt($"k_{i}", i);
    store.SetString($"s_{i}", $"value {i}");
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
