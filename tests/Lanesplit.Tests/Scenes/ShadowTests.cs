/*
 * Steps a ride with traffic and measures shadow meshes in world space, first under the leaning
 * bike and then under the cars. Shadow reduces a mesh to its height range and the middle of its
 * footprint, which the test compares with the road's height and the owner's place. The collider is
 * off so that no crash cuts the ride short before the cars are checked.
 */
using System.Numerics;
using Lanesplit.Desktop.Diagnostics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Scenes;

/// <summary>The shadows of the motorbike and the cars lie flat on the road right under them.</summary>
[Collection("GameState")]
public sealed class ShadowTests
{
    /// <summary>The world corners of an object's "shadow" mesh: lowest and highest y, and the middle of its x and z.</summary>
    private static (float Low, float High, Vector2 Middle) Shadow(Transform owner)
    {
        var shadow = owner.Find("shadow");
        Assert.NotNull(shadow);
        var mesh = shadow!.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // Opposite extremes let the first vertex set each bound; a mesh without vertices would
        // keep them and fail the height checks.
        float low = float.MaxValue, high = float.MinValue;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = shadow.TransformPoint(v);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        // The middle of the bounding box, not the mean of the vertices: x from 1 to 3 gives 2,
        // however the vertices are spread.
        return (low, high, (min + max) * 0.5f);
    }

    [Theory]
    [InlineData(MotoEnum.Harley)]
    [InlineData(MotoEnum.Race)]
    public void The_shadows_lie_on_the_road_under_the_leaning_bike_and_under_every_car(MotoEnum bike)
    {
        using var ride = new FeelFigures.Ride(bike, seed: 5, traffic: true);
        ride.Player.GetComponent<Collider>()!.Enabled = false;
        // Full tilt: the bike leans well over into the turn.
        ride.Host.Input.Acceleration = ride.Host.Input.Acceleration with { X = ride.Player.maxAccelerometerX };
        for (int f = 0; f < 30; f++) ride.Step();
        var moto = ride.Player.CurrentMoto!;
        // The x part of the up vector is the sine of the sideways lean, so 0.2 is about 11.5
        // degrees, to either side.
        Assert.True(MathF.Abs(Vector3.Dot(moto.Transform.Up, Vector3.UnitX)) > 0.2f, "the bike does not lean");

        var (low, high, middle) = Shadow(moto.Transform);
        Assert.InRange(low, 0f, 0.05f);
        Assert.InRange(high, 0f, 0.05f);
        var rider = ride.Player.Transform.Position;
        Assert.True(Vector2.Distance(middle, new Vector2(rider.X, rider.Z)) < 0.1f, $"the bike's shadow lies at {middle}, the bike at {rider}");

        for (int f = 0; f < 120; f++) ride.Step();
        // Without this, the loop below would pass with no car checked.
        Assert.NotEmpty(ride.Spawner.Enemies);
        foreach (var car in ride.Spawner.Enemies)
        {
            var (carLow, carHigh, carMiddle) = Shadow(car.Transform);
            Assert.InRange(carLow, 0f, 0.05f);
            Assert.InRange(carHigh, 0f, 0.05f);
            var box = car.GetComponent<BoxCollider>()!.Bounds;
            Assert.True(Vector2.Distance(carMiddle, new Vector2(box.Center.X, box.Center.Z)) < 0.1f, $"{car.GameObject.Name}: shadow at {carMiddle}, car at {box.Center}");
        }
    }
}
