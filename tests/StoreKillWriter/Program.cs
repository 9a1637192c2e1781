using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.StoreKillWriter;

// The storage tests kill this at random instants; it writes settings until then and prints nothing.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKillWriter <data folder>");
    return 2;
}

Log.Bind(new LogBook(echoToStandardError: false));
var store = new SettingsStore(args[0]);
for (int i = 0; i < WriterLayout.PadCount; i++)
{
    if (!store.HasKey(WriterLayout.PadKey(i))) store.SetInt(WriterLayout.PadKey(i), WriterLayout.PadValue(i));
}

for (int n = store.GetInt(WriterLayout.Counter) + 1; ; n++)
{
    store.SetInt(WriterLayout.Echo, n);
    store.SetInt(WriterLayout.Counter, n);
    store.SetInts(WriterLayout.Batch.Select(key => (key, n)));
}
