using Vantrel.Engine.Core;

// Saves the preference store in a loop until killed: the crash-safety test kills it at random moments.
// Each save holds a counter and values derived from it, so a reader can tell a torn or mixed file.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vantrel.PrefsProbe DIR");
    return 2;
}
var store = new PrefsStore(args[0]);
var n = store.GetInt("N");
var filler = new string('x', 4000);
var announced = false;
while (true)
{
    n++;
    store.SetInt("N", n);
    store.SetFloat("HALF", n / 2f);
    store.SetString("TEXT", $"n={n};" + filler);
    store.Save();
    if (!announced)
    {
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        announced = true;
    }
}
