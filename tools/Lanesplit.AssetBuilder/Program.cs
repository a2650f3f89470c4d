using Lanesplit.AssetBuilder;

// Usage: dotnet run --project tools/Lanesplit.AssetBuilder -- <output folder>
// The output folder is normally the repo's assets/ folder.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Lanesplit.AssetBuilder <output folder>   (normally: assets)");
    return 2;
}

try
{
    var written = AssetBuild.Run(args[0]);
    Console.WriteLine($"wrote {written.Count} files under {Path.GetFullPath(args[0])}");
    return 0;
}
catch (AssetBuildException e)
{
    Console.Error.WriteLine("asset build failed: " + e.Message);
    return 1;
}
