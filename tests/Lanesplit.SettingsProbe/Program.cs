using System.Globalization;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

// A small child process for the tests of the stored settings: it writes and reads saved values through the
// game's own accessors, so a test can end it (or kill it) and look at what reached the disk.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: probe write DIR MONEY MOTO | read DIR | hammer DIR COUNT");
    return 2;
}
var store = new FileSettingsStore(args[1]);
GameStatics.Reset(store);
switch (args[0])
{
    case "write":
        GamePrefs.Money = int.Parse(args[2], CultureInfo.InvariantCulture);
        GamePrefs.SelectedMoto = int.Parse(args[3], CultureInfo.InvariantCulture);
        GamePrefs.SetMotoAvailable(MotoEnum.Police);
        GamePrefs.Score = 1234;
        GamePrefs.isMuted = true;
        store.Save();
        return 0;
    case "read":
        Console.WriteLine(string.Join(' ',
            GamePrefs.Money.ToString(CultureInfo.InvariantCulture),
            GamePrefs.SelectedMoto.ToString(CultureInfo.InvariantCulture),
            GamePrefs.GetMotoAvailable(MotoEnum.Police) ? "police" : "no-police",
            GamePrefs.Score.ToString(CultureInfo.InvariantCulture),
            GamePrefs.isMuted ? "muted" : "sound",
            store.SetAsidePath is null ? "clean" : "set-aside"));
        return 0;
    case "hammer":
        int count = int.Parse(args[2], CultureInfo.InvariantCulture);
        var stdout = Console.Out;
        for (int i = 1; i <= count; i++)
        {
            GamePrefs.Money = i;
            store.Save();
            stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return 0;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
