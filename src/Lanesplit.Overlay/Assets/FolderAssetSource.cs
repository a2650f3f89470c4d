namespace Lanesplit.Overlay;

/// <summary>Assets read from a folder on disk (the project's <c>assets/</c> folder).</summary>
public sealed class FolderAssetSource : IAssetSource
{
    /// <summary>The name of the folder that holds the built assets.</summary>
    public const string AssetFolderName = "assets";

    /// <summary>The folder of a macOS application bundle that holds its data.</summary>
    public const string BundleResourcesFolderName = "Resources";

    /// <summary>Reads assets below <paramref name="root"/>.</summary>
    public FolderAssetSource(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder the relative paths start from.</summary>
    public string Root { get; }

    /// <summary>
    /// The <c>assets/</c> folder found by walking up from <paramref name="start"/> (by default the
    /// program's own folder), so a build output deep inside the tree still finds the project's assets.
    /// A macOS bundle keeps them in <c>Contents/Resources/assets</c>, beside the <c>MacOS</c> folder the program is in.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">No folder on the way up holds an <c>assets/</c> folder.</exception>
    public static FolderAssetSource FindFromBaseDirectory(string? start = null)
    {
        var from = start ?? AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, AssetFolderName);
            if (Directory.Exists(candidate)) return new FolderAssetSource(candidate);
            var inBundle = Path.Combine(dir.FullName, BundleResourcesFolderName, AssetFolderName);
            if (Directory.Exists(inBundle)) return new FolderAssetSource(inBundle);
        }
        throw new DirectoryNotFoundException($"No '{AssetFolderName}' folder in '{from}' or any folder above it.");
    }

    /// <summary>The full path on disk of a relative asset path.</summary>
    public string GetFullPath(string path) => Path.Combine(Root, AssetPath.Normalize(path));

    /// <inheritdoc />
    public bool Exists(string path) => File.Exists(GetFullPath(path));

    /// <inheritdoc />
    public Stream Open(string path)
    {
        var full = GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"Asset '{path}' not found at '{full}'.", full);
        return File.OpenRead(full);
    }

    /// <inheritdoc />
    public string Describe(string path) => GetFullPath(path);
}
