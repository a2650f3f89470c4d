using System.Text;

namespace Lanesplit.Overlay;

/// <summary>Assets held in memory: for tests and for content made at run time.</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>Puts a file's bytes at a relative path, replacing what was there.</summary>
    public MemoryAssetSource Add(string path, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        _files[AssetPath.Normalize(path)] = content;
        return this;
    }

    /// <summary>Puts a UTF-8 text file at a relative path.</summary>
    public MemoryAssetSource AddText(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    /// <inheritdoc />
    public bool Exists(string path) => _files.ContainsKey(AssetPath.Normalize(path));

    /// <inheritdoc />
    public Stream Open(string path)
    {
        if (!_files.TryGetValue(AssetPath.Normalize(path), out var bytes))
            throw new FileNotFoundException($"Asset '{path}' not found in memory.", path);
        return new MemoryStream(bytes, writable: false);
    }

    /// <inheritdoc />
    public string Describe(string path) => "memory:" + path;
}
