using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// The Release build precompiles most of the game (so it starts without waiting for the JIT) and stays the
/// ordinary portable build: the same folder runs from `dotnet run`, from the tests' folder and on other machines.
/// </summary>
public sealed class DevelopmentBuildTests
{
    private static readonly string[] Precompiled =
        { "Lanesplit.Desktop.dll", "Lanesplit.Game.dll", "Lanesplit.Overlay.dll", "Lanesplit.AdNetwork.dll", "Raylib-cs.dll" };

    private static string ProgramFolder() => Path.Combine(VersionTests.RepoRoot(), "src", "Lanesplit.Desktop", "bin", "Release", "net10.0");

    [PrecompiledBuildFact]
    public void The_release_programs_assemblies_carry_precompiled_code_and_still_their_IL()
    {
        foreach (var name in Precompiled)
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(ProgramFolder(), name)));
            Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{name} is not precompiled");
            // Where the precompiled code does not fit (another processor, another runtime), the IL is compiled instead.
            var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            Assert.Contains(metadata.MethodDefinitions, m => metadata.GetMethodDefinition(m).RelativeVirtualAddress != 0);
        }
    }

    [Fact]
    public void The_programs_dependency_file_is_the_portable_one_that_finds_raylib_under_runtimes()
    {
        // A platform-specific dependency file expects the native libraries beside the program, which is not where
        // the tests' folder (nor a portable build) keeps them.
        using var deps = JsonDocument.Parse(File.ReadAllText(ChildProcess.Dll("Lanesplit.Desktop")[..^4] + ".deps.json"));
        Assert.Equal(".NETCoreApp,Version=v10.0", deps.RootElement.GetProperty("runtimeTarget").GetProperty("name").GetString());
        Assert.Contains("runtimes/linux-x64/native/libraylib.so", deps.RootElement.GetRawText(), StringComparison.Ordinal);
    }
}

/// <summary>Runs only for the Release build on an x64 Linux machine, the one the build precompiles for.</summary>
public sealed class PrecompiledBuildFactAttribute : FactAttribute
{
    public PrecompiledBuildFactAttribute()
    {
#if DEBUG
        Skip = "the Debug build is not precompiled";
#else
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the build precompiles only on x64 Linux";
#endif
    }
}
