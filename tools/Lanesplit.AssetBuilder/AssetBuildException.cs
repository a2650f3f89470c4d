namespace Lanesplit.AssetBuilder;

/// <summary>A build problem the person running the builder can fix (missing font, bad folder).</summary>
public sealed class AssetBuildException(string message) : Exception(message);
