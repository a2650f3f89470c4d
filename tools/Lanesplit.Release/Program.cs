using Lanesplit.Release;

// Usage: dotnet run --project tools/Lanesplit.Release -c Release -- [--out DIR] [--rid linux-x64|win-x64|osx-arm64]...
// With no --rid every release is built. The archives land in out/release/ unless --out says otherwise.
var rids = new List<string>();
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--rid" when i + 1 < args.Length:
            var rid = args[++i];
            if (Target.Find(rid) is null)
            {
                Console.Error.WriteLine($"release: unknown system '{rid}' (expected {string.Join(", ", Target.All.Select(t => t.Rid))})");
                return 2;
            }
            rids.Add(rid);
            break;
        default:
            Console.Error.WriteLine("usage: Lanesplit.Release [--out DIR] [--rid linux-x64|win-x64|osx-arm64]...");
            return 2;
    }
}

try
{
    var repo = Repo.Find();
    var release = new ReleaseBuilder(repo, Path.GetFullPath(outDir ?? Path.Combine(repo.Root, "out", "release")));
    foreach (var target in rids.Count == 0 ? Target.All : rids.Select(r => Target.Find(r)!).ToArray())
    {
        var archive = release.Build(target);
        Console.WriteLine($"release: {archive}");
    }
    return 0;
}
catch (ReleaseException e)
{
    Console.Error.WriteLine("release: " + e.Message);
    return 1;
}
