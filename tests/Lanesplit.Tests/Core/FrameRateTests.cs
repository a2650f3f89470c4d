/*
 * Guards the game's movement and scoring against depending on the frame length. Ride plays one
 * script, timed in seconds, in a new world and returns score, sideways position and distance; the
 * test compares 30 and 144 frames a second with 60.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Core;

/// <summary>The same scripted ride at different frame rates goes as far and scores the same.</summary>
[Collection("GameState")]
public sealed class FrameRateTests
{
    private static (int Score, float X, double Distance) Ride(int fps)
    {
        using var world = new GameWorld();
        world.LoadGame(new GameConfig());
        var host = world.Host;
        float dt = 1f / fps;
        host.Step(dt);
        var spawner = host.FindObjectOfType<Spawner>()!;
        // Without traffic and coins nothing random can end the ride or add to the score.
        spawner.maxEnemies = 0;
        spawner.maxCoins = 0;
        var player = host.FindObjectOfType<Player>()!;
        // Straight to the ride, as the market's start would go.
        Hermes.Broadcast(HermesEvent.MotoSelected, (int)MotoEnum.Harley);
        PageManager.GoToPage(Page_E.InGamePage);
        double distance = 0;
        float lastZ = player.Transform.Position.Z;
        // When the road loops, the rider is set back by d, so the last position moves back too.
        // Going from 999 to 1001 with a loop of 1000 ends at 1: lastZ becomes -1 and the step
        // still counts as 2.
        Hermes.AddListener<float>(HermesEvent.LoopPointReached, d => lastZ -= d);
        host.PressKey(KeyCode.W);
        // The same 29.5 seconds at each rate: 885 frames at 30, 1770 at 60 and 4248 at 144.
        int frames = (int)Math.Round(29.5 * fps);
        for (int i = 0; i < frames; i++)
        {
            double t = i * (double)dt;
            // The window of half a frame either side picks the frame at 20 seconds, such as number
            // 1200 at 60 frames a second.
            if (Math.Abs(t - 20.0) < dt / 2) host.ReleaseKey(KeyCode.W);
            // Left for a while, right for a while, then straight.
            host.SetTilt(t < 4 ? 0f : t < 9 ? -0.3f : t < 16 ? 0.3f : t < 19 ? -0.2f : 0f);
            host.Step(dt);
            var z = player.Transform.Position.Z;
            distance += z - lastZ;
            lastZ = z;
        }
        // A ride that ended early would make the figures meaningless.
        Assert.Equal(StatusEnum.Play, Game.status);
        return (GamePrefs.Score, player.Transform.Position.X, distance);
    }

    [Fact]
    public void A_ride_at_30_60_and_144_frames_a_second_covers_the_same_distance_and_scores_the_same()
    {
        var at60 = Ride(60);
        // Rules out a ride that never got going, since equal zeros would pass the comparisons
        // below.
        Assert.True(at60.Score > 2000, $"score {at60.Score}");
        foreach (var fps in new[] { 30, 144 })
        {
            var r = Ride(fps);
            Assert.InRange(r.Distance, at60.Distance * 0.99, at60.Distance * 1.01);
            Assert.InRange(r.Score, at60.Score * 0.99, at60.Score * 1.01);
            // A fixed margin, because one per cent of a position near the middle would be almost
            // nothing.
            Assert.InRange(r.X, at60.X - 0.5f, at60.X + 0.5f);
        }
    }
}
