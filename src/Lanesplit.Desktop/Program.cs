using System.Runtime.CompilerServices;
using System.Diagnostics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.Desktop.Diagnostics;

namespace Lanesplit.Desktop;

internal static partial class Program
{
    internal static bool BenchDone(Options options, RunStats stats, GameHost host) =>
        options.Bench && (stats.SteadySeconds >= BenchRideSeconds || host.Time.TimeAsDouble >= Math.Max(4 * BenchRideSeconds, stats.WarmupRidingSeconds + 3 * BenchRideSeconds));

    private static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (OptionsException e) when (e.Message == "help")
        {
            Console.Out.WriteLine(Options.Usage);
            return 0;
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"lanesplit: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"Lanesplit {AppVersion.Text}");
            return 0;
        }
        return Run(options);
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    private static int Run(Options options)
    {
        // Everything the run needs from outside is checked before anything is read or written.
        if (options.Report is not null && RunGuards.ReportPathProblem(options.Report) is { } reportProblem)
        {
            Console.Error.WriteLine($"lanesplit: {reportProblem}");
            return 2;
        }
        if (!options.Headless && !RunGuards.HasDisplay())
        {
            Console.Error.WriteLine($"lanesplit: {RunGuards.NoDisplay}");
            return 1;
        }
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? FileSettingsStore.DefaultFolder());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"lanesplit: cannot use the settings folder '{options.DataDir}': {e.Message}");
            return 2;
        }
        // A replay keeps no ride, setting or history in the data folder (it reads the ghost there), so it may run beside the game.
        if (options.Replay is not null) return RunReplay(options, dataDir);
        // Listening starts before the lock is taken, so whoever finds the game running may stop it with a signal.
        ExitSignals.Listen();
        // A second game on the same folder would overwrite the first one's money and best score, so the lock is
        // taken before the settings are even read.
        using var folderLock = DataFolderLock.TryTake(dataDir, out bool heldElsewhere);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"lanesplit: another game is already running on the data folder {dataDir}; only one may use it at a time");
            return 1;
        }
        bool window = !options.Headless;
        // A player's window starts from the methods its last launch compiled; headless runs compile as they go.
        if (window) JitWarmup.Start(dataDir);
        // The collector waits until the first pictures are up.
        if (window) StartupCollections.Hold();
        // The engine's log goes to its file in the data folder, and to standard error only when asked for.
        using var logFile = new LogFile(dataDir) { Echo = options.Verbose };
        RunParts game;
        WindowRunner.OpenedWindow? opened = null;
        if (window)
        {
            // The window opens while the game is built behind it: opening it is mostly waiting for the display and the
            // GL driver, and nothing in the game needs the window until the first frame.
            var building = Task.Run(() => Build(options, dataDir, window, logFile));
            opened = WindowRunner.Open(options, dataDir, null, logFile.Write);
            // While the game is still being built, the art its first frames draw goes up to the GPU.
            while (opened.Ready && !building.IsCompleted && opened.Textures.UploadOneAhead()) { }
            game = building.GetAwaiter().GetResult();
        }
        else
        {
            game = Build(options, dataDir, window, logFile);
        }
        var (store, host, stats, checker, pilot) = (game.Store, game.Host, game.Stats, game.Checker, game.Pilot);
        try
        {
            if (game.Exit is int failed)
            {
                if (opened is { Ready: true }) Raylib_cs.Raylib.CloseWindow();
                return failed;
            }
            // The end of a run, done once: by the loop's end, or by a window whose display went away under it.
            int ended = 0;
            void End()
            {
                if (Interlocked.Exchange(ref ended, 1) != 0) return;
                RunGuards.FinalSave(store);
                if (options.Report is not null || options.Bench)
                    RunGuards.WriteReport(options.Report, () => RunReport.Build(host, stats, window, checker?.Violations ?? 0,
                        options.Feel ? Diagnostics.FeelFigures.Compute : null));
            }
            int exit;
            if (window)
            {
                using var runner = new WindowRunner(host, options, stats, dataDir, checker, pilot)
                    { OnDisplayLost = End, DesktopMotion = game.DesktopMotion, Opened = opened };
                exit = runner.Run();
            }
            else
            {
                var adClock = game.AdClock!;
                double owed = 0;
                host.Hooks.Answers += dt =>
                {
                    // The network's clock moves in tenths of a second: no answer comes sooner than that anyway, and
                    // waking its thread every frame would cost the frame more than the ads are worth.
                    owed += dt;
                    if (owed < 0.1) return;
                    adClock.Advance(owed);
                    owed = 0;
                    // Whatever the network owes by now arrives before the frame, as it would between frames on a phone.
                    game.Ads.Sdk?.WaitForDueEvents(TimeSpan.FromSeconds(30));
                };
                exit = RunHeadless(host, options, stats, checker, pilot);
                game.Ads.Sdk?.Dispose();
            }

            End();
            return exit;
        }
        finally
        {
            host.Dispose();
            // The store's writer thread stops at the end of the run, after the final save.
            store.Dispose();
        }
    }

    /// <summary>The game a run plays, as <see cref="Build"/> made it.</summary>
    private sealed class RunParts
    {
        public required FileSettingsStore Store { get; init; }
        public required GameHost Host { get; init; }
        public required RunStats Stats { get; init; }
        public InvariantWatch? Checker { get; init; }
        public Autoplay.Autopilot? Pilot { get; init; }
        public Task<bool?>? DesktopMotion { get; init; }
        public AdNetwork.ManualTimeSource? AdClock { get; init; }
        /// <summary>The ad network of a headless run, once the game has asked for it.</summary>
        public required HeadlessAdsBox Ads { get; init; }
        /// <summary>The exit code of a run that cannot go on; null when it can.</summary>
        public int? Exit { get; init; }
    }

    private sealed class HeadlessAdsBox
    {
        public AdNetwork.AdsSdk? Sdk { get; set; }
    }

    /// <summary>Reads the settings and builds the game and its first scene; it needs no window, so a window run does it
    /// on a worker thread while its window opens.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    private static RunParts Build(Options options, string dataDir, bool window, LogFile logFile)
    {
        // The game scene's road and sounds are made on workers of their own: beside this build when the game scene comes first; else
        // once this build is done (so as not to slow it and the window opening), ahead of the switch from the consent
        // screen to the game scene. The player's game is the same either way.
        string first = options.Bench && !options.SceneGiven ? GameScenes.Game : options.Scene;
        if (window && first == GameScenes.Game)
        {
            RiderSceneBuilder.MakeRoadAhead();
            RiderSceneBuilder.MakeSoundsAhead();
        }
        var store = new FileSettingsStore(dataDir);
        if (store.SetAsidePath is not null)
            Console.Error.WriteLine($"lanesplit: the settings file could not be read; it was kept as {store.SetAsidePath} and the game starts from defaults");
        if (store.Problem is not null) Console.Error.WriteLine($"lanesplit: {store.Problem}");

        IPlatform platform = window ? new DesktopPlatform() : new HeadlessPlatform();
        GameStatics.Reset(store);
        // Only a player's window follows the desktop; headless runs stay the same on every machine.
        // Asking the desktop takes a program of its own; its answer is taken once the window is open, before the first frame.
        var desktopMotion = window ? Task.Run(DesktopMotion.Read) : null;
        var host = new GameHost(store, platform);
        if (options.Seed is int seed) host.SeedRandom(seed);
        else if (options.Bench) host.SeedRandom(BenchSeed);
        if (options.Hints is { } hints) host.Input.LastDevice = hints;
        host.Log.Sink = logFile.Write;
        var config = new GameConfig { AdsFill = options.AdsFill, AdsDelay = options.AdsDelay, AdsCap = options.AdsCap };
        if (options.PromoUrl is not null) config.PromoUrl = options.PromoUrl;
        GameScenes.RegisterAll(host, config);
        // A headless run answers ad loads on game time, so a seeded run plays the same way every time.
        var adClock = window ? null : new AdNetwork.ManualTimeSource();
        var ads = new HeadlessAdsBox();
        if (adClock is not null)
        {
            // Downloads, like the ads, answer at a fixed point of game time, so the machine's speed never changes a run.
            host.Web.AnswerAfterGameSeconds = HeadlessAnswerSeconds;
            AdsController.Network = cfg => ads.Sdk = new AdNetwork.AdsSdk(
                new AdNetwork.AdNetworkSettings { FillRate = cfg.AdsFill, LoadDelaySeconds = cfg.AdsDelay, Seed = options.Seed ?? 0, FrequencyCapSeconds = cfg.AdsCap }, adClock);
        }
        Replays.WatchRides();
        Replays.StartRecording(host, options, dataDir, quiet: store.Problem is not null);
        if (!host.Scenes.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"lanesplit: the scene '{options.Scene}' is not part of this build");
            return new RunParts { Store = store, Host = host, Stats = new RunStats(), Exit = 2, Ads = ads };
        }
        // The benchmark rides in the game scene unless told otherwise.
        host.Scenes.LoadNow(first);
        if (window && first != GameScenes.Game)
        {
            RiderSceneBuilder.MakeRoadAhead();
            RiderSceneBuilder.MakeSoundsAhead();
        }

        var stats = new RunStats { IsSteady = new SteadyRiding().Now, SimOnlySteady = options.Bench };
        if (options.Cars is int cars)
        {
            BenchTraffic.Apply(host, cars);
            stats.WarmupRidingSeconds = BenchTraffic.WarmupSeconds(cars, stats.WarmupRidingSeconds);
        }
        var checker = options.Check ? new InvariantWatch(host) : null;
        var pilot = options.Autoplay || options.Bench ? new Autoplay.Autopilot(host, options.Seed ?? BenchSeed, options.Bench) : null;
        return new RunParts
        {
            Store = store, Host = host, Stats = stats, Checker = checker, Pilot = pilot, DesktopMotion = desktopMotion, AdClock = adClock, Ads = ads,
        };
    }

    /// <summary>Game seconds between a headless run's download and its answer: about what a real one takes.</summary>
    internal const double HeadlessAnswerSeconds = 0.5;

    /// <summary>Plays a recorded ride (<c>--replay</c>) headless or in the window; 2 for a file it cannot play, 1 for a replay
    /// that did not come to the ride's own end.</summary>
    private static int RunReplay(Options options, string dataDir)
    {
        bool window = !options.Headless;
        ExitSignals.Listen();
        var recording = Replays.Load(options.Replay!);
        if (recording is null) return 2;
        var (host, playback) = Replays.Prepare(recording, dataDir, options.Verbose);
        var stats = new RunStats();
        int exit = 0;
        // A window lost under the replay ends the process there and then; the report is written on the way out.
        void ReportOnLoss()
        {
            if (options.Report is not null) RunGuards.WriteReport(options.Report, () => RunReport.Build(host, stats, window, 0));
        }
        if (window) exit = new WindowRunner(host, options, stats, dataDir, null, null, playback) { OnDisplayLost = ReportOnLoss }.Run();
        else Replays.RunHeadless(host, playback, stats);
        playback.Detach();
        AdsController.Reset();
        if (playback.Fault is { } fault && (!window || playback.Done))
        {
            Console.Error.WriteLine($"lanesplit: the replay went wrong: {fault}");
            exit = 1;
        }
        if (options.Report is not null && !RunGuards.WriteReport(options.Report, () => RunReport.Build(host, stats, window, 0))) exit = 1;
        return exit;
    }

    /// <summary>The benchmark's ride is always the same one.</summary>
    private const int BenchSeed = 20261222;

    /// <summary>Game seconds of steady riding the benchmark measures.</summary>
    internal const double BenchRideSeconds = 60.0;

    private static int RunHeadless(GameHost host, Options options, RunStats stats, InvariantWatch? checker, Autoplay.Autopilot? pilot)
    {
        const float dt = GameHost.DefaultHeadlessDelta;
        // Whichever limit comes first ends the run, as in the window.
        long maxFrames = Math.Min(options.Frames ?? long.MaxValue, options.Seconds is double s ? (long)Math.Round(s / dt) : long.MaxValue);
        if (pilot is not null) host.Hooks.Input = pilot.BeforeFrame;
        stats.Measure(host);
        for (long f = 0; f < maxFrames && !host.App.QuitRequested && !ExitSignals.Requested && checker?.Broken != true && !BenchDone(options, stats, host); f++)
            host.Step(dt);
        return checker?.Broken == true ? 1 : 0;
    }
}

/// <summary>The platform of a headless run: addresses are recorded, never opened.</summary>
internal sealed class HeadlessPlatform : IPlatform
{
    public bool OpenAddress(Uri address) => true;

    public NetworkReachability Reachability => NetworkProbe.Reachability();
}
