using System.Runtime.CompilerServices;

// The traffic's tests drive the real scene and read the cars' private tuning and the rays they cast.
[assembly: InternalsVisibleTo("Lanesplit.Traffic.Tests")]
