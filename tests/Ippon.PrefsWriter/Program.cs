using Ippon.Engine;

// Usage: Ippon.PrefsWriter FOLDER
// Opens the preference store in FOLDER and flushes it again and again, each time with one counter
// in every key (ints, floats and a long string), printing each counter once its flush returned.
// The crash test kills this process at random moments and checks every file it left behind.
if (args.Length != 1) { Console.Error.WriteLine("usage: Ippon.PrefsWriter FOLDER"); return 2; }
var log = new GameLog(null);
var store = new FilePreferenceStore(args[0], log);
int counter = store.GetInt("counter");
var padding = new string('x', 4000);
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    for (int k = 0; k < 20; k++)
    {
        store.SetInt("int" + k, counter);
        store.SetFloat("float" + k, counter + 0.25f);
        store.SetString("string" + k, counter + padding);
    }
    if (!store.Flush()) { Console.Error.WriteLine("flush failed"); return 1; }
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
}
