using System.Runtime.CompilerServices;

// The consent, settings and promotion tests read the promotion's state and reset the game's shared state.
[assembly: InternalsVisibleTo("Lanesplit.Services.Tests")]
