using System.Runtime.CompilerServices;
using System.Globalization;
using System.Text;

namespace Lanesplit.Desktop;

/// <summary>
/// One game at a time on a data folder: a lock file held open and locked for the whole run, holding the owner's
/// process id. The lock goes with its process, so a file left by a killed run is simply taken over.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanesplit.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, making the folder if need be; null when another live process holds it
    /// (<paramref name="heldElsewhere"/>) or when no file can be made there at all (a folder the game cannot write,
    /// where the settings say so themselves and nothing is saved anyway).</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            // An exclusive share is a real lock on every platform .NET runs on (flock on Unix), and it goes with its process.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
        try
        {
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(text);
            file.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // The lock is what counts; the id inside is only for the message of a second game.
        }
        return new DataFolderLock(file);
    }

    // "Would block" on Unix (Linux, then the BSDs and macOS), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    // The file stays: removing it could let two later games lock two different files of the same name.
    public void Dispose() => _file.Dispose();
}
