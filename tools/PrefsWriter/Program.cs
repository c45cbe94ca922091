using MotoKestrel.Engine;

// Writes the preference store over and over, flushing after each write, until killed.
// Used to check that a store killed in the middle of a write reads back whole.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter FILE");
    return 2;
}
Log.ToConsole = false;
var prefs = new Preferences(args[0]);
var padding = new string('x', 4000);
for (var i = prefs.GetInt("counter"); ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetString("padding", padding + i);
    prefs.SetFloat("half", i / 2f);
    prefs.Save();
    if (i == prefs.GetInt("counter") && i % 50 == 0) Console.Out.WriteLine(i);
}
