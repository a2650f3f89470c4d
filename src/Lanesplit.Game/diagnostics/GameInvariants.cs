/*
 * Checks the running game after a frame and reports the first broken rule as a name and a message.
 * Check gathers the scene's objects into reused lists, then runs the rider, traffic, number,
 * listener and money checks in that order; each gives null when its rules hold, and the first
 * violation stops the rest. Only the money check compares with what it saw before, so one instance
 * should follow one game from frame to frame.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>One broken rule of the running game: which rule and what was seen.</summary>
public readonly record struct InvariantViolation(string Name, string Message)
{
    public override string ToString() => $"{Name}: {Message}";
}

/// <summary>The rules the running game must keep after every frame; <see cref="Check"/> names the first one broken.</summary>
/// <remarks>Read-only: checking never changes the game, so a checked run plays exactly as an unchecked one.</remarks>
public sealed class GameInvariants
{
    private static readonly float RoadLeft = Road.RiderLeft;
    private static readonly float RoadRight = Road.RiderRight;
    private const float LaneTolerance = 0.01f;

    private readonly List<Moto> _motos = new();
    private readonly List<Player> _players = new();
    private readonly List<Spawner> _spawners = new();
    private readonly List<CameraController> _rigs = new();
    private readonly List<RideTracker> _trackers = new();
    private readonly List<Enemy> _cars = new();
    private readonly List<Coin> _coins = new();
    /// <summary>
    /// One flag for each MotoEnum value 0 to 3, as the last CheckMoney saw it; a flag turning true
    /// counts as a purchase.
    /// </summary>
    private readonly bool[] _owned = new bool[4];
    /// <summary>
    /// int.MinValue means no money has been seen yet, so the first money check has nothing to
    /// compare with.
    /// </summary>
    private int _lastMoney = int.MinValue;

    /// <summary>Number of frames checked.</summary>
    public int FramesChecked { get; private set; }

    /// <summary>The first rule broken after this frame, or null when all hold.</summary>
    public InvariantViolation? Check(GameHost host)
    {
        FramesChecked++;
        Collect(host);
        // Range comparisons are false for a not-a-number value, so it passes the rider and traffic
        // checks and is caught by CheckFinite. When an earlier check reports, CheckMoney does not
        // run and keeps the values of an older frame.
        return CheckRider() ?? CheckTraffic() ?? CheckFinite() ?? CheckListeners() ?? CheckMoney();
    }

    private void Collect(GameHost host)
    {
        _motos.Clear(); _players.Clear(); _spawners.Clear(); _rigs.Clear(); _trackers.Clear(); _cars.Clear(); _coins.Clear();
        host.Objects.FindObjectsOfType(_motos);
        host.Objects.FindObjectsOfType(_players);
        host.Objects.FindObjectsOfType(_spawners);
        host.Objects.FindObjectsOfType(_rigs);
        host.Objects.FindObjectsOfType(_trackers);
        host.Objects.FindObjectsOfType(_cars);
        host.Objects.FindObjectsOfType(_coins);
    }

    private InvariantViolation? CheckRider()
    {
        foreach (var player in _players)
        {
            // Motorbikes already marked for destruction are left out, so one on its way out does
            // not count beside its successor.
            int instances = 0;
            foreach (var m in _motos)
                if (!m.GameObject.DestroyRequested && IsBelow(m.Transform, player.Transform)) instances++;
            if (player.HasHit && instances != 0)
                return new("motorbike-after-crash", $"{instances} motorbike instance(s) under the rider after a crash");
            if (Game.status == StatusEnum.Play && !player.HasHit && player.CurrentMoto is not null && instances != 1)
                return new("one-motorbike", $"{instances} motorbike instances under the rider while riding");
            // Outside play, or without a current motorbike, none or one passes here.
            if (instances > 1)
                return new("one-motorbike", $"{instances} motorbike instances under the rider");
            var p = player.Transform.Position;
            if (p.X < RoadLeft - 1e-3f || p.X > RoadRight + 1e-3f)
                return new("road-bounds", $"rider at x = {p.X:0.###}, outside {RoadLeft}..{RoadRight}");
            if (player.CurrentMoto is not null && !player.HasHit)
            {
                // A speed-up stage may lift the lower limit after the rider's update in the same frame.
                float slack = player.CurrentMoto.speedUpStep + 1e-3f;
                // The slack widens only the lower limit: with a minimum of 10 and a step of 2, a
                // speed of 8 passes and 7.9 does not.
                if (player.Speed > player.MaxSpeedLimit + 1e-3f || player.Speed < player.MinSpeedLimit - slack)
                    return new("rider-speed", $"rider speed {player.Speed:0.###} outside {player.MinSpeedLimit:0.###}..{player.MaxSpeedLimit:0.###}");
            }
        }
        return null;
    }

    private InvariantViolation? CheckTraffic()
    {
        var rails = Spawner.rails;
        bool anyTurning = false;
        foreach (var car in _cars)
        {
            if (car.GameObject.DestroyRequested) continue;
            // The lane is tested first because it indexes rails below.
            if (car.Pos < 0 || car.Pos > 2) return new("car-lane", $"car '{car.GameObject.Name}' in lane {car.Pos}");
            if (car.is_turning) anyTurning = true;
            else if (MathF.Abs(car.Transform.Position.X - rails[car.Pos]) > LaneTolerance)
                return new("car-lane", $"car '{car.GameObject.Name}' at x = {car.Transform.Position.X:0.###}, off lane {car.Pos} ({rails[car.Pos]}) while not turning");
            float v = car.translateDirection.Z;
            if (v < -1e-3f || v > Enemy.maxSpeed + 1e-3f)
                return new("car-speed", $"car '{car.GameObject.Name}' at speed {v:0.###}, outside 0..{Enemy.maxSpeed:0.###}");
        }
        // This works one way only: a turning car without the lock is not reported. Cars marked for
        // destruction were skipped above, so they cannot account for a held lock.
        if (Enemy.enemyTurning && !anyTurning)
            return new("overtake-lock", "the overtaking lock is held while no car is changing lanes");
        foreach (var s in _spawners)
        {
            if (s.Enemies.Count > s.maxEnemies) return new("car-count", $"{s.Enemies.Count} cars, more than {s.maxEnemies}");
            if (s.Items.Count > s.maxCoins) return new("coin-count", $"{s.Items.Count} coins, more than {s.maxCoins}");
        }
        return null;
    }

    private InvariantViolation? CheckFinite()
    {
        foreach (var p in _players)
        {
            if (!Finite(p.Transform.Position) || !Finite(p.Transform.EulerAngles)) return new("finite", "rider position or angle is not a number");
            if (!float.IsFinite(p.Speed)) return new("finite", "rider speed is not a number");
        }
        foreach (var c in _cars)
            if (!Finite(c.Transform.Position) || !Finite(c.translateDirection)) return new("finite", $"car '{c.GameObject.Name}' position or speed is not a number");
        foreach (var c in _coins)
            if (!Finite(c.Transform.Position)) return new("finite", "a coin's position is not a number");
        foreach (var r in _rigs)
            if (!Finite(r.Transform.Position)) return new("finite", "the camera rig's position is not a number");
        return null;
    }

    private InvariantViolation? CheckListeners()
    {
        int cars = 0;
        // A car marked for destruction but not yet destroyed still counts here, unlike in
        // CheckTraffic.
        foreach (var c in _cars) if (!c.IsDestroyed) cars++;
        // Each listener of the game is registered by a live object: three per rider and spawner, one per rig and car.
        int expected = 3 * _players.Count + 3 * _spawners.Count + _rigs.Count + _trackers.Count + cars;
        // The match is exact, so a listener left behind and one never registered both show. One
        // rider, spawner, rig and tracker with five cars give 3 + 3 + 1 + 1 + 5 = 13; a new kind
        // of listener needs its own term in the sum.
        int actual = Hermes.TotalListeners();
        if (actual != expected)
            return new("listeners", $"{actual} event listeners registered, the live objects account for {expected}");
        return null;
    }

    private InvariantViolation? CheckMoney()
    {
        int money = GamePrefs.Money;
        bool bought = false;
        for (int i = 0; i < _owned.Length; i++)
        {
            bool has = GamePrefs.GetMotoAvailable((MotoEnum)i);
            // A newly owned motorbike excuses a fall of any size: 3000 to 801 passes with a
            // purchase, and the price is not compared.
            if (has && !_owned[i] && _lastMoney != int.MinValue) bought = true;
            _owned[i] = has;
        }
        try
        {
            if (money < 0) return new("money", $"the saved money is {money}");
            if (GamePrefs.BestScore < 0 || GamePrefs.Score < 0) return new("scores", $"a saved score is below 0 ({GamePrefs.Score}, best {GamePrefs.BestScore})");
            if (_lastMoney != int.MinValue && money < _lastMoney && !bought)
                return new("money", $"the saved money fell from {_lastMoney} to {money} without a purchase");
            return null;
        }
        finally
        {
            // This runs on the violation returns too, so a fall is reported once and the next
            // check compares with the new amount.
            _lastMoney = money;
        }
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        // The climb starts at the parent, so a transform is not below itself, and goes up to the
        // root, so depth does not matter.
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
