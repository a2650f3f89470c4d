namespace Lanesplit.AdNetwork;

/// <summary>What a rewarded video gives when it runs to its end.</summary>
/// <param name="Type">The reward's name, as the ad unit is set up.</param>
/// <param name="Amount">How much of it.</param>
public sealed record AdReward(string Type, double Amount);
