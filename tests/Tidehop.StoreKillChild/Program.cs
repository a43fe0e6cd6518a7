using Tidehop.Engine.Services;

// Writes numbered values into the store at args[0] as fast as it can and reports each one on standard output
// only after SetString returned, so the parent test knows which values must survive a kill.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tidehop.StoreKillChild <store file>");
    return 2;
}
var log = new Log();
log.AddSink(new ConsoleLogSink());
using var store = StoredSettings.Open(args[0], log);
for (int i = 0; ; i++)
{
    store.SetString("key" + i, new string('v', i % 500) + i);
    store.SetInt("counter", i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
