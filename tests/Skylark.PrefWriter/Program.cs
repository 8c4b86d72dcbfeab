using Skylark.Engine.Services;
using Skylark.PrefWriter;

// Usage: Skylark.PrefWriter <store path>
// Opens the store, continues from the generation it holds, and saves one generation after
// another until it is killed. Prints "ready <gen>" once and "saved <gen>" after each save.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Skylark.PrefWriter <store path>");
    return 2;
}
var store = new PreferenceStore(args[0], null, line => Console.WriteLine("log " + line));
int gen = store.GetInt("gen", 0);
if (gen != 0 && WriterPayload.Problems(store) is { Length: > 0 } problem)
{
    Console.WriteLine("broken " + problem);
    return 1;
}
Console.WriteLine($"ready {gen}");
while (true)
{
    gen++;
    WriterPayload.WriteGeneration(store, gen);
    if (!store.Save())
    {
        Console.WriteLine("save-failed");
        return 1;
    }
    Console.WriteLine($"saved {gen}");
}
