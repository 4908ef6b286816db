using Engine;
using StoreCrashWriter;

// Usage: StoreCrashWriter PATH [STEPS]
// Continues the write script from the step saved in the store, flushing every third step and printing
// "flushed N" once a flush has returned. Runs until killed, or for STEPS steps.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashWriter PATH [STEPS]");
    return 2;
}
var log = new Log();
log.AddWriter(Console.Error);
var store = new SqlitePreferenceStore(args[0], log);
var steps = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
var n = store.GetInt("n");
Console.WriteLine("ready " + n);
var clock = 0.0;
for (var i = 0; i < steps; i++)
{
    n++;
    CrashScript.Apply(store, n);
    if (n % 3 == 0)
    {
        store.Flush();
        Console.WriteLine("flushed " + n);
    }
    else
    {
        clock += 0.2; // the timer flushes on its own now and then too
        store.Tick(clock);
    }
}
store.Dispose();
Console.WriteLine("done " + n);
return 0;
