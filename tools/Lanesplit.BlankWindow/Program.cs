using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A raylib window that clears and presents each frame and nothing else: the floor the game's drawing, start-up and
// memory are compared with. It opens its window the way the game's benchmark does (resizable, high density, no
// wait for the screen's refresh), times each frame from BeginDrawing to the end of EndDrawing as the game times
// renderMillisPerFrame, and prints a small JSON report.

int width = 480, height = 800, frames = 600;
const int warmupFrames = 120;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--window" when i + 1 < args.Length:
            var parts = args[++i].Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                || width < 120 || height < 120 || width > 16384 || height > 16384)
                return Fail($"--window expects WxH, got '{args[i]}'");
            break;
        case "--frames" when i + 1 < args.Length:
            if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1 || frames > 10_000_000)
                return Fail($"--frames expects a whole number from 1, got '{args[i]}'");
            break;
        default:
            return Fail($"unknown option '{args[i]}'");
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(width, height, "Lanesplit floor");
if (!Raylib.IsWindowReady()) return Fail("the window could not be opened");
Raylib.SetExitKey(KeyboardKey.Null);

double startupMillis = 0;
var render = new double[Math.Max(0, frames - warmupFrames)];
int counted = 0;
var background = new Color(18, 24, 38, 255);
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    Raylib.EndDrawing();
    var elapsed = Stopwatch.GetElapsedTime(start);
    if (f == 0) startupMillis = SinceProcessStart();
    else if (f >= warmupFrames) render[counted++] = elapsed.TotalMilliseconds;
}
Raylib.CloseWindow();

Array.Sort(render, 0, counted);
double peakMB;
using (var self = Process.GetCurrentProcess()) peakMB = self.PeakWorkingSet64 / (1024.0 * 1024.0);
var inv = CultureInfo.InvariantCulture;
Console.Out.WriteLine(string.Create(inv,
    $"{{\n  \"startupMillis\": {Math.Round(startupMillis, 1)},\n  \"renderMillisPerFrame\": {{ \"p50\": {Math.Round(Percentile(render, counted, 50), 3)}, \"p99\": {Math.Round(Percentile(render, counted, 99), 3)} }},\n  \"peakWorkingSetMB\": {Math.Round(peakMB, 1)},\n  \"frames\": {counted}\n}}"));
return 0;

static double SinceProcessStart()
{
    using var self = Process.GetCurrentProcess();
    return (DateTime.Now - self.StartTime).TotalMilliseconds;
}

static double Percentile(double[] sorted, int count, double p)
{
    if (count == 0) return 0;
    int idx = (int)Math.Ceiling(p / 100.0 * count) - 1;
    return sorted[Math.Clamp(idx, 0, count - 1)];
}

static int Fail(string message)
{
    Console.Error.WriteLine($"blank-window: {message}");
    Console.Error.WriteLine("usage: Lanesplit.BlankWindow [--window WxH] [--frames N]");
    return 2;
}
