using System.Runtime.CompilerServices;

// The ads tests reach the controller's ad handles to wait for the network's answers.
[assembly: InternalsVisibleTo("Lanesplit.Ads.Tests")]
