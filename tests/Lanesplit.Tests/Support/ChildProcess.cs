using System.Diagnostics;

namespace Lanesplit.Tests;

/// <summary>Runs one of the project's own programs (copied beside the tests) as a child process.</summary>
public static class ChildProcess
{
    public static string Dll(string assemblyName) => Path.Combine(AppContext.BaseDirectory, assemblyName + ".dll");

    public static ProcessStartInfo StartInfo(string assemblyName, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll(assemblyName));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return psi;
    }

    /// <summary>Runs one of the programs under a wrapper command (such as xvfb-run).</summary>
    public static (int Exit, string Out, string Err) RunUnder(string wrapper, string[] wrapperArgs, string assemblyName, params string[] args)
    {
        var psi = new ProcessStartInfo(wrapper) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in wrapperArgs) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Dll(assemblyName));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(Process.Start(psi)!);
    }

    /// <summary>A child that has not ended after this long is killed, so a hung run fails instead of hanging CI.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    internal static (int Exit, string Out, string Err) Finish(Process p)
    {
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(Limit))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return (-1, output.Result, "killed after " + Limit + ": " + err.Result);
            }
            p.WaitForExit();
            return (p.ExitCode, output.Result, err.Result);
        }
    }

    /// <summary>Runs to the end and returns the exit code and both outputs.</summary>
    public static (int Exit, string Out, string Err) Run(string assemblyName, params string[] args) =>
        Finish(Process.Start(StartInfo(assemblyName, args))!);
}

public static class ProcessExtensions
{
    /// <summary>Waits for a short helper command and gives its exit code.</summary>
    public static int WaitForExitAndCode(this Process p)
    {
        using (p)
        {
            p.WaitForExit();
            return p.ExitCode;
        }
    }
}
