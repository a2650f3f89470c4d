/*
 * Turns the command line into one checked Options object, which Main and Run then read to decide
 * what to start and how. Parse walks the arguments once from left to right, fills a fresh object
 * that starts from the defaults below, and hands numbers and required texts to small helpers that
 * check them. Whatever is wrong surfaces as an OptionsException at the first bad argument, so a
 * caller never gets a half-filled object. Main prints that message with the usage text and exits
 * with 2, except for the message "help", which prints the usage alone and exits with 0.
 */
using System.Runtime.CompilerServices;
using System.Globalization;

namespace Lanesplit.Desktop;

/// <summary>The command line of the game.</summary>
internal sealed class Options
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: an option added there shows up here only if it is
    /// written in as well.
    /// </summary>
    public const string Usage =
        "usage: Lanesplit.Desktop [--scene Loading|Game|CrossPromotion] [--data-dir DIR] [--headless]\n" +
        "                         [--frames N] [--seconds S] [--autoplay] [--seed N] [--check]\n" +
        "                         [--report FILE|-] [--screenshot FILE] [--bench] [--window WxH] [--fullscreen]\n" +
        "                         [--ads-fill F] [--ads-delay S] [--promo-url URL] [--version]\n" +
        "                         [--ads-cap S] [--feel] [--verbose] [--hints keyboard|gamepad]\n" +
        "                         [--cars N] [--replay FILE]";

    /// <summary>
    /// Matched exactly, case included. Parse's error message spells the same names out again, so a
    /// change here needs one there.
    /// </summary>
    public static readonly string[] SceneNames = { "Loading", "Game", "CrossPromotion" };

    public string Scene { get; private set; } = "Loading";
    /// <summary>
    /// Tells an explicit "--scene Loading" from the default of the same name; a benchmark goes to
    /// the game scene only while this is false.
    /// </summary>
    public bool SceneGiven { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit. When Seconds is given too, a headless run stops at whichever comes
    /// first.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Seed { get; private set; }
    public bool Check { get; private set; }
    public string? Report { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>
    /// Width and height are both set or both null, since only --window fills them and a bad half
    /// throws.
    /// </summary>
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public bool Fullscreen { get; private set; }
    public double AdsFill { get; private set; } = 1.0;
    public double AdsDelay { get; private set; } = 1.0;
    public string? PromoUrl { get; private set; }
    public bool Version { get; private set; }
    public double AdsCap { get; private set; } = 180.0;
    public bool Feel { get; private set; }
    public bool Verbose { get; private set; }
    public string? Replay { get; private set; }

    /// <summary>The device whose key hints the screens show until another is used; null: the keyboard's, or a
    /// gamepad's once one is plugged in.</summary>
    public Engine.InputDevice? Hints { get; private set; }

    /// <summary>With <see cref="Bench"/>: how many cars the benchmark keeps on the road (the game's own number when null).</summary>
    public int? Cars { get; private set; }

    /// <summary>Reads the command line; throws <see cref="OptionsException"/> with a one-line message on a bad option or value.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index past the value, so it is not read as an option next: for
            // "--seed 7" at i = 0 it returns args[1] and leaves i at 1, and the loop goes on at 2.
            // The next argument is taken whatever it looks like, which lets "--seed -5" through.
            string Value()
            {
                if (i + 1 >= args.Count) throw new OptionsException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    var scene = Value();
                    if (Array.IndexOf(SceneNames, scene) < 0)
                        throw new OptionsException($"unknown scene '{scene}' (expected Loading, Game or CrossPromotion)");
                    o.Scene = scene;
                    o.SceneGiven = true;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (dir.Length == 0 || dir.Contains('\0')) throw new OptionsException("--data-dir needs a folder");
                    o.DataDir = dir;
                    break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseInt(a, Value(), 1, int.MaxValue); break;
                case "--seconds": o.Seconds = ParseDouble(a, Value(), 0.0, 1e7, exclusiveMin: true); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--seed": o.Seed = ParseInt(a, Value(), int.MinValue, int.MaxValue); break;
                case "--check": o.Check = true; break;
                case "--report": o.Report = NonEmpty(a, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(a, Value()); break;
                case "--bench": o.Bench = true; break;
                case "--window":
                    var size = Value();
                    // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, and both are
                    // refused. "x720" passes the count with an empty first part, which ParseInt
                    // then rejects.
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2) throw new OptionsException($"--window expects WxH, got '{size}'");
                    o.WindowWidth = ParseInt(a, parts[0], 120, 16384);
                    o.WindowHeight = ParseInt(a, parts[1], 120, 16384);
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--ads-fill": o.AdsFill = ParseDouble(a, Value(), 0.0, 1.0); break;
                case "--ads-delay": o.AdsDelay = ParseDouble(a, Value(), 0.0, 3600.0); break;
                case "--promo-url":
                    var url = Value();
                    // The scheme is tested only once parsing has succeeded, as u is null
                    // otherwise. Being absolute is not enough: a file address is absolute too.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                        throw new OptionsException($"--promo-url must be an http or https address, got '{url}'");
                    o.PromoUrl = url.TrimEnd('/');
                    break;
                case "--version": o.Version = true; break;
                case "--ads-cap": o.AdsCap = ParseDouble(a, Value(), 0.0, 86400.0); break;
                case "--feel": o.Feel = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--replay": o.Replay = NonEmpty(a, Value()); break;
                case "--hints":
                    o.Hints = Value() switch
                    {
                        "keyboard" => Engine.InputDevice.Keyboard,
                        "gamepad" => Engine.InputDevice.Gamepad,
                        var other => throw new OptionsException($"--hints expects keyboard or gamepad, got '{other}'"),
                    };
                    break;
                case "--cars": o.Cars = ParseInt(a, Value(), 1, 20000); break;
                case "-h":
                case "--help":
                    // Leaves at once, so later arguments are not looked at, while a bad one
                    // earlier is reported instead. Main compares this exact text, so the two must
                    // change together.
                    throw new OptionsException("help");
                default:
                    throw new OptionsException($"unknown option '{a}'");
            }
        }
        // Checked after the loop so that the order does not matter: "--cars 50 --bench" is as good
        // as the reverse.
        if (o.Cars is not null && !o.Bench) throw new OptionsException("--cars is a benchmark option: give --bench as well");
        return o;
    }

    /// <summary>
    /// Value only ensures that an argument follows; a quoted empty one still gets through it and is
    /// caught here.
    /// </summary>
    private static string NonEmpty(string option, string value)
    {
        if (value.Length == 0) throw new OptionsException($"{option} needs a value");
        return value;
    }

    /// <summary>
    /// Takes digits with an optional leading sign, no spaces or separators. A number too large for
    /// an int fails in TryParse and gets the same message as one out of range. The message names
    /// the lower bound only when there is a real one: "--window 100x720" answers "expects a whole
    /// number from 120, got '100'".
    /// </summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    private static int ParseInt(string option, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new OptionsException($"{option} expects a whole number{(min > int.MinValue ? $" from {min}" : "")}, got '{value}'");
        return n;
    }

    /// <summary>
    /// Both bounds are allowed unless exclusiveMin shuts out the lower one, as for --seconds, where
    /// 0 would mean a run without frames. The invariant culture makes the point the decimal sign on
    /// every machine: "0.5" is read, "0,5" refused.
    /// </summary>
    private static double ParseDouble(string option, string value, double min, double max, bool exclusiveMin = false)
    {
        // NaN needs its own test because every comparison with it is false, so it would pass the
        // range checks; infinities fail them, as the bounds passed in are finite.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d)
            || d < min || d > max || (exclusiveMin && d <= min))
            throw new OptionsException($"{option} expects a number {(exclusiveMin ? "above" : "from")} {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{value}'");
        return d;
    }
}

/// <summary>A bad command line.</summary>
internal sealed class OptionsException(string message) : Exception(message);
