using MakiKitchen.Engine.Services;

// Saves preferences as fast as it can until it is killed: the other half of the kill-during-save test.
// Usage: MakiKitchen.PrefsWriter FILE. Prints "saving" once the first save is done.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: MakiKitchen.PrefsWriter FILE");
    return 2;
}
var log = new MemoryLog();
var prefs = new FilePreferences(args[0], log, new SystemClock());
prefs.SetInt("PrivacyPolicy", 1);
int start = prefs.GetInt("counter");
for (int i = start + 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetString("note", new string('n', i % 3000));
    if (i == start + 1)
        Console.WriteLine("saving");
}
