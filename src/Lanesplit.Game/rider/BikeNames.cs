namespace Lanesplit.Gameplay;

/// <summary>The names a player sees for the bikes: made up, never a real maker's or model's. The code names of
/// <see cref="MotoEnum"/>, the pictures' names and the stored keys stay as they are.</summary>
public static class BikeNames
{
    /// <summary>The bike's name as the market, the buy question and the stats screen write it.</summary>
    public static string Of(MotoEnum moto) => moto switch
    {
        MotoEnum.Harley => "KORVAL",
        MotoEnum.Cross => "CROSS",
        MotoEnum.Police => "POLICE",
        MotoEnum.Race => "VELTRA",
        _ => moto.ToString().ToUpperInvariant(),
    };
}
