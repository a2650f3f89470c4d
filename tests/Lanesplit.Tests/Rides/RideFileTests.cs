/*
 * Covers what a ride leaves on disk, from the inside out: the coded frames, the recording file
 * around them, the folder of kept recordings and the run history. Script makes up repeatable
 * player input from a seed, Write codes it into bytes, and Sample wraps such bytes in a complete
 * Recording for the file and store tests. Files go into temporary folders that are removed with
 * each test. Damaged or unsuitable recordings must end in a RecordingException, while bad history
 * lines are merely skipped.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Rides;

/// <summary>The frames of a recording, its file, the kept recordings and the run history.</summary>
public sealed class RideFileTests
{
    private static InputState Input() => new();

    // A ride's worth of input that changes the way a player's does: keys held for a while, a pad, the stick,
    // the tilt drifting, a touch now and then, an ad answer, the window losing the focus, a change of frame time.
    private static List<(float Dt, InputFrame Input, Touch[] Touches, (AdAnswer, bool)[] Answers, bool Focused)> Script(int seed, int frames)
    {
        // A fixed seed gives the same script every time, so a failing frame can be found again.
        var rng = new Random(seed);
        var list = new List<(float, InputFrame, Touch[], (AdAnswer, bool)[], bool)>();
        ulong held = 0;
        uint pad = 0;
        var stick = Vector2.Zero;
        float tilt = 0f;
        bool focused = true;
        var device = InputDevice.Keyboard;
        // Each key owns one bit of the 64-bit mask, and this count keeps the toggled bits within
        // those that stand for a key.
        int keys = InputState.MaskKeys.Count;
        for (int i = 0; i < frames; i++)
        {
            float dt = rng.Next(20) == 0 ? 1f / 30f : 1f / 60f;
            ulong before = held;
            uint padBefore = pad;
            if (rng.Next(15) == 0) held ^= 1UL << rng.Next(keys);
            if (rng.Next(40) == 0) pad ^= 1u << rng.Next(Enum.GetValues<PadButton>().Length);
            if (rng.Next(10) == 0) stick = new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
            if (rng.Next(3) == 0) tilt = (float)(rng.NextDouble() - 0.5);
            if (rng.Next(200) == 0) focused = !focused;
            if (rng.Next(50) == 0) device = (InputDevice)rng.Next(3);
            // The edges come from comparing this frame's mask with the last one: going from 0110
            // to 0011 gives Down 0001 and Up 0100. The pad's edges are made the same way.
            var frame = new InputFrame
            {
                Held = held, Down = held & ~before, Up = ~held & before, KeyboardHeld = held & 0xFFFF,
                PadHeld = pad, PadDown = pad & ~padBefore, PadUp = ~pad & padBefore,
                LeftStick = stick, Acceleration = new Vector3(tilt, -1f, 0f), LastDevice = device,
            };
            // A key pressed and let go within one frame has an edge its held state does not show.
            if (rng.Next(60) == 0) frame.Down |= 1UL << rng.Next(keys);
            var touches = rng.Next(30) == 0
                ? new[] { new Touch(rng.Next(-3, 9), new Vector2(rng.Next(480), rng.Next(800)), (TouchPhase)rng.Next(4)) }
                : Array.Empty<Touch>();
            var answers = rng.Next(100) == 0 ? new[] { ((AdAnswer)rng.Next(1, 6), rng.Next(2) == 1) } : Array.Empty<(AdAnswer, bool)>();
            list.Add((dt, frame, touches, answers, focused));
        }
        return list;
    }

    /// <summary>
    /// Shows the order the writer needs for each frame: the input first, then any ad answers, then
    /// EndFrame to close it. One input state is reused throughout, since Overwrite replaces its
    /// contents.
    /// </summary>
    private static (byte[] Bytes, int Frames) Write(List<(float Dt, InputFrame Input, Touch[] Touches, (AdAnswer, bool)[] Answers, bool Focused)> script)
    {
        var writer = new FrameWriter(RideRecorder.FrameCapacity);
        var input = Input();
        foreach (var f in script)
        {
            input.Overwrite(f.Input, f.Touches);
            writer.SetInput(input, f.Dt, f.Focused);
            foreach (var (kind, value) in f.Answers) writer.AddAnswer(kind, value);
            writer.EndFrame();
        }
        return (writer.ToArray(), writer.Frames);
    }

    [Theory]
    [InlineData(1, 600)]
    [InlineData(7, 36000)]
    public void Every_frame_reads_back_exactly_as_it_was_written(int seed, int frames)
    {
        var script = Script(seed, frames);
        var (bytes, written) = Write(script);
        Assert.Equal(frames, written);
        var reader = new FrameWriter.Reader(bytes);
        var input = Input();
        for (int i = 0; i < script.Count; i++)
        {
            // Next moves the reader on by one frame; the touches and answers are then taken from
            // the reader itself and belong to that frame.
            var got = reader.Next();
            var want = script[i];
            // Exact equality is meant, for floats as well: a rounded frame time or stick would let
            // a replay drift from its ride.
            Assert.Equal(want.Dt, got.Dt);
            Assert.Equal(want.Input, got.Input);
            Assert.Equal(want.Focused, got.Focused);
            Assert.Equal(want.Touches, reader.Touches.ToArray());
            Assert.Equal(want.Answers, reader.Answers.ToArray());
            // Put back into an input state, the frame reads as it was.
            input.Overwrite(got.Input, reader.Touches);
            input.Read(out var back);
            Assert.Equal(want.Input, back);
        }
        // Nothing may be left over once the last frame is read, or writer and reader would
        // disagree on a frame's length.
        Assert.True(reader.AtEnd);
        // Only the long script is measured. At 36000 frames the limits below come to about 11
        // bytes a frame coded and 8.5 in the file.
        if (frames != 36000) return;
        // Ten minutes of input busier than a player's stays a few hundred KB, coded and then packed into a file.
        Assert.True(bytes.Length < 400 * 1024, $"ten minutes of busy input took {bytes.Length / 1024} KB coded");
        var file = new Recording { GameVersion = "1", FrameCount = written, Frames = bytes }.ToBytes();
        Assert.True(file.Length < 300 * 1024, $"ten minutes of busy input took {file.Length / 1024} KB in its file");
    }

    [Fact]
    public void A_ride_too_long_for_its_buffer_is_not_kept_and_cut_frames_are_refused()
    {
        var script = Script(3, 5000);
        // Far too small for 5000 frames. Running out of room must not throw in the middle of a
        // ride: the loop hands over every frame, and only Full tells that the result is unusable.
        var writer = new FrameWriter(2048);
        var input = Input();
        foreach (var f in script)
        {
            input.Overwrite(f.Input, f.Touches);
            writer.SetInput(input, f.Dt, f.Focused);
            writer.EndFrame();
        }
        Assert.True(writer.Full);

        var (bytes, _) = Write(Script(4, 300));
        var cut = new FrameWriter.Reader(bytes[..(bytes.Length / 2)]);
        // The cut may fall anywhere inside a frame, and the frames before it still read well, so
        // the exception may come from any of the 300 calls.
        Assert.Throws<RecordingException>(() => { for (int i = 0; i < 300; i++) cut.Next(); });
    }

    /// <summary>
    /// Only the version, score and bike vary; everything else is the same on each call. The
    /// result's other figures are derived from the score, and FrameCount comes from the same Write
    /// call as the frames, so the two agree.
    /// </summary>
    private static Recording Sample(string version = "1.2.3", int score = 4321, MotoEnum moto = MotoEnum.Cross)
    {
        var (frames, count) = Write(Script(5, 900));
        return new Recording
        {
            GameVersion = version, Seed = 12345, Daily = true, Moto = moto, StartedUtc = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc),
            ClockBefore = 12.5, FrameBefore = 750, StartDt = 1f / 60f, StartAcceleration = new Vector3(0.1f, -1f, 0f), StartDevice = InputDevice.Gamepad,
            Options = GameOptions.PlayOptions(), StartMoney = 300, StartBestScore = 9000, StartContinueUsed = true,
            Result = new RideResult(score, 17, score + 0.5, 1.25f, score - 3.0, 1, 61.25, 3675),
            Trace = new RideTrace(new[] { 0f, 0.1f, 0.2f }, new[] { 0f, 5f, 10f }, new[] { -1f, -1f, 2f }),
            FrameCount = count, Frames = frames,
        };
    }

    [Fact]
    public void A_recording_reads_back_whole_and_any_byte_changed_or_another_version_is_refused()
    {
        var r = Sample();
        var bytes = r.ToBytes();
        var back = Recording.FromBytes(bytes, "1.2.3");
        Assert.Equal(r.Result, back.Result);
        Assert.Equal(r.Frames, back.Frames);
        Assert.Equal((r.Seed, r.Daily, r.Moto, r.StartedUtc, r.ClockBefore, r.FrameBefore, r.StartDevice, r.StartMoney, r.StartBestScore, r.StartContinueUsed),
            (back.Seed, back.Daily, back.Moto, back.StartedUtc, back.ClockBefore, back.FrameBefore, back.StartDevice, back.StartMoney, back.StartBestScore, back.StartContinueUsed));
        Assert.Equal(r.Options, back.Options);
        Assert.Equal(r.Trace.Distance, back.Trace.Distance);

        // Samples about a hundred places spread over the file, starting with its first byte: 5000
        // bytes give a step of 51 and 99 places. The lower bound of 1 keeps a very short file from
        // giving a step of 0, which would never end.
        for (int at = 0; at < bytes.Length; at += Math.Max(1, bytes.Length / 97))
        {
            var edited = (byte[])bytes.Clone();
            // Flipping one bit always changes the byte, whatever it held, and the fresh clone
            // means that only this byte is wrong.
            edited[at] ^= 0x20;
            Assert.Throws<RecordingException>(() => Recording.FromBytes(edited, "1.2.3"));
        }
        Assert.Throws<RecordingException>(() => Recording.FromBytes(bytes.AsSpan(0, bytes.Length - 1), "1.2.3"));
        // The bytes are intact here, so the version alone is the reason, and the message must name
        // both the file's version and the game's.
        var other = Assert.Throws<RecordingException>(() => Recording.FromBytes(bytes, "1.2.4"));
        Assert.Contains("version 1.2.3", other.Message);
        Assert.Contains("version 1.2.4", other.Message);
    }

    [Fact]
    public void Only_a_regular_file_or_a_link_to_one_is_read_as_a_recording()
    {
        using var dir = new TempDir();
        var file = dir.File("ride.lsride");
        File.WriteAllBytes(file, Sample().ToBytes());
        var link = dir.File("link.lsride");
        File.CreateSymbolicLink(link, file);
        // A symbolic link is followed and judged by what it points to.
        Assert.Equal(12345, Recording.Load(link, "1.2.3").Seed);
        Assert.Throws<RecordingException>(() => Recording.Load(dir.Path, "1.2.3"));
        Assert.Throws<RecordingException>(() => Recording.Load(dir.File("none.lsride"), "1.2.3"));
        // A device exists and can be opened, but is not a regular file. This path and the mkfifo
        // command below tie the test to a Unix-like system.
        Assert.Throws<RecordingException>(() => Recording.Load("/dev/null", "1.2.3"));
        // A pipe has no length: it is refused without being opened, which would wait for a writer for ever.
        var fifo = dir.File("pipe.lsride");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        Assert.Throws<RecordingException>(() => Recording.Load(fifo, "1.2.3"));
    }

    [Fact]
    public void A_recording_may_set_only_the_options_that_change_play()
    {
        var r = Sample();
        // Written by ToBytes itself with a matching version, so the file is well formed and the
        // option's name is all there is to refuse.
        var sneaky = new Recording
        {
            GameVersion = r.GameVersion, Moto = r.Moto, Result = r.Result, FrameCount = r.FrameCount, Frames = r.Frames,
            Options = new[] { ("money", 999999) },
        };
        var e = Assert.Throws<RecordingException>(() => Recording.FromBytes(sneaky.ToBytes(), r.GameVersion));
        Assert.Contains("money", e.Message);
    }

    [Fact]
    public void A_hundred_rides_in_a_row_keep_one_last_and_one_best_per_bike_within_the_caps()
    {
        using var dir = new TempDir();
        var store = new ReplayStore(dir.Path, "1.2.3");
        var rng = new Random(9);
        // The expected best of each bike, kept beside the store to compare with it at the end.
        var best = new Dictionary<MotoEnum, int>();
        for (int i = 0; i < 100; i++)
        {
            var moto = (MotoEnum)rng.Next(4);
            int score = rng.Next(100, 20000);
            store.Keep(Sample(score: score, moto: moto));
            best[moto] = Math.Max(best.GetValueOrDefault(moto), score);
        }
        var files = Directory.GetFiles(store.Folder);
        // One file for the last ride and one for each bike that was ridden, so at most five after
        // a hundred rides.
        Assert.Equal(1 + best.Count, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, Recording.MaxFileBytes));
        // A leftover .tmp file would mean that a save did not finish or did not tidy up.
        Assert.DoesNotContain(files, f => f.EndsWith(".tmp", StringComparison.Ordinal));
        foreach (var (moto, score) in best) Assert.Equal(score, store.BestScore(moto));
        Assert.NotNull(store.BestTrace(best.Keys.First()));
    }

    [Fact]
    public void The_history_stays_within_its_cap_and_skips_lines_it_cannot_trust()
    {
        using var dir = new TempDir();
        var history = new RunHistory(dir.Path);
        var day = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Each score is its entry's index, so the newest must read MaxEntries + 299, which shows
        // that trimming drops the oldest entries.
        for (int i = 0; i < RunHistory.MaxEntries + 300; i++)
            history.Append(new RunEntry(day.AddMinutes(i), (MotoEnum)(i % 4), i, i % 50, 60.5, i % 7 == 0));
        var runs = history.Read();
        // A range, because trimming may cut well below the cap, but not to less than half of it.
        Assert.InRange(runs.Count, RunHistory.MaxEntries / 2, RunHistory.MaxEntries);
        Assert.Equal(RunHistory.MaxEntries + 299, runs[^1].Score);
        Assert.InRange(new FileInfo(history.FilePath).Length, 1, RunHistory.MaxFileBytes);

        // Adds a negative score, a bike called Rocket, text that is not JSON, a line of 5000
        // characters and a line broken off halfway. The last has no newline, so the next Append
        // finds the file ending in mid-line.
        File.AppendAllText(history.FilePath, "{\"date\":\"2026-01-02T00:00:00Z\",\"bike\":\"Harley\",\"score\":-5,\"coins\":1,\"seconds\":1,\"daily\":false}\n"
            + "{\"date\":\"2026-01-02T00:00:00Z\",\"bike\":\"Rocket\",\"score\":5,\"coins\":1,\"seconds\":1,\"daily\":false}\n"
            + "not json at all\n" + new string('x', 5000) + "\n" + "{\"date\":\"2026-01-02T00:00:00Z\",\"bike\":\"Race\",\"sco");
        Assert.Equal(runs.Count, history.Read().Count);
        // A torn last line is followed by a whole one on the next run.
        history.Append(new RunEntry(day, MotoEnum.Race, 77, 1, 2, false));
        // Runs come back in the order they were appended, not by date: this one carries the very
        // first date and is still last.
        Assert.Equal(77, history.Read()[^1].Score);
    }
}
