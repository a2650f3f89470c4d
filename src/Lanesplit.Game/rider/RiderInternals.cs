using System.Runtime.CompilerServices;

// The rider's tests drive the real scene and read the rider's run state and the sound sources.
[assembly: InternalsVisibleTo("Lanesplit.Rider.Tests")]
