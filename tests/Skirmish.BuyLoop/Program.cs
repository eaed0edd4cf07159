/*
 * Checks a purchase store against the state its own purchase count implies, then goes on buying
 * from that number. The folder lock is taken before the store is opened, and the loop has no
 * normal end: it stops when the process is killed or a purchase fails, which exits with 5.
 */
using System.Globalization;
using Skirmish.BuyLoop;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

// dotnet Skirmish.BuyLoop.dll FOLDER plain|encrypted
// Checks the store state left in FOLDER ("loaded N", or "fault ..." and exit 3), then buys until
// killed, printing "confirmed N" once purchase N has been reported done. "locked" (exit 4) when
// another process holds the folder.
if (args.Length != 2 || args[1] is not ("plain" or "encrypted"))
{
    Console.Error.WriteLine("usage: Skirmish.BuyLoop FOLDER plain|encrypted");
    return 2;
}
string folder = args[0];
bool encrypted = args[1] == "encrypted";

Log.WriteToConsole = false;
Log.Logged += (level, line) =>
{
    if (level >= LogLevel.Warning)
        Console.Error.WriteLine(line);
};

using var folderLock = DataFolderLock.TryAcquire(folder);
if (folderLock is null)
{
    Console.WriteLine("locked");
    return 4;
}
Prefs.Store = new FilePrefsStore(folder);
_ = new HeadlessHost();
var managerObject = new GameObject("MonetizationManager");
// Kept inactive until the currencies and the save component are assigned, so activation finds both
// set.
managerObject.SetActive(false);
var manager = managerObject.AddComponent<MonetizationManager>();
manager.currencies = [Purchases.Gold, Purchases.Gem];
manager.save = encrypted
    ? managerObject.AddComponent<AesPrefsMonetizationSave>().With(s => s.keyFolder = folder)
    : managerObject.AddComponent<PrefsMonetizationSave>();
managerObject.SetActive(true);
var save = manager.save;

var owned = save.GetPurchasedItems().itemNames;
// Counts only "buy-" names; the "gift-" items that come with packages are not purchases of their
// own.
int count = owned.Count(n => n.StartsWith("buy-", StringComparison.Ordinal));
var (gold, gem, list) = Purchases.Expected(count);
string found = $"GOLD {save.GetCurrency("GOLD")}, GEM {save.GetCurrency("GEM")}, owned {string.Join(",", owned)}";
string expected = $"GOLD {gold}, GEM {gem}, owned {string.Join(",", list)}";
// Compared as text, so the order of owned items matters as well as the balances.
if (found != expected)
{
    Console.WriteLine($"fault after {count} purchases: found {found}; expected {expected}");
    return 3;
}
Console.WriteLine("loaded " + count.ToString(CultureInfo.InvariantCulture));

for (int i = count; ; i++)
{
    // Stays "no answer" if Buy returns before calling back, and the run then ends as failed.
    var result = (Ok: false, Message: "no answer");
    Purchases.Make(i).Buy((ok, message) => result = (ok, message));
    if (!result.Ok)
    {
        Console.WriteLine("failed " + result.Message);
        return 5;
    }
    // i is zero-based, so finishing purchase 0 prints "confirmed 1".
    Console.WriteLine("confirmed " + (i + 1).ToString(CultureInfo.InvariantCulture));
}

internal static class ComponentSetup
{
    public static T With<T>(this T component, Action<T> configure)
    {
        configure(component);
        return component;
    }
}
