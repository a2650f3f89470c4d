using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lanesplit.Tests;

/// <summary>The game started as a child process that runs until it is told to stop: signalled, or left to end.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    public RunningGame(ProcessStartInfo start)
    {
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.Append(e.Data).Append('\n'); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.Append(e.Data).Append('\n'); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the game with the termination signals at their defaults.</summary>
    /// <remarks>A shell starts its background jobs with the interrupt signal ignored, and a child inherits that, so a
    /// test run from such a job would see the game rightly ignore it; GNU env puts the signals back first.</remarks>
    public static RunningGame Start(params string[] args)
    {
        var start = ChildProcess.StartInfo("Lanesplit.Desktop", args);
        if (s_envResetsSignals.Value)
        {
            var wrapped = new ProcessStartInfo("/usr/bin/env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            wrapped.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            wrapped.ArgumentList.Add(start.FileName);
            foreach (var a in start.ArgumentList) wrapped.ArgumentList.Add(a);
            foreach (var (k, v) in start.Environment) wrapped.Environment[k] = v;
            start = wrapped;
        }
        return new RunningGame(start);
    }

    private static readonly Lazy<bool> s_envResetsSignals = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("/usr/bin/env", new[] { "--default-signal=INT", "true" })
                { UseShellExecute = false, RedirectStandardError = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until <paramref name="ready"/> holds, failing if the game ends first or never gets there.</summary>
    public void WaitUntil(Func<bool> ready, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!ready())
        {
            if (_process.HasExited) throw new InvalidOperationException($"the game ended before {what}: {Err}");
            if (sw.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException($"the game never reached {what}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Sends a signal by name (TERM, INT, HUP, KILL).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + name, Id.ToString(CultureInfo.InvariantCulture) }))!;
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -{name} failed");
    }

    /// <summary>Waits for the end; the exit code is -1 when the game was still running after <paramref name="limit"/>
    /// (<see cref="ChildProcess.Limit"/> when none is given), and it is then killed.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        if (!_process.WaitForExit(limit ?? ChildProcess.Limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return -1;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public string Out
    {
        get { lock (_out) return _out.ToString(); }
    }

    public string Err
    {
        get { lock (_err) return _err.ToString(); }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
