/*
 * Creates a GUID-named folder on construction, builds paths inside it without creating files, and
 * deletes the whole tree on disposal.
 */
namespace Lanesplit.Tests;

/// <summary>A fresh folder under the system's temporary folder, removed when disposed.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanesplit-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A failed delete leaves the folder behind without failing the test; a folder already gone
        // also lands here, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
