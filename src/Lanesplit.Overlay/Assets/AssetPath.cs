namespace Lanesplit.Overlay;

/// <summary>Checks and normalises the relative paths that asset sources take.</summary>
internal static class AssetPath
{
    /// <summary>The path with '/' separators, or an exception when it is absolute or climbs out of the root.</summary>
    public static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
            throw new ArgumentException($"Asset path '{path}' must be relative.", nameof(path));
        foreach (var segment in p.Split('/'))
        {
            // A '..' would let a name reach files outside the asset folder.
            if (segment == ".." || segment.Length == 0)
                throw new ArgumentException($"Asset path '{path}' has an empty or '..' segment.", nameof(path));
        }
        return p;
    }
}
