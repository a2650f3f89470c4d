using System.Reflection;
using System.Text.Json;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Desktop;

/// <summary>The game's version as a recording names it: the build's version number without its source revision.</summary>
internal static class RecordingVersion
{
    public static readonly string Text = Read();

    private static string Read()
    {
        var info = typeof(RecordingVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(RecordingVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus < 0 ? info : info[..plus];
    }
}

/// <summary>Recording every ride of a live run, keeping them and the run history, and the <c>--replay</c> run.</summary>
internal static class Replays
{
    /// <summary>The last ride that reached its results in this process, for the report.</summary>
    public static (RideInfo Ride, RideResult Result)? LastRide { get; private set; }

    /// <summary>Follows the rides of this process for the report.</summary>
    public static void WatchRides() => Rides.Finished += static (ride, result) => LastRide = (ride, result);

    /// <summary>Records every ride of a live run into the data folder's replays and history.</summary>
    /// <param name="quiet">The folder was already reported as one nothing can be saved in: no second warning.</param>
    public static RideRecorder? StartRecording(GameHost host, Options options, string dataDir, bool quiet)
    {
        try
        {
            var store = new ReplayStore(dataDir, RecordingVersion.Text);
            RunHistory.Keep(new RunHistory(dataDir));
            GhostRider.bestTraces = store.BestTrace;
            var context = new RecordingContext(RecordingVersion.Text, options.Bench && !options.SceneGiven ? GameScenes.Game : options.Scene,
                options.AdsFill, options.AdsDelay);
            return new RideRecorder(host, context, recording =>
            {
                try
                {
                    store.Keep(recording);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Said once: a disk that refuses one ride refuses the next ones too.
                    if (!s_keepFailed) Console.Error.WriteLine($"lanesplit: the ride could not be kept in {store.Folder}: {e.Message}");
                    s_keepFailed = true;
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet) Console.Error.WriteLine($"lanesplit: rides are not recorded, the data folder refused: {e.Message}");
            return null;
        }
    }

    private static bool s_keepFailed;

    /// <summary>Reads the recording a <c>--replay</c> names; a file that cannot be played ends the program with code 2.</summary>
    public static Recording? Load(string path)
    {
        try
        {
            return Recording.Load(path, RecordingVersion.Text);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"lanesplit: cannot play '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Builds the engine a replay runs in: the player's own settings are never touched.</summary>
    public static (GameHost Host, RidePlayback Playback) Prepare(Recording recording, string dataDir, bool verbose)
    {
        var store = new MemorySettingsStore();
        RidePlayback.PrepareSettings(store, recording);
        GameStatics.Reset(store);
        WatchRides();
        // A replay opens no addresses; it plays what the ride did, it does not act on it.
        var host = new GameHost(store, new HeadlessPlatform());
        // The engine's log is the ride's own chatter; it is shown only when asked for, and never written over the player's.
        if (verbose) host.Log.Sink = static line => Console.Error.WriteLine(line);
        var config = new GameConfig { AdsFill = recording.AdsFill, AdsDelay = recording.AdsDelay };
        GameScenes.RegisterAll(host, config);
        // The ghost is the player's own best ride of the bike, as in a live ride; the replay itself keeps nothing.
        try
        {
            GhostRider.bestTraces = new ReplayStore(dataDir, RecordingVersion.Text).BestTrace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GhostRider.bestTraces = null;
        }
        // The network never answers: every answer of the ride comes from its recording.
        AdsController.Network = cfg => new AdNetwork.AdsSdk(new AdNetwork.AdNetworkSettings { FillRate = cfg.AdsFill, LoadDelaySeconds = cfg.AdsDelay },
            new AdNetwork.ManualTimeSource());
        // The game comes up at the size the ride was played at, so its touches land where they did.
        host.App.ScreenWidth = recording.StartScreenWidth;
        host.App.ScreenHeight = recording.StartScreenHeight;
        var playback = new RidePlayback(host, recording);
        host.Scenes.LoadNow(recording.LaunchScene);
        return (host, playback);
    }

    /// <summary>Plays a recording headless, as fast as it goes.</summary>
    public static void RunHeadless(GameHost host, RidePlayback playback, RunStats stats)
    {
        stats.Measure(host);
        while (!ExitSignals.Requested && playback.NextDt() is float dt) host.Step(dt);
    }

    /// <summary>The report's <c>lastRide</c>: what the last finished ride came to, identical for a ride and its replay.</summary>
    public static void WriteReport(Utf8JsonWriter w)
    {
        // How far the ghost of the best ride ever was from the rider while it was shown.
        w.WriteStartObject("ghost");
        w.WriteNumber("shownFrames", GhostRider.shownFrames);
        w.WriteNumber("largestGapMeters", Math.Round(GhostRider.largestGap, 3));
        if (GhostRider.instance is { Shown: true } ghost) w.WriteNumber("gapMeters", Math.Round(ghost.Gap, 3));
        else w.WriteNull("gapMeters");
        w.WriteEndObject();
        if (LastRide is not { } last)
        {
            w.WriteNull("lastRide");
            return;
        }
        var (ride, r) = last;
        w.WriteStartObject("lastRide");
        w.WriteNumber("seed", ride.Seed);
        w.WriteString("bike", ride.Moto.ToString());
        w.WriteBoolean("daily", ride.Daily);
        w.WriteNumber("score", r.Score);
        w.WriteNumber("coins", r.Coins);
        w.WriteNumber("distance", r.Distance);
        w.WriteNumber("crashX", Math.Round(r.CrashX, 4));
        w.WriteNumber("crashDistance", r.CrashDistance);
        w.WriteNumber("continues", r.Continues);
        w.WriteNumber("seconds", r.Seconds);
        w.WriteNumber("frames", r.Frames);
        w.WriteEndObject();
    }
}
