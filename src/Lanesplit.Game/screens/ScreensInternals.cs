using System.Runtime.CompilerServices;

// The screens' tests drive the real game scene and read the shown screen's nodes.
[assembly: InternalsVisibleTo("Lanesplit.Screens.Tests")]
