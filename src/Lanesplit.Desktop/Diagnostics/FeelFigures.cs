using System.Numerics;
using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Desktop.Diagnostics;

/// <summary>The ride's feel, measured on the real game scene through the code the ride itself runs.</summary>
internal sealed record FeelReport(
    double LaneChangeSlowest,
    double LaneChangeFastest,
    double ReactionSeconds,
    double InFrameCamera1,
    double InFrameCamera2,
    double IdleMedian,
    double IdleMax);

/// <summary>
/// Builds the "Game" scene in engine instances of its own (the player's saved game is never touched), rides it with
/// fixed steps and reads what the ride did: how long a full-tilt lane change takes, how soon a car in the lane is
/// seen before it is reached, how well each camera keeps the rider in its picture, and how soon a rider who never
/// touches anything meets a car.
/// </summary>
/// <remarks>It resets the game's shared state for every ride, so it runs after the game's own run is over.</remarks>
internal static class FeelFigures
{
    public const float Dt = 1f / 60f;

    /// <summary>The picture the rider must stay inside, in pixels.</summary>
    public const int PictureWidth = 480, PictureHeight = 800;

    /// <summary>The road's edges, which the rider is held between.</summary>
    public const float RoadLeft = -11f, RoadRight = 9f;

    /// <summary>How many seeded idle rides the crash figures are taken over.</summary>
    public const int IdleSeeds = 20;

    /// <summary>An idle ride that meets no car in this long counts as this long.</summary>
    public const float IdleLimitSeconds = 120f;

    /// <summary>How much of a car's colour the haze may have taken for it still to count as seen clearly.</summary>
    public const float ClearFog = 0.5f;

    public static FeelReport Compute()
    {
        var (slow, fast) = LaneChangeSeconds();
        // The bound holds for every bike, so the figure is the worst bike's median.
        double median = 0, max = 0;
        foreach (var bike in Enum.GetValues<MotoEnum>())
        {
            var idle = IdleSecondsToCrash(bike);
            median = Math.Max(median, Median(idle));
            max = Math.Max(max, Max(idle));
        }
        return new FeelReport(slow, fast, ReactionSeconds(), RiderInFrame(1), RiderInFrame(2), median, max);
    }

    /// <summary>One fresh game scene with a ride under way on <paramref name="bike"/>; traffic only when asked.</summary>
    internal sealed class Ride : IDisposable
    {
        private readonly AdsSdk _ads;

        public Ride(MotoEnum bike, int seed = 1, bool traffic = false)
        {
            var store = new MemorySettingsStore();
            GameStatics.Reset(store);
            // No ad ever fills: nothing but the ride is measured.
            _ads = new AdsSdk(new AdNetworkSettings { FillRate = 0 }, new ManualTimeSource());
            AdsController.Network = _ => _ads;
            Host = new GameHost(store, seed: seed);
            Host.App.ScreenWidth = PictureWidth;
            Host.App.ScreenHeight = PictureHeight;
            GameScenes.RegisterAll(Host, new GameConfig());
            Host.Scenes.LoadNow(GameScenes.Game);
            Player = Host.FindObjectOfType<Player>()!;
            Spawner = Host.FindObjectOfType<Spawner>()!;
            Rig = Host.FindObjectOfType<CameraController>()!;
            if (!traffic) Spawner.maxEnemies = 0;
            Host.Step(Dt);
            // As the market's start button does it.
            Hermes.Broadcast<int>(HermesEvent.MotoSelected, (int)bike);
            PageManager.GoToPage(Page_E.InGamePage);
            Host.Step(Dt);
            StartTime = Host.Time.TimeAsDouble;
        }

        public GameHost Host { get; }
        public Player Player { get; }
        public Spawner Spawner { get; }
        public CameraController Rig { get; }
        public double StartTime { get; }

        public void Step() => Host.Step(Dt);

        /// <summary>Applies every speed-up stage a run can have and holds the throttle until the top speed.</summary>
        public void ToTopSpeed()
        {
            for (int i = 0; i < Player.countSpeedUpStage; i++) Player.SpeedUp();
            Player.SpeedPressed = true;
            for (int i = 0; i < 60 * 60 && Player.Speed < Player.MaxSpeedLimit; i++) Step();
        }

        public void Dispose()
        {
            _ads.Dispose();
            GameStatics.Reset(new MemorySettingsStore());
        }
    }

    /// <summary>The bike with the lowest starting speed and the one with the highest top speed, from the scene's templates.</summary>
    public static (MotoEnum Slowest, MotoEnum Fastest) SpeedEnds()
    {
        using var ride = new Ride(MotoEnum.Harley);
        var motos = ride.Player.motos!;
        int slow = 0, fast = 0;
        for (int i = 1; i < motos.Length; i++)
        {
            if (motos[i].minSpeed < motos[slow].minSpeed) slow = i;
            if (motos[i].maxSpeed > motos[fast].maxSpeed) fast = i;
        }
        return ((MotoEnum)slow, (MotoEnum)fast);
    }

    /// <summary>Seconds from one lane's centre to the next one's with the arrow key held, on the slowest bike at its
    /// starting speed and on the fastest at its top speed after the last stage.</summary>
    public static (double Slowest, double Fastest) LaneChangeSeconds()
    {
        var (slow, fast) = SpeedEnds();
        return (LaneChange(slow, top: false), LaneChange(fast, top: true));
    }

    /// <summary>Seconds from one lane's centre to the next with full tilt: the arrow key held (with its easing), or
    /// with <paramref name="stick"/> a stick pushed fully over at once.</summary>
    public static double LaneChange(MotoEnum bike, bool top, bool stick = false)
    {
        using var ride = new Ride(bike);
        if (top) ride.ToTopSpeed();
        var lanes = Spawner.rails;
        float from = ride.Player.Transform.Position.X;
        // The next lane over to the right of the starting one.
        float to = from;
        for (int i = 0; i < lanes.Length; i++)
            if (lanes[i] > from + 0.5f) { to = lanes[i]; break; }
        float tilt = 0f;
        int frames = 0;
        while (ride.Player.Transform.Position.X < to && frames < 60 * 30)
        {
            tilt = stick ? DesktopInput.Tilt(1f, 0f, false, false, 0f, PictureWidth) : DesktopInput.EaseKeyTilt(tilt, left: false, right: true, Dt);
            ride.Host.Input.Acceleration = ride.Host.Input.Acceleration with { X = tilt };
            ride.Step();
            frames++;
        }
        return frames * (double)Dt;
    }

    /// <summary>
    /// The least time, over a ride at the top speed after the last stage on the fastest bike, between a car being
    /// seen clearly (placed, inside the far clip and no more than half hidden by the haze, for either camera) and the
    /// rider reaching it if it stayed in its lane.
    /// </summary>
    public static double ReactionSeconds(float rideSeconds = 40f)
    {
        var (_, fast) = SpeedEnds();
        using var ride = new Ride(fast, seed: 7, traffic: true);
        // The rider passes through the traffic untouched, so the ride goes on at the top speed.
        ride.Player.GetComponent<Collider>()!.Enabled = false;
        ride.ToTopSpeed();
        var seen = new HashSet<Enemy>();
        double least = double.PositiveInfinity;
        for (int f = 0; f < rideSeconds / Dt; f++)
        {
            ride.Step();
            var rider = ride.Player.Transform.Position;
            float speed = ride.Player.Speed;
            foreach (var car in ride.Spawner.Enemies)
            {
                if (!seen.Add(car)) continue;
                // The first frame a car is on the road: from then on it only comes nearer and clearer.
                float ahead = car.Transform.Position.Z - rider.Z;
                float closing = speed - car.translateDirection.Z;
                if (closing <= 0f || ahead <= 0f) continue;
                float clear = Math.Min(ahead, Math.Min(ClearAhead(ride.Rig.Camera1!, rider), ClearAhead(ride.Rig.Camera2!, rider)));
                least = Math.Min(least, clear / closing);
            }
        }
        return least;
    }

    /// <summary>How far ahead of the rider a car on the road is first seen clearly through a camera.</summary>
    private static float ClearAhead(Camera camera, Vector3 rider)
    {
        float behind = rider.Z - camera.Transform.Position.Z;
        float clearFromEye = camera.FogEnd > camera.FogStart ? camera.FogStart + ClearFog * (camera.FogEnd - camera.FogStart) : float.PositiveInfinity;
        // Distances along the road are close enough to those from the eye this far out.
        return Math.Min(clearFromEye, camera.FarClipPlane) - behind;
    }

    /// <summary>
    /// The smallest margin, in pixels of a 480 x 800 picture, between the rider with its bike and the picture's edges,
    /// for one camera over every x the road allows at the lowest and the highest speed of every bike; negative when
    /// some of it leaves the picture.
    /// </summary>
    public static double RiderInFrame(int cameraNumber) => RiderInFrameSweep(cameraNumber).Margin;

    /// <summary>The margin of <see cref="RiderInFrame"/>, and the largest share of the picture's height above the
    /// horizon (the sky) seen on the way.</summary>
    public static (double Margin, double SkyShare) RiderInFrameSweep(int cameraNumber)
    {
        double margin = double.PositiveInfinity, sky = 0;
        foreach (var bike in Enum.GetValues<MotoEnum>())
        {
            using var ride = new Ride(bike);
            if (CameraController.CurrentCamera != cameraNumber) Hermes.Broadcast(HermesEvent.SwitchCamera);
            var camera = cameraNumber == 1 ? ride.Rig.Camera1! : ride.Rig.Camera2!;
            foreach (bool fast in new[] { false, true })
            {
                ride.Player.SpeedPressed = fast;
                // Long enough for the speed to settle and the camera's pitch to ease to its target for it.
                for (int i = 0; i < 20 * 60; i++) ride.Step();
                for (float x = RoadLeft; x <= RoadRight + 1e-3f; x += 0.5f)
                {
                    var p = ride.Player.Transform.Position;
                    ride.Player.Transform.Position = new Vector3(x, p.Y, p.Z);
                    ride.Host.Physics.ResetSweep(ride.Player.GameObject);
                    ride.Step();
                    margin = Math.Min(margin, Margin(camera, ride.Player.Transform));
                    var far = ride.Player.Transform.Position + new Vector3(0f, 0f, 100000f);
                    far.Y = 0f;
                    sky = Math.Max(sky, Math.Clamp(camera.WorldToViewportPoint(far, PictureWidth / (float)PictureHeight).Y, 0f, 1f));
                }
            }
        }
        return (margin, sky);
    }

    /// <summary>The least distance, in pixels, from any corner of the rider's drawn parts to the picture's edges.</summary>
    private static double Margin(Camera camera, Transform rider)
    {
        float aspect = PictureWidth / (float)PictureHeight;
        double least = double.PositiveInfinity;
        var filters = new List<MeshFilter>();
        rider.GameObject.GetComponentsInChildren(filters);
        foreach (var filter in filters)
        {
            if (filter.Mesh is not { } mesh || mesh.Vertices.Length == 0) continue;
            var world = WorldMatrix(filter.Transform);
            var b = mesh.LocalBounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3(
                    (c & 1) == 0 ? b.Min.X : b.Max.X,
                    (c & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var v = camera.WorldToViewportPoint(Vector3.Transform(corner, world), aspect);
                if (v.Z <= camera.NearClipPlane) return -PictureHeight;
                double px = v.X * PictureWidth, py = v.Y * PictureHeight;
                least = Math.Min(least, Math.Min(Math.Min(px, PictureWidth - px), Math.Min(py, PictureHeight - py)));
            }
        }
        return least;
    }

    private static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var at = t; at is not null; at = at.Parent)
            m *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        return m;
    }

    /// <summary>
    /// The longest time a car just passed hides the middle of the rider from a camera: the largest car of the
    /// traffic is put beside the rider, as close as it can be without touching, on either side, with the rider on
    /// every lane and at both road edges, and slid back from the rider to behind the camera; the length of road over
    /// which it stands between the camera and the rider is turned into time at the slowest closing speed an idle
    /// rider passes cars with (the slowest bike's lowest speed against the fastest cruising car).
    /// </summary>
    public static double LongestHiddenSeconds(int cameraNumber)
    {
        var (slow, _) = SpeedEnds();
        using var ride = new Ride(slow);
        if (CameraController.CurrentCamera != cameraNumber) Hermes.Broadcast(HermesEvent.SwitchCamera);
        var camera = cameraNumber == 1 ? ride.Rig.Camera1! : ride.Rig.Camera2!;
        Vector3 car = Vector3.Zero;
        foreach (var template in ride.Spawner.enemiesPrefab)
        {
            var size = template.GetComponent<BoxCollider>()!.Size;
            if (size.X * size.Y * size.Z > car.X * car.Y * car.Z) car = size;
        }
        var riderBox = ride.Player.GetComponent<BoxCollider>()!;
        float riderHalf = riderBox.Size.X * 0.5f;
        float fastestCar = Enemy.minSpeed + 0.8f * (Enemy.maxSpeed - Enemy.minSpeed);
        float closing = ride.Player.Speed - fastestCar;
        if (closing <= 0f) return double.PositiveInfinity;

        var xs = new List<float> { RoadLeft, RoadRight };
        xs.AddRange(Spawner.rails);
        double longest = 0;
        foreach (float x in xs)
        {
            var p = ride.Player.Transform.Position;
            ride.Player.Transform.Position = new Vector3(x, p.Y, p.Z);
            ride.Host.Physics.ResetSweep(ride.Player.GameObject);
            ride.Step();
            var rider = ride.Player.Transform.Position;
            var target = rider + riderBox.Center;
            var eye = camera.Transform.Position;
            foreach (float side in new[] { -1f, 1f })
            {
                float carX = x + side * (riderHalf + car.X * 0.5f + 0.05f);
                float hidden = 0f, step = 0.1f;
                // The car's middle from level with the rider back to one car length behind the camera.
                for (float z = rider.Z; z >= eye.Z - car.Z; z -= step)
                {
                    var min = new Vector3(carX - car.X * 0.5f, 0f, z - car.Z * 0.5f);
                    var max = new Vector3(carX + car.X * 0.5f, car.Y, z + car.Z * 0.5f);
                    if (SegmentHitsBox(eye, target, min, max)) hidden += step;
                }
                longest = Math.Max(longest, hidden / closing);
            }
        }
        return longest;
    }

    private static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        var d = to - from;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / v, b = (hi - o) / v;
            if (a > b) (a, b) = (b, a);
            t0 = Math.Max(t0, a);
            t1 = Math.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Seconds of game time from the start of a ride to its first crash for a rider who never touches the
    /// throttle or the steering, over <see cref="IdleSeeds"/> seeds.</summary>
    public static double[] IdleSecondsToCrash(MotoEnum? only = null)
    {
        var results = new List<double>();
        foreach (var bike in Enum.GetValues<MotoEnum>())
        {
            if (only is { } o && o != bike) continue;
            for (int seed = 1; seed <= IdleSeeds; seed++) results.Add(IdleRide(bike, seed));
        }
        return results.ToArray();
    }

    public static double IdleRide(MotoEnum bike, int seed)
    {
        using var ride = new Ride(bike, seed, traffic: true);
        for (int f = 0; f < IdleLimitSeconds / Dt && !ride.Player.HasHit; f++) ride.Step();
        return ride.Host.Time.TimeAsDouble - ride.StartTime;
    }

    public static double Median(double[] values)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static double Max(double[] values)
    {
        double m = double.NegativeInfinity;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }
}
