using System.Numerics;

namespace Lanesplit.Engine.Tests;

/// <summary>Writes every report its object receives into a log the whole world shares, in the order they came.</summary>
public sealed class SharedReportLog : Component
{
    public List<string>? Log;

    protected override void OnCollisionEnter(Collision collision) =>
        Log?.Add($"frame {Host.Time.FrameCount}: {GameObject.Name} hit {collision.GameObject.Name}");

    protected override void OnTriggerEnter(Collider other) =>
        Log?.Add($"frame {Host.Time.FrameCount}: {GameObject.Name} entered {other.GameObject.Name}");
}

/// <summary>The physics' broad phase (colliders filed along the road, sort and sweep for contacts) against the
/// plain scan of every collider and every pair: two worlds built and moved alike from one seed, one with each,
/// must give the very same ray hits and the very same reports in the same order.</summary>
public class BroadPhaseTests
{
    private const float Dt = 1f / 60f;

    /// <summary>One world of thousands of boxes along a long road, driven by its own generator.</summary>
    private sealed class World : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly List<string> Reports = new();
        public readonly List<GameObject> Objects = new();
        private readonly Random _random;
        private int _made;

        public World(int seed, bool broadPhase, int boxes)
        {
            _random = new Random(seed);
            Host.Physics.UseBroadPhase = broadPhase;
            for (int i = 0; i < boxes; i++) Objects.Add(MakeBox());
            // A few that no bin holds: a box as long as the road, one far out, one parented under a moving car.
            Objects.Add(MakeBox(new Vector3(0f, -1f, 2000f), new Vector3(40f, 1f, 4000f)));
            Objects.Add(MakeBox(new Vector3(0f, 0f, 3e8f), new Vector3(4f)));
            var parent = Objects[0];
            var child = MakeBox(parent.Transform.Position + new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 3f));
            child.Transform.SetParent(parent.Transform);
            Objects.Add(child);
        }

        public void Dispose() => Host.Dispose();

        private float Range(float low, float high) => low + (float)_random.NextDouble() * (high - low);

        private GameObject MakeBox() =>
            MakeBox(new Vector3(Range(-12f, 12f), Range(-1f, 3f), Range(-200f, 4000f)),
                new Vector3(Range(0.2f, 4f), Range(0.2f, 3f), Range(0.2f, 14f)));

        private GameObject MakeBox(Vector3 position, Vector3 size)
        {
            var obj = new GameObject(Host, $"box{_made++}") { Layer = _random.Next(0, 4) };
            obj.Transform.Position = position;
            int kind = _random.Next(0, 8);
            if (kind < 3)
            {
                var rb = obj.AddComponent<Rigidbody>();
                // Some are driven by the world, some fall and drift by themselves.
                rb.IsKinematic = kind < 2;
                rb.UseGravity = kind == 2 && _random.Next(0, 2) == 0;
                rb.Velocity = new Vector3(Range(-3f, 3f), 0f, Range(-60f, 60f));
            }
            if (_random.Next(0, 6) == 0) obj.Transform.EulerAngles = new Vector3(0f, Range(0f, 360f), 0f);
            if (_random.Next(0, 10) == 0) obj.Transform.LocalScale = new Vector3(Range(0.5f, 2f));
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = _random.Next(0, 4) == 0 ? new Vector3(0f, Range(0f, 1f), Range(-2f, 2f)) : Vector3.Zero;
            box.IsTrigger = _random.Next(0, 4) == 0;
            obj.AddComponent<SharedReportLog>().Log = Reports;
            return obj;
        }

        /// <summary>What a frame of the game might do to its colliders: drive cars on, send some far ahead in one
        /// go, resize, switch off and on, destroy and make new ones.</summary>
        public void Shake()
        {
            int moves = _random.Next(20, 200);
            for (int m = 0; m < moves; m++)
            {
                var obj = Objects[_random.Next(Objects.Count)];
                if (obj.IsDestroyed) continue;
                var t = obj.Transform;
                switch (_random.Next(0, 12))
                {
                    case 0:
                        t.Position += new Vector3(0f, 0f, Range(-400f, 400f));
                        if (_random.Next(0, 2) == 0) Host.Physics.ResetSweep(obj);
                        break;
                    case 1:
                        if (obj.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(Range(0.2f, 4f), Range(0.2f, 3f), Range(0.2f, 30f));
                        break;
                    case 2: obj.SetActive(!obj.ActiveSelf); break;
                    case 3:
                        if (obj.GetComponent<BoxCollider>() is { } c) c.Enabled = !c.Enabled;
                        break;
                    case 4:
                        Host.Destroy(obj);
                        Objects.Add(MakeBox());
                        break;
                    case 5: t.EulerAngles = new Vector3(0f, Range(0f, 360f), 0f); break;
                    default: t.Position += new Vector3(Range(-0.5f, 0.5f), 0f, Range(-3f, 3f)); break;
                }
            }
        }

        /// <summary>Rays as the cars cast them (along the road, a few car lengths) and some that are not.</summary>
        public (Vector3 Origin, Vector3 Direction, float Length, int Mask) NextRay()
        {
            var origin = new Vector3(Range(-14f, 14f), Range(-1f, 3f), Range(-250f, 4050f));
            int kind = _random.Next(0, 10);
            // Often from the very place of a box, as a car's ray starts from the car.
            if (kind < 3 && Objects[_random.Next(Objects.Count)] is { IsDestroyed: false } near) origin = near.Transform.Position;
            Vector3 direction = kind switch
            {
                < 6 => new Vector3(0f, 0f, _random.Next(0, 2) == 0 ? 1f : -1f),
                6 => new Vector3(Range(-1f, 1f), 0f, 0f),
                7 => new Vector3(1f, 0f, 1e-7f),
                _ => new Vector3(Range(-1f, 1f), Range(-0.2f, 0.2f), Range(-1f, 1f)),
            };
            float length = _random.Next(0, 20) switch
            {
                0 => float.PositiveInfinity,
                1 => 5000f,
                2 => 0f,
                _ => Range(1f, 120f),
            };
            int mask = _random.Next(0, 3) == 0 ? ~0 : _random.Next(1, 16);
            return (origin, direction, length, mask);
        }
    }

    private static string Describe(bool found, RaycastHit hit) =>
        found
            ? $"{hit.Collider.GameObject.Name} at {BitConverter.SingleToInt32Bits(hit.Distance)} ({hit.Point.X:R}, {hit.Point.Y:R}, {hit.Point.Z:R})"
            : "nothing";

    [Theory]
    [InlineData(1, 2000)]
    [InlineData(2, 3000)]
    [InlineData(3, 300)]
    public void The_broad_phase_finds_exactly_what_the_full_scan_finds(int seed, int boxes)
    {
        using var broad = new World(seed, broadPhase: true, boxes);
        using var full = new World(seed, broadPhase: false, boxes);
        int hits = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            broad.Shake();
            full.Shake();
            broad.Host.Step(Dt);
            full.Host.Step(Dt);
            Assert.Equal(full.Reports, broad.Reports);
            for (int r = 0; r < 150; r++)
            {
                // Cars move and cast in turn within one frame, so queries come between moves as well.
                if (r % 30 == 29)
                {
                    broad.Shake();
                    full.Shake();
                }
                var ray = broad.NextRay();
                Assert.Equal(ray, full.NextRay());
                bool a = broad.Host.Physics.Raycast(ray.Origin, ray.Direction, out var hitA, ray.Length, ray.Mask);
                bool b = full.Host.Physics.Raycast(ray.Origin, ray.Direction, out var hitB, ray.Length, ray.Mask);
                Assert.True(Describe(b, hitB) == Describe(a, hitA), $"frame {frame}, ray {ray}: full scan {Describe(b, hitB)}, broad phase {Describe(a, hitA)}");
                if (a) hits++;
            }
        }
        // The worlds are busy enough to mean something: plenty of hits and reports to compare.
        Assert.True(hits > 500, $"only {hits} hits");
        Assert.True(broad.Reports.Count > 100, $"only {broad.Reports.Count} reports");
        Assert.Equal(full.Host.Physics.TouchingPairCount, broad.Host.Physics.TouchingPairCount);
    }
}
