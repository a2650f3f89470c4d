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
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>Runs to the end and returns the exit code and both outputs.</summary>
    public static (int Exit, string Out, string Err) Run(string assemblyName, params string[] args)
    {
        using var p = Process.Start(StartInfo(assemblyName, args))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }
}
