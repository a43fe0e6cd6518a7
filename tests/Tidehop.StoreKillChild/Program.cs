using Tidehop.Engine.Services;

// Writes numbered values into the store at args[0] as fast as it can and reports each one on standard output
// only after SetString returned, so the parent test knows which values must survive a kill. With "batch" each
// round's writes (its key, the counter and a copy of the counter) go in one batch, reported once it ended.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "batch"))
{
    Console.Error.WriteLine("usage: Tidehop.StoreKillChild <store file> [batch]");
    return 2;
}
bool batched = args.Length == 2;
var log = new Log();
log.AddSink(new ConsoleLogSink());
using var store = StoredSettings.Open(args[0], log);
for (int i = 0; ; i++)
{
    using (batched ? store.Batch() : null)
    {
        store.SetString("key" + i, new string('v', i % 500) + i);
        store.SetInt("counter", i);
        if (batched) store.SetInt("counterCopy", i);
    }
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
