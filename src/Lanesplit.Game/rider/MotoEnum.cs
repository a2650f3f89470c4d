namespace Lanesplit.Gameplay;

/// <summary>The motorbike ids: index of the rider's templates and the market's items, and part of the stored key
/// of a bought motorbike, so names and values are fixed.</summary>
public enum MotoEnum
{
    Harley = 0,
    Cross = 1,
    Police = 2,
    Race = 3,
}
