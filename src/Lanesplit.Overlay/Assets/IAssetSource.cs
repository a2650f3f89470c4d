namespace Lanesplit.Overlay;

/// <summary>Where the overlay reads its atlas descriptions, glyph descriptions and sounds from.</summary>
/// <remarks>Paths are relative, use '/' between folders and never leave the source's root.</remarks>
public interface IAssetSource
{
    /// <summary>Whether a file exists at the relative path.</summary>
    bool Exists(string path);

    /// <summary>Opens the file at the relative path for reading.</summary>
    /// <exception cref="FileNotFoundException">No file is there.</exception>
    Stream Open(string path);

    /// <summary>A readable name of the file for error messages (a full path on disk, say).</summary>
    string Describe(string path);
}
