using Veltrano.Engine;

// Usage: StoreWriter <store file> <text length>
// Saves the store again and again, each time with a counter and a long text that repeats it,
// and prints the counter after each save has returned.
var store = FilePreferenceStore.Open(args[0]);
var length = int.Parse(args[1]);
var counter = store.GetInt("counter");
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("blob", Blob(counter, length));
    store.Save();
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
}

static string Blob(int counter, int length) => $"{counter}:" + new string((char)('a' + counter % 26), length) + $":{counter}";
