using Veltrano.Engine;

// Usage: StoreWriter <store file> <text length>
//    or: StoreWriter lock <data directory>   (takes the directory's lock, prints "locked", waits;
//                                             prints "in use" and ends when another process holds it)
// Saves the store again and again, each time with a counter and a long text that repeats it.
// Prints "begin N" before save N starts and "end N" after it has returned, so that whoever kills
// this process knows whether the kill landed during a save.
if (args[0] == "lock")
{
    try
    {
        DataDirectoryLock.Acquire(args[1]);
    }
    catch (DataDirectoryInUseException)
    {
        Console.Out.WriteLine("in use");
        return;
    }
    Console.Out.WriteLine("locked");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}

// a save that fails says so on the same output
EngineLog.MessageLogged += (text, _, kind) => { Console.Out.WriteLine($"log {kind}: {text}"); Console.Out.Flush(); };
var store = FilePreferenceStore.Open(args[0]);
var length = int.Parse(args[1]);
var counter = store.GetInt("counter");
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("blob", Blob(counter, length));
    Console.Out.WriteLine($"begin {counter}");
    Console.Out.Flush();
    store.Save();
    Console.Out.WriteLine($"end {counter}");
    Console.Out.Flush();
}

static string Blob(int counter, int length) => $"{counter}:" + new string((char)('a' + counter % 26), length) + $":{counter}";
