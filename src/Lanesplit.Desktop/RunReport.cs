/*
 * Turns the figures of a finished run into one indented JSON object and returns it as text. Build
 * reads the host, the run's RunStats and the game's static state, and writes them straight through
 * one forward-only writer, so the order of the calls is the order of the keys. The two helpers
 * write into that same writer and rely on an object being open. Figures that do not apply are
 * mostly written as null, so their keys stay; "feel" is left out when no measurement is passed.
 */
using System.Text;
using System.Text.Json;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Desktop;

/// <summary>The JSON report written when a run ends.</summary>
internal static class RunReport
{
    /// <summary>
    /// Catches nothing: an exception from any figure, or from the feel callback, leaves the caller
    /// with no text at all rather than half a report.
    /// </summary>
    public static string Build(GameHost host, RunStats stats, bool window, int invariantViolations,
        Func<Diagnostics.FeelReport>? feel = null)
    {
        using var ms = new MemoryStream();
        // The writer buffers, and closing this block flushes it into the stream; bytes taken from
        // the stream earlier could be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", host.Time.FrameCount);
            // The writer refuses NaN and infinity, and rounding lets both through, so each double
            // must be finite by the time it gets here.
            w.WriteNumber("gameSeconds", Math.Round(host.Time.TimeAsDouble, 3));
            w.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 3));
            w.WriteNumber("runs", GameStats.runs);
            w.WriteNumber("crashes", GameStats.crashes);
            w.WriteNumber("continues", GameStats.continues);
            w.WriteNumber("coinsCollected", GameStats.coinsCollected);
            w.WriteNumber("carsSpawned", GameStats.carsSpawned);
            w.WriteNumber("laneChanges", GameStats.laneChanges);
            w.WriteNumber("score", GamePrefs.Score);
            w.WriteNumber("bestScore", GamePrefs.BestScore);
            w.WriteNumber("money", GamePrefs.Money);
            w.WriteNumber("invariantViolations", invariantViolations);
            w.WriteStartObject("simMicrosPerFrame");
            w.WriteNumber("p50", Math.Round(RunStats.Percentile(stats.SimMicros, 50), 2));
            w.WriteNumber("p99", Math.Round(RunStats.Percentile(stats.SimMicros, 99), 2));
            w.WriteNumber("max", Math.Round(RunStats.Max(stats.SimMicros), 2));
            w.WriteEndObject();
            if (window)
            {
                // Kept in milliseconds, where the simulation's are in microseconds: Measure
                // divides by 1000, so a draw of 2500 is counted as 2.5.
                w.WriteStartObject("renderMillisPerFrame");
                w.WriteNumber("p50", Math.Round(RunStats.Percentile(stats.RenderMillis, 50), 3));
                w.WriteNumber("p99", Math.Round(RunStats.Percentile(stats.RenderMillis, 99), 3));
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("renderMillisPerFrame");
            }
            if (window)
            {
                // The stalls a player sees: between two pictures on screen, across a scene load and in the first ride.
                w.WriteStartObject("longestFrameMillis");
                WriteOrNull(w, "sceneSwitch", stats.LongestSceneSwitchMillis);
                WriteOrNull(w, "firstRide", stats.LongestFirstRideMillis);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("longestFrameMillis");
            }
            // An average over steady frames only, and 0 when none were counted: 4096 bytes over 3
            // frames gives 1365.3. The collections below are counted from the creation of the
            // stats, warm-up included.
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(stats.AllocatedBytesPerFrame, 1));
            w.WriteNumber("gen0Collections", stats.Gen0Collections);
            w.WriteNumber("peakWorkingSetMB", Math.Round(stats.PeakWorkingSetMB, 1));
            // Both null (no frame presented) and -1 (time unknown) come out as null; 0 is kept as
            // a number.
            if (stats.StartupMillis is double startup && startup >= 0) w.WriteNumber("startupMillis", Math.Round(startup, 1));
            else w.WriteNull("startupMillis");
            if (stats.TitleMillis is double title && title >= 0) w.WriteNumber("titleMillis", Math.Round(title, 1));
            else w.WriteNull("titleMillis");
            w.WriteString("status", Game.status.ToString());
            w.WriteString("page", PageManager.m_page_enum.ToString());
            w.WriteString("activeScene", host.Scenes.ActiveScene?.Name ?? "");
            w.WriteStartArray("loadedScenes");
            foreach (var s in host.Scenes.LoadedScenes) w.WriteStringValue(s.Name);
            w.WriteEndArray();
            w.WriteStartArray("openedAddresses");
            foreach (var a in host.App.OpenedAddresses) w.WriteStringValue(a);
            w.WriteEndArray();
            w.WriteStartArray("downloads");
            foreach (var entry in host.Web.Log)
            {
                w.WriteStartObject();
                w.WriteString("address", entry.Address);
                w.WriteString("outcome", entry.Outcome);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Called with the root object open, so it must add named properties and close whatever
            // it opens.
            Replays.WriteReport(w);
            // Last, as measuring the feel rides scenes of its own and resets the game's shared state read above.
            if (feel is not null) WriteFeel(w, feel());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Math.Round sends exact halves to the even digit: 0.125 is written as 0.12, and 16.667 as
    /// 16.67.
    /// </summary>
    private static void WriteOrNull(Utf8JsonWriter w, string name, double? millis)
    {
        if (millis is double m) w.WriteNumber(name, Math.Round(m, 2));
        else w.WriteNull(name);
    }

    /// <summary>
    /// Needs an open object, since it begins with a property name; the measuring is over by now, as
    /// the report arrives as an argument.
    /// </summary>
    private static void WriteFeel(Utf8JsonWriter w, Diagnostics.FeelReport f)
    {
        w.WriteStartObject("feel");
        w.WriteStartObject("laneChangeSeconds");
        w.WriteNumber("slowest", Math.Round(f.LaneChangeSlowest, 3));
        w.WriteNumber("fastest", Math.Round(f.LaneChangeFastest, 3));
        w.WriteEndObject();
        w.WriteNumber("reactionSeconds", Math.Round(f.ReactionSeconds, 3));
        w.WriteStartObject("riderInFrame");
        w.WriteNumber("camera1", Math.Round(f.InFrameCamera1, 1));
        w.WriteNumber("camera2", Math.Round(f.InFrameCamera2, 1));
        w.WriteEndObject();
        w.WriteStartObject("idleSecondsToCrash");
        w.WriteNumber("median", Math.Round(f.IdleMedian, 3));
        w.WriteNumber("max", Math.Round(f.IdleMax, 3));
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
