/*
 * Checks that InvariantWatch notices each kind of broken game state and lets lawful changes pass.
 * Riding brings a real game to the point where the rider is under way, and each test then attaches
 * a watch to it. The theory takes a fault from Faults and has Saboteur apply it inside a frame;
 * the last test changes the money between frames.
 */
using System.Numerics;
using Lanesplit.Desktop.Diagnostics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Core;

/// <summary>Each rule of the invariant check, broken on purpose in a real ride, stops the run with its name.</summary>
[Collection("GameState")]
public sealed class InvariantTests
{
    /// <summary>
    /// Gives a host with the ride already going for 120 frames, so that there is a rider, and a car
    /// for the lane fault to move.
    /// </summary>
    private static GameHost Riding()
    {
        var world = new GameWorld();
        world.LoadGame(new GameConfig());
        var host = world.Host;
        host.Step(1 / 60f);
        Hermes.Broadcast(HermesEvent.MotoSelected, (int)MotoEnum.Harley);
        PageManager.GoToPage(Page_E.InGamePage);
        host.Run(120);
        return host;
    }

    /// <summary>
    /// Pairs the name the watch must report with the action that breaks that rule. The actions need
    /// a running ride, as some look up the rider or a car and would fail without one.
    /// </summary>
    public static TheoryData<string, Action<GameHost>> Faults => new()
    {
        { "money", _ => GamePrefs.Money = -5 },
        { "listeners", _ => Hermes.AddListener<float>(HermesEvent.LoopPointReached, _ => { }) },
        { "road-bounds", h => h.FindObjectOfType<Player>()!.Transform.Position = new Vector3(-30f, 0f, 40f) },
        { "overtake-lock", _ => Enemy.enemyTurning = true },
        { "car-lane", h => { var car = h.FindObjectOfType<Enemy>()!; car.Transform.Position += new Vector3(1.5f, 0f, 0f); } },
        { "rider-speed", h => h.FindObjectOfType<Player>()!.Speed = 10_000f },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_rule_stops_the_run_with_its_name_and_a_message(string rule, Action<GameHost> breakIt)
    {
        var host = Riding();
        var watch = new InvariantWatch(host);
        // Thirty untouched frames must pass first, or a false alarm could be taken for the planted
        // fault.
        host.Run(30);
        Assert.False(watch.Broken, watch.First?.ToString());
        // The fault is made late in a frame, after the game's own updates that would mend some of them.
        var saboteur = new GameObject(host, "saboteur").AddComponent<Saboteur>();
        saboteur.fault = breakIt;
        // The fault goes in late in the first frame; the second gives the watch a whole frame that
        // starts with the state already broken.
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        Assert.True(watch.Broken);
        Assert.Equal(rule, watch.First!.Value.Name);
        Assert.False(string.IsNullOrWhiteSpace(watch.First!.Value.Message));
        // One violation after both frames: a fault that lasts is not counted again.
        Assert.Equal(1, watch.Violations);
    }

    private sealed class Saboteur : Component
    {
        public Action<GameHost>? fault;

        protected internal override void LateUpdate()
        {
            fault?.Invoke(Host);
            // Cleared so that the fault happens once; run again, the lane fault would push the car
            // a further 1.5 sideways.
            fault = null;
        }
    }

    [Fact]
    public void A_purchase_may_lower_the_money_but_nothing_else_may()
    {
        var host = Riding();
        GamePrefs.Money = 5000;
        // Made after the money is set, so the watch starts from 5000 and the step below passes
        // with nothing changed.
        var watch = new InvariantWatch(host);
        host.Step(1 / 60f);
        // The price and the new motorbike arrive between the same two frames, so the watch sees
        // the drop to 2801 together with its reason.
        GamePrefs.Money = 5000 - 2199;
        GamePrefs.SetMotoAvailable(MotoEnum.Cross);
        host.Step(1 / 60f);
        Assert.False(watch.Broken, watch.First?.ToString());
        // A fall from 2801 to 100 with no new motorbike is the forbidden case.
        GamePrefs.Money = 100;
        host.Step(1 / 60f);
        Assert.Equal("money", watch.First!.Value.Name);
    }
}
