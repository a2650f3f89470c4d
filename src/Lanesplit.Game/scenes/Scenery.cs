using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The road the rider rides on and everything beside it, built in chunks along z.</summary>
/// <remarks>
/// Every placement is drawn from a hash of its z brought into one loop period, and every spacing divides both the
/// chunk length and the period, so the road at z and at z + <see cref="RiderSceneBuilder.LoopZ"/> is the same
/// picture and the loop point's jump back is never seen. Each chunk is one mesh for what stands far out (buildings,
/// hills, fields, clouds), and the road itself with everything low beside it is cut into strips, one mesh each; what
/// glows (lamps, reflectors, clouds) is drawn with what it stands in, and each mesh is in parts that a narrow view
/// takes in or leaves out on their own (see <see cref="Mesh.Parts"/>).
/// </remarks>
internal static class Scenery
{
    private const float Period = RiderSceneBuilder.LoopZ;

    // Cross-section of the road (x), from the road's own edges: a shoulder 3 wide, the guard rail just inside its
    // outer edge, the edge lines just inside the asphalt and the lane lines halfway between lane centres.
    private static readonly float AsphaltLeft = Road.AsphaltLeft;
    private static readonly float AsphaltRight = Road.AsphaltRight;
    private static readonly float ShoulderLeft = AsphaltLeft - 3f;
    private static readonly float ShoulderRight = AsphaltRight + 3f;
    private static readonly float RailLeft = ShoulderLeft + 0.3f;
    private static readonly float RailRight = ShoulderRight - 0.3f;
    private const float LineHalfWidth = 0.15f;

    // What stands beside the road (rails, lamps, bushes, grass) reaches out to these; the trees and the grass beyond
    // them are out of a tall, narrow view until some 55 units ahead (see Strips).
    private static readonly float BandLeft = ShoulderLeft - 4.5f;
    private static readonly float BandRight = ShoulderRight + 4.5f;

    /// <summary>The nearest row of trees beside the road stands within this of the road's middle, the rows further out
    /// beyond it; the grass is cut there too.</summary>
    private const float RowsApart = 30f;

    /// <summary>What stands far out in a chunk (fields, buildings, hills, clouds) is cut into pieces this long on
    /// either side of the road: a tall, narrow view takes in none of it short of some 140 units ahead.</summary>
    internal const float PieceLength = 50f;

    private static readonly Color32 Asphalt = new(78, 80, 88);
    // Paler than the road, so a patch never reads as a shadow lying beside a car.
    private static readonly Color32 AsphaltPatch = new(92, 94, 101);

    /// <summary>The middle and the rim of the shadows under the cars and the motorbikes.</summary>
    public static readonly Color32 ShadowCore = new(38, 39, 44), ShadowRim = new(56, 58, 64);
    private static readonly Color32 LinePaint = new(240, 240, 230);
    private static readonly Color32 EdgePaint = new(250, 214, 60);
    private static readonly Color32 Shoulder = new(150, 146, 136);
    private static readonly Color32 Kerb = new(200, 198, 190);
    private static readonly Color32 Grass = new(98, 162, 72);
    private static readonly Color32 GrassDark = new(82, 142, 60);
    private static readonly Color32 RailSteel = new(196, 202, 210);
    private static readonly Color32 RailPost = new(120, 124, 132);
    private static readonly Color32 Reflector = new(255, 150, 30);
    private static readonly Color32 Trunk = new(112, 78, 48);
    private static readonly Color32 LampPole = new(150, 154, 162);
    private static readonly Color32 LampGlow = new(255, 246, 200);

    /// <summary>The lowest of the ground: the fields far out (the grass lies a little higher, the road higher still).</summary>
    internal const float LowestGround = -0.03f;

    /// <summary>Length of the roadside strips: everything low beside the road is cut into pieces this long.</summary>
    /// <remarks>Low things far off are lost in the haze, and a short strip that lies wholly in it can be left out
    /// of the picture; a long one would still be drawn whole while its near end is in view.</remarks>
    internal const float StripLength = 50f;

    /// <summary>A roadside strip is drawn as its stand-in (see <see cref="DistantStandIn"/>) once one unit at its near
    /// end spans this many pixels or fewer: some 100 units out in a window 800 pixels tall, more in a taller one.</summary>
    internal const float FarUnitPixels = 6.65f;

    /// <summary>A strip's stand-in has one of its own, lighter still, drawn once one unit at the strip's near end spans
    /// this many pixels or fewer: some 125 units out in a window 800 pixels tall, where a trunk or a lamp's pole is two
    /// or three pixels wide, a post under the rail less than one.</summary>
    internal const float FartherUnitPixels = 5.3f;

    /// <summary>A post's sides and top (not the face it turns to the eye) are drawn only where one unit at them spans
    /// more than this many pixels: some 74 units out in a window 800 pixels tall. Further off, as the cameras see them
    /// from over the road, they are slivers under half a pixel wide beside the front face.</summary>
    internal const float PostDetailPixels = 9f;

    /// <summary>A strip's stand-ins are made for eyes at least this far short of the strip's start, over the road.</summary>
    internal const float FarEyesShort = 50f;

    // Faces round a tree's crown or a bush in a stand-in.
    private const int FarRound = 4;

    /// <summary>Where the game's cameras may be: over the road and its shoulders, anywhere along it, from just above
    /// the ground to high over it (they ride behind the rider, shaken a little at a crash).</summary>
    internal static readonly Bounds RoadEyes = Bounds.FromMinMax(
        new Vector3(ShoulderLeft, 0.3f, -100_000f), new Vector3(ShoulderRight, 40f, 100_000f));

    /// <summary>How the game's cameras look (see <see cref="MeshBuilder.SightDegrees"/>): ahead along the road, tipped
    /// down by at most 20 degrees and never turned, each taking in at most some 51 degrees from its middle (a view 62
    /// degrees tall, even in a window as wide as 16:9 with the view not cropped to the game's shape). What faces
    /// straight ahead, the backs of the buildings, posts and bushes, is seen only by an eye past it, looking away.</summary>
    internal const float RoadSightDegrees = 72f;

    /// <summary>Builds the road from <paramref name="from"/> to <paramref name="to"/> in chunks of
    /// <paramref name="chunk"/> units under one "Road" object.</summary>
    /// <remarks>Each chunk holds the fields, the buildings and the hills, which show above the haze, and under it
    /// its roadside strips: the road and the grass, rails, lamps, trees and bushes, each strip one mesh whose lamps'
    /// and reflectors' faces glow (see <see cref="MeshBuilder.ToMesh(string, MeshBuilder)"/>).</remarks>
    public static GameObject BuildRoad(GameHost host, Material lit, float from, float to, float chunk)
    {
        var road = new GameObject(host, "Road");
        // The meshes are pure data; where they were made ahead (see MakeRoadAhead), the build only places them.
        foreach (var c in RoadAhead.Take(from, to, chunk) ?? MakeRoad(from, to, chunk))
        {
            var obj = MeshBuilder.Place(host, c.Name, road.Transform, c.Mesh, lit);
            for (int i = 0; i < c.Strips.Length; i++) MeshBuilder.Place(host, c.Strips[i].Name, obj.Transform, c.Strips[i].Mesh, lit);
        }
        return road;
    }

    /// <summary>One chunk of the road as meshes: its own (the clouds in it glowing), and its roadside strips'.</summary>
    internal sealed record RoadChunk(string Name, Mesh Mesh, RoadStrip[] Strips);

    /// <summary>One roadside strip as meshes.</summary>
    internal sealed record RoadStrip(string Name, Mesh Mesh);

    /// <summary>The road's meshes from <paramref name="from"/> to <paramref name="to"/>, chunk by chunk: data only, made
    /// without an engine instance, so it may be done on any thread.</summary>
    internal static List<RoadChunk> MakeRoad(float from, float to, float chunk)
    {
        var chunks = new List<RoadChunk>();
        // One set of builders serves every chunk: each mesh takes a copy of what its builder holds, and the builders'
        // room, grown on the first chunk, is used again for the next instead of being grown anew (the road is most
        // of what the game allocates while it starts).
        // Every face is made for the eyes the game's cameras look from, so none that all of them see from behind is
        // sent to the drawing only to be dropped there.
        var pieces = new Pieces();
        var side = new Strips();
        for (float z0 = from; z0 < to; z0 += chunk)
        {
            float z1 = Math.Min(z0 + chunk, to);
            pieces.Reset(z0, z1);
            side.Reset(z0, z1);
            // The roadside three times: as it is drawn near, as its stand-ins for afar, and as theirs for further off.
            foreach (var reach in stackalloc[] { Reach.Near, Reach.Far, Reach.Farther })
            {
                side.Reach = reach;
                Surface(side, reach == Reach.Near ? pieces : null, z0, z1);
                Rails(side, z0, z1);
                Lamps(side, z0, z1);
                Trees(side, z0, z1);
            }
            Buildings(pieces, z0, z1);
            Hills(pieces, z0, z1);
            Clouds(pieces, z0, z1);
            var strips = new RoadStrip[side.Count];
            for (int i = 0; i < side.Count; i++)
            {
                string name = $"Roadside {side.Start(i):0}";
                var eyes = side.FarEyes(i);
                var mesh = side.NearMesh(i, name);
                var far = side.FarMesh(i, name + " far");
                far.Distant = new DistantStandIn(side.FartherMesh(i, name + " farther"), eyes, FartherUnitPixels);
                mesh.Distant = new DistantStandIn(far, eyes, FarUnitPixels);
                strips[i] = new RoadStrip(name, mesh);
            }
            string chunkName = $"Road {z0:0}";
            chunks.Add(new RoadChunk(chunkName, pieces.ToMesh(chunkName), strips));
        }
        return chunks;
    }

    /// <summary>Starts making the road's meshes on a worker thread, for the next road built with the same reach (the
    /// game scene's, say, while the window opens); returns at once.</summary>
    public static void MakeRoadAhead(float from, float to, float chunk) => RoadAhead.Start(from, to, chunk);

    /// <summary>A road being made ahead, handed to the one build that asks for the same reach, and to no other.</summary>
    private static class RoadAhead
    {
        private static readonly Lock s_lock = new();
        private static (float From, float To, float Chunk, Task<List<RoadChunk>> Made)? s_pending;

        public static void Start(float from, float to, float chunk)
        {
            lock (s_lock) s_pending = (from, to, chunk, Task.Run(() => MakeRoad(from, to, chunk)));
        }

        /// <summary>The road made ahead for this reach, waiting for it if it is not done yet; null when none was
        /// started for it (the build makes its own).</summary>
        public static List<RoadChunk>? Take(float from, float to, float chunk)
        {
            Task<List<RoadChunk>> made;
            lock (s_lock)
            {
                if (s_pending is not { } p || p.From != from || p.To != to || p.Chunk != chunk) return null;
                made = p.Made;
                s_pending = null;
            }
            // The making reads no state and ends; waiting for it is never longer than making the road here.
            return made.GetAwaiter().GetResult();
        }
    }

    /// <summary>How many builders of <paramref name="length"/> cover a chunk from <paramref name="z0"/> to
    /// <paramref name="z1"/> (one at least).</summary>
    private static int Cover(float z0, float z1, float length) => Math.Max(1, (int)MathF.Ceiling((z1 - z0) / length - 1e-4f));

    /// <summary>Makes <paramref name="builder"/> leave out what the game's cameras cannot see from
    /// <paramref name="eyes"/>, looking as they look (see <see cref="RoadSightDegrees"/>).</summary>
    private static void ForCameras(MeshBuilder builder, Bounds eyes) => (builder.Eyes, builder.SightDegrees) = (eyes, RoadSightDegrees);

    /// <summary>Makes <paramref name="builders"/> <paramref name="n"/> empty builders, keeping (and emptying) those it
    /// had: their room, grown on the chunk before, serves the next.</summary>
    private static void Fit(ref MeshBuilder[] builders, int n)
    {
        int had = builders.Length;
        if (n != had) Array.Resize(ref builders, n);
        for (int i = 0; i < n; i++)
        {
            if (i < had) builders[i].Clear();
            else builders[i] = new MeshBuilder();
        }
    }

    /// <summary>What stands far out in one chunk, in pieces <see cref="PieceLength"/> long on either side of the road,
    /// the clouds apart from the land (they come into the view further ahead, over its top edge) and the fields and
    /// hills further out apart from the buildings nearer the road (a tall view takes in the buildings some 150 units
    /// ahead, the fields only at its far end).</summary>
    private sealed class Pieces
    {
        private float _z0;
        private MeshBuilder[] _left = Array.Empty<MeshBuilder>(), _right = Array.Empty<MeshBuilder>();
        private MeshBuilder[] _outerLeft = Array.Empty<MeshBuilder>(), _outerRight = Array.Empty<MeshBuilder>();
        private MeshBuilder[] _cloudsLeft = Array.Empty<MeshBuilder>(), _cloudsRight = Array.Empty<MeshBuilder>();
        private readonly List<(MeshBuilder? Lit, MeshBuilder? Glowing)> _order = new();

        /// <summary>Empties the pieces for the chunk from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
        public void Reset(float z0, float z1)
        {
            _z0 = z0;
            int n = Cover(z0, z1, PieceLength);
            Fit(ref _left, n);
            Fit(ref _right, n);
            Fit(ref _outerLeft, n);
            Fit(ref _outerRight, n);
            Fit(ref _cloudsLeft, n);
            Fit(ref _cloudsRight, n);
            foreach (var builders in (Span<MeshBuilder[]>)[_left, _right, _outerLeft, _outerRight, _cloudsLeft, _cloudsRight])
                foreach (var b in builders) ForCameras(b, RoadEyes);
        }

        private int Index(float z) => Math.Clamp((int)MathF.Floor((z - _z0) / PieceLength), 0, _left.Length - 1);

        /// <summary>The builder for the buildings at <paramref name="z"/> on <paramref name="x"/>'s side of the road.</summary>
        public MeshBuilder At(float z, float x) => (x < 0f ? _left : _right)[Index(z)];

        /// <summary>The builder for the fields and hills further out at <paramref name="z"/> on <paramref name="x"/>'s side.</summary>
        public MeshBuilder OuterAt(float z, float x) => (x < 0f ? _outerLeft : _outerRight)[Index(z)];

        /// <summary>The glowing builder for a cloud over <paramref name="x"/>, <paramref name="z"/>.</summary>
        public MeshBuilder CloudsAt(float z, float x) => (x < 0f ? _cloudsLeft : _cloudsRight)[Index(z)];

        /// <summary>The chunk's mesh: the left's pieces from near to far, then the right's from far to near, each
        /// piece's clouds and land further out beside it. The view takes in only the pieces far enough ahead on both
        /// sides, so those it takes in lie together.</summary>
        public Mesh ToMesh(string name)
        {
            _order.Clear();
            for (int i = 0; i < _left.Length; i++)
            {
                _order.Add((_outerLeft[i], null));
                _order.Add((_left[i], null));
                _order.Add((null, _cloudsLeft[i]));
            }
            for (int i = _right.Length - 1; i >= 0; i--)
            {
                _order.Add((null, _cloudsRight[i]));
                _order.Add((_right[i], null));
                _order.Add((_outerRight[i], null));
            }
            return MeshBuilder.Join(name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_order));
        }
    }

    /// <summary>How far off what is placed in the roadside strips is drawn: near, afar (a strip's stand-in), or
    /// further off still (the stand-in's own).</summary>
    private enum Reach { Near, Far, Farther }

    /// <summary>The roadside strips of one chunk, each drawn near as bands of parts and afar as its stand-ins, picked by
    /// z (and by x near).</summary>
    /// <remarks>A strip near is drawn as parts (see <see cref="Mesh.Parts"/>) from the road outward: the road's
    /// surface, the rails, what else stands beside the road (lamps, posts, bushes, the grass out to
    /// <see cref="BandLeft"/> or <see cref="BandRight"/>) in the strip's far half and its near half, the sides and tops
    /// of the posts in its near half and its far half (drawn only near, see <see cref="PostDetailPixels"/>), and beyond
    /// that the nearest row of trees with the grass out to <see cref="RowsApart"/>, then the rows further out with the
    /// grass there, each in the far half and the near half. A tall, narrow view takes in more of them the further ahead
    /// they lie and the nearer the road, so those it takes in lie mostly together in that order.</remarks>
    private sealed class Strips
    {
        // The parts of a strip near, in their order in its mesh.
        private const int LeftNearOut = 0, LeftFarOut = 1, LeftNearIn = 2, LeftFarIn = 3, LeftPostsFar = 4, LeftPostsNear = 5,
            LeftBesideNear = 6, LeftBesideFar = 7, LeftRail = 8, Surface = 9, RightRail = 10, RightBesideFar = 11, RightBesideNear = 12,
            RightPostsNear = 13, RightPostsFar = 14, RightFarIn = 15, RightNearIn = 16, RightFarOut = 17, RightNearOut = 18, Bands = 19;

        private float _z0;
        private readonly MeshBuilder[][] _near = new MeshBuilder[Bands][];
        private readonly MeshBuilder[][] _nearGlow = new MeshBuilder[Bands][];
        private MeshBuilder[] _far = Array.Empty<MeshBuilder>();
        private MeshBuilder[] _farGlow = Array.Empty<MeshBuilder>();
        private MeshBuilder[] _farther = Array.Empty<MeshBuilder>();
        private MeshBuilder[] _fartherGlow = Array.Empty<MeshBuilder>();
        private readonly (MeshBuilder?, MeshBuilder?)[] _parts = new (MeshBuilder?, MeshBuilder?)[Bands];

        /// <summary>Which of the strips' meshes what is placed goes to.</summary>
        public Reach Reach;

        /// <summary>Whether what is placed goes to a stand-in (for afar or further off) instead of the strips as drawn near.</summary>
        public bool Far => Reach != Reach.Near;

        /// <summary>Whether what is placed goes to the stand-ins' own stand-ins, for further off.</summary>
        public bool Farther => Reach == Reach.Farther;

        public Strips()
        {
            for (int b = 0; b < Bands; b++) _near[b] = _nearGlow[b] = Array.Empty<MeshBuilder>();
        }

        /// <summary>Empties the strips for the chunk from <paramref name="z0"/> to <paramref name="z1"/>, keeping the
        /// builders of the chunk before.</summary>
        public void Reset(float z0, float z1)
        {
            _z0 = z0;
            Reach = Reach.Near;
            int n = Cover(z0, z1, StripLength);
            for (int b = 0; b < Bands; b++)
            {
                Fit(ref _near[b], n);
                Fit(ref _nearGlow[b], n);
            }
            Fit(ref _far, n);
            Fit(ref _farGlow, n);
            Fit(ref _farther, n);
            Fit(ref _fartherGlow, n);
            for (int i = 0; i < n; i++)
            {
                for (int b = 0; b < Bands; b++)
                {
                    ForCameras(_near[b][i], RoadEyes);
                    ForCameras(_nearGlow[b][i], RoadEyes);
                    _near[b][i].DetailPixels = b is LeftPostsFar or LeftPostsNear or RightPostsNear or RightPostsFar ? PostDetailPixels : 0f;
                }
                // The stand-ins leave out every face that no eye they are made for can see.
                ForCameras(_far[i], FarEyes(i));
                ForCameras(_farGlow[i], FarEyes(i));
                ForCameras(_farther[i], FarEyes(i));
                ForCameras(_fartherGlow[i], FarEyes(i));
            }
        }

        /// <summary>Where the eye may be for strip <paramref name="i"/>'s stand-ins: where the cameras go (see
        /// <see cref="RoadEyes"/>), at least <see cref="FarEyesShort"/> short of the strip's start.</summary>
        public Bounds FarEyes(int i) => Bounds.FromMinMax(
            new Vector3(RoadEyes.Min.X, RoadEyes.Min.Y, Start(i) - 100_000f),
            new Vector3(RoadEyes.Max.X, RoadEyes.Max.Y, Start(i) - FarEyesShort));

        public int Count => _far.Length;

        /// <summary>Strip <paramref name="i"/>'s mesh as drawn near, its parts in their order.</summary>
        public Mesh NearMesh(int i, string name)
        {
            for (int b = 0; b < Bands; b++) _parts[b] = (_near[b][i], _nearGlow[b][i]);
            return MeshBuilder.Join(name, _parts);
        }

        /// <summary>Strip <paramref name="i"/>'s stand-in.</summary>
        public Mesh FarMesh(int i, string name) => _far[i].ToMesh(name, _farGlow[i]);

        /// <summary>The stand-in's own, for strip <paramref name="i"/> further off.</summary>
        public Mesh FartherMesh(int i, string name) => _farther[i].ToMesh(name, _fartherGlow[i]);

        private int Index(float z) => Math.Clamp((int)MathF.Floor((z - _z0) / StripLength), 0, Count - 1);

        private MeshBuilder Lit(int band, int i) => Reach switch { Reach.Near => _near[band][i], Reach.Far => _far[i], _ => _farther[i] };

        /// <summary>The lit builder for strip <paramref name="i"/>'s road surface (asphalt, lines, shoulders).</summary>
        public MeshBuilder SurfaceOf(int i) => Lit(Surface, i);

        /// <summary>The lit builder for the road surface at <paramref name="z"/>.</summary>
        public MeshBuilder SurfaceAt(float z) => SurfaceOf(Index(z));

        /// <summary>The lit builder for the rail on <paramref name="x"/>'s side in strip <paramref name="i"/>.</summary>
        public MeshBuilder RailOf(int i, float x) => Lit(x < 0f ? LeftRail : RightRail, i);

        /// <summary>The lit builder for what stands beside the road at <paramref name="z"/> on <paramref name="x"/>'s
        /// side, in the half of its strip that holds <paramref name="z"/>.</summary>
        public MeshBuilder BesideAt(float z, float x) => Lit(Beside(z, x), Index(z));

        /// <summary>The lit builder for the sides and tops of the posts at <paramref name="z"/> on <paramref name="x"/>'s
        /// side near, in the half of its strip that holds <paramref name="z"/>.</summary>
        public MeshBuilder PostSidesAt(float z, float x) =>
            _near[x < 0f ? (NearHalf(z) ? LeftPostsNear : LeftPostsFar) : (NearHalf(z) ? RightPostsNear : RightPostsFar)][Index(z)];

        /// <summary>The glowing builder for what stands beside the road at <paramref name="z"/> on <paramref name="x"/>'s side.</summary>
        public MeshBuilder GlowBesideAt(float z, float x) => Reach switch
        {
            Reach.Near => _nearGlow[Beside(z, x)][Index(z)],
            Reach.Far => _farGlow[Index(z)],
            _ => _fartherGlow[Index(z)],
        };

        /// <summary>The lit builder for what stands beyond the bands at <paramref name="z"/> on <paramref name="x"/>'s
        /// side (trees, the grass further out), in the half of its strip that holds <paramref name="z"/>, the nearest row
        /// apart from those further out.</summary>
        public MeshBuilder BeyondAt(float z, float x)
        {
            bool near = NearHalf(z), inner = MathF.Abs(x) < RowsApart;
            int band = x < 0f
                ? inner ? (near ? LeftNearIn : LeftFarIn) : (near ? LeftNearOut : LeftFarOut)
                : inner ? (near ? RightNearIn : RightFarIn) : (near ? RightNearOut : RightFarOut);
            return Lit(band, Index(z));
        }

        private bool NearHalf(float z) => z - Start(Index(z)) < StripLength * 0.5f;

        private int Beside(float z, float x) => x < 0f ? (NearHalf(z) ? LeftBesideNear : LeftBesideFar) : (NearHalf(z) ? RightBesideNear : RightBesideFar);

        /// <summary>Start of strip <paramref name="i"/>.</summary>
        public float Start(int i) => _z0 + i * StripLength;
    }

    /// <summary>Asphalt with lane and edge lines, shoulders with a kerb, and grass in bands that alternate in shade so
    /// the speed shows at the edges of the view; all of it in the roadside strips, cut at their ends, and only the
    /// fields far out, which are seen only in the haze, in the chunk's own mesh (<paramref name="far"/>).</summary>
    /// <remarks>A strip reaches no further out than the grass, so the near strips lie wholly short of the haze and are
    /// drawn without working it out, asphalt included.</remarks>
    private static void Surface(Strips side, Pieces? far, float z0, float z1)
    {
        for (int i = 0; i < side.Count; i++)
        {
            float a = side.Start(i), b = Math.Min(a + StripLength, z1);
            var m = side.SurfaceOf(i);
            m.Ground(AsphaltLeft, AsphaltRight, a, b, 0f, Asphalt);
            m.Ground(ShoulderLeft, AsphaltLeft, a, b, 0f, Shoulder);
            m.Ground(AsphaltRight, ShoulderRight, a, b, 0f, Shoulder);
            m.Ground(AsphaltLeft + 0.2f, AsphaltLeft + 0.5f, a, b, 0.012f, EdgePaint);
            m.Ground(AsphaltRight - 0.5f, AsphaltRight - 0.2f, a, b, 0.012f, EdgePaint);
        }
        float line0 = Road.DividerX(0), line1 = Road.DividerX(1);
        for (float z = z0; z < z1; z += 10f)
        {
            var m = side.SurfaceAt(z);
            m.Ground(line0 - LineHalfWidth, line0 + LineHalfWidth, z, z + 4f, 0.012f, LinePaint);
            m.Ground(line1 - LineHalfWidth, line1 + LineHalfWidth, z, z + 4f, 0.012f, LinePaint);
            // Repair patches in the lanes, now and then, pass under the rider and show the speed.
            uint h = Hash((uint)Wrapped(z) * 7u + 11u);
            if (h % 3 == 0)
            {
                float x = Road.RiderLeft - 0.5f + (h >> 4) % 20;
                float len = 2f + (h >> 10) % 5;
                m.Ground(x, x + 1.2f + (h >> 14) % 3, z + 5f, z + 5f + len, 0.006f, AsphaltPatch);
            }
        }
        for (float z = z0; z < z1; z += 25f)
        {
            var g = Wrapped(z) / 25 % 2 == 0 ? Grass : GrassDark;
            // Cut where the bands end: the grass beyond goes with the trees (afar too, so the ground is the same
            // face for face when the stand-in takes over).
            side.BesideAt(z, -1f).Ground(BandLeft, ShoulderLeft, z, z + 25f, -0.02f, g);
            side.BesideAt(z, 1f).Ground(ShoulderRight, BandRight, z, z + 25f, -0.02f, g);
            side.BeyondAt(z, -1f).Ground(-RowsApart, BandLeft, z, z + 25f, -0.02f, g);
            side.BeyondAt(z, 1f).Ground(BandRight, RowsApart, z, z + 25f, -0.02f, g);
            side.BeyondAt(z, -80f).Ground(-80f, -RowsApart, z, z + 25f, -0.02f, g);
            side.BeyondAt(z, 80f).Ground(RowsApart, 80f, z, z + 25f, -0.02f, g);
        }
        // Fields further out, in long strips of crop colours, reach into the haze.
        if (far is null) return;
        for (float z = z0; z < z1; z += 50f)
        {
            uint h = Hash((uint)Wrapped(z) + 101u);
            far.OuterAt(z, -1f).Ground(-320f, -80f, z, z + 50f, LowestGround, Field(h));
            far.OuterAt(z, 1f).Ground(80f, 320f, z, z + 50f, LowestGround, Field(h >> 8));
        }
    }

    private static Color32 Field(uint h) => (h % 4) switch
    {
        0 => new Color32(128, 168, 70),
        1 => new Color32(186, 170, 86),
        2 => new Color32(90, 140, 64),
        _ => new Color32(150, 176, 80),
    };

    /// <summary>Steel guard rails on posts along both shoulders, with orange reflectors.</summary>
    private static void Rails(Strips side, float z0, float z1)
    {
        foreach (float x in stackalloc[] { RailLeft, RailRight })
        {
            float face = x < 0f ? 0.12f : -0.12f; // the beam sits on the road side of its posts
            for (int i = 0; i < side.Count; i++)
            {
                float a = side.Start(i), b = Math.Min(a + StripLength, z1);
                var m = side.RailOf(i, x);
                if (side.Far)
                {
                    // Afar only the beam's face to the road covers a pixel: its top and its lip are thinner than one.
                    float fx = x + face * 1.5f;
                    if (x < 0f) m.Face(RailSteel.Scale(0.9f), new Vector3(fx, 0.54f, a), new Vector3(fx, 0.9f, a), new Vector3(fx, 0.9f, b), new Vector3(fx, 0.54f, b));
                    else m.Face(RailSteel.Scale(0.9f), new Vector3(fx, 0.54f, b), new Vector3(fx, 0.9f, b), new Vector3(fx, 0.9f, a), new Vector3(fx, 0.54f, a));
                    continue;
                }
                m.Box(new Vector3(x + face, 0.72f, (a + b) * 0.5f), new Vector3(0.08f, 0.36f, b - a), RailSteel, RailSteel.Scale(0.9f), RailSteel.Scale(0.6f));
                m.Box(new Vector3(x + face * 1.3f, 0.72f, (a + b) * 0.5f), new Vector3(0.04f, 0.08f, b - a), RailSteel.Scale(0.75f), RailSteel.Scale(0.7f), RailSteel.Scale(0.6f));
            }
            // Further off the posts are thinner than a pixel: the beam stands alone.
            for (float z = z0; z < z1 && !side.Farther; z += 4f)
            {
                // Afar a post is its face to the eye, a line a pixel wide.
                if (side.Far)
                {
                    FrontFace(side.BesideAt(z, x), RailPost, x - 0.07f, x + 0.07f, 0f, 0.9f, z - 0.07f);
                    continue;
                }
                // Near, its face to the eye with what stands beside the road, and the rest a part of its own.
                var post = new Vector3(x, 0.45f, z);
                var size = new Vector3(0.14f, 0.9f, 0.14f);
                side.BesideAt(z, x).Box(post, size, RailPost, RailPost, RailPost, BoxFaces.Back);
                side.PostSidesAt(z, x).Box(post, size, RailPost, RailPost, RailPost, BoxFaces.All & ~BoxFaces.Back);
            }
            // The reflectors are specks afar.
            if (side.Far) continue;
            for (float z = z0; z < z1; z += 20f)
                side.GlowBesideAt(z, x).Box(new Vector3(x + face * 1.6f, 0.72f, z), new Vector3(0.03f, 0.14f, 0.2f), Reflector, Reflector, Reflector);
        }
    }

    /// <summary>Street lamps behind the rails, staggered on the two sides, their arms reaching over the shoulder.</summary>
    private static void Lamps(Strips side, float z0, float z1)
    {
        for (float z = z0; z < z1; z += 50f)
        {
            foreach (int s in stackalloc[] { -1, 1 })
            {
                float zz = s < 0 ? z : z + 25f;
                float x = s < 0 ? -16.6f : 14.6f;
                float arm = s < 0 ? 2.2f : -2.2f;
                var m = side.BesideAt(zz, x);
                if (side.Farther)
                {
                    // Further off a lamp is what faces the eye: the pole, the arm, the head and its light, each a face.
                    float reach = x + arm, inner = MathF.Min(x, reach), outer = MathF.Max(x, reach);
                    FrontFace(m, LampPole, x - 0.14f, x + 0.14f, 0f, 7.6f, zz);
                    FrontFace(m, LampPole, inner, outer, 7.48f, 7.62f, zz - 0.07f);
                    FrontFace(m, LampPole.Scale(0.7f), reach - 0.45f, reach + 0.45f, 7.4f, 7.6f, zz - 0.2f);
                    FrontFace(side.GlowBesideAt(zz, x), LampGlow, reach - 0.35f, reach + 0.35f, 7.35f, 7.41f, zz - 0.15f);
                    continue;
                }
                m.CylinderY(new Vector3(x, 3.8f, zz), 0.14f, 7.6f, 6, LampPole, LampPole);
                m.Box(new Vector3(x + arm * 0.5f, 7.55f, zz), new Vector3(MathF.Abs(arm), 0.14f, 0.14f), LampPole, LampPole, LampPole);
                m.Box(new Vector3(x + arm, 7.5f, zz), new Vector3(0.9f, 0.2f, 0.4f), LampPole.Scale(0.7f), LampPole.Scale(0.7f), LampPole.Scale(0.6f));
                side.GlowBesideAt(zz, x).Box(new Vector3(x + arm, 7.38f, zz), new Vector3(0.7f, 0.06f, 0.3f), LampGlow, LampGlow, LampGlow);
            }
        }
    }

    /// <summary>Rows of conifers and round trees, with bushes near the rails; the nearest rows pass fastest.</summary>
    private static void Trees(Strips side, float z0, float z1)
    {
        for (float z = z0; z < z1; z += 8f)
        {
            // Afar the crowns and bushes take fewer faces.
            int round = side.Far ? FarRound : 6;
            uint h = Hash((uint)Wrapped(z) + 7u);
            foreach (int s in stackalloc[] { -1, 1 })
            {
                for (int row = 0; row < 3; row++)
                {
                    h = Hash(h);
                    // The row next to the road is thinned out, the far rows less so.
                    if (h % 5 < (row == 1 ? 1u : 2u)) continue;
                    float dist = 19f + row * 12f + (h >> 5) % 9;
                    float x = s < 0 ? -dist - 2f : dist;
                    float zz = z + (h >> 9) % 8;
                    float height = 4f + (h >> 13) % 5;
                    var t = side.BeyondAt(z, x);
                    var leaf = new Color32((byte)(36 + (h >> 17) % 30), (byte)(100 + (h >> 21) % 55), (byte)(40 + (h >> 26) % 22));
                    if ((h >> 3) % 3 == 0)
                    {
                        // A trunk's ends are in the crown and in the ground, so it has none.
                        TreeTrunk(side, t, x, zz, 2.2f);
                        t.Blob(new Vector3(x, 2.2f + height * 0.35f, zz), new Vector3(height * 0.42f, height * 0.4f, height * 0.42f), leaf.Scale(1.12f), round, 3);
                    }
                    else
                    {
                        TreeTrunk(side, t, x, zz, 1.6f);
                        t.Cone(new Vector3(x, 1.2f, zz), 2f, height * 0.62f, round, leaf);
                        t.Cone(new Vector3(x, 1.2f + height * 0.36f, zz), 1.45f, height * 0.56f, round, leaf.Scale(1.1f));
                    }
                }
                h = Hash(h);
                if (h % 3 == 0)
                {
                    float bx = s < 0 ? -17.5f - (h >> 4) % 2 : 15.8f + (h >> 4) % 2;
                    side.BesideAt(z, bx).Blob(new Vector3(bx, 0.4f, z + (h >> 8) % 8), new Vector3(1.1f, 0.8f, 1.3f), new Color32(70, 130, 56), round, 3);
                }
            }
        }
    }

    /// <summary>A tree's trunk, <paramref name="height"/> tall: further off only its width across the view, a face through
    /// its middle.</summary>
    private static void TreeTrunk(Strips side, MeshBuilder m, float x, float z, float height)
    {
        if (side.Farther) FrontFace(m, Trunk, x - 0.3f, x + 0.3f, 0f, height, z);
        else m.CylinderY(new Vector3(x, height * 0.5f, z), 0.3f, height, 4, Trunk, Trunk, capped: false);
    }

    /// <summary>An upright face across the road at <paramref name="z"/>, turned toward the eye behind it.</summary>
    private static void FrontFace(MeshBuilder m, Color32 color, float x0, float x1, float y0, float y1, float z) =>
        m.Face(color, new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z));

    /// <summary>Farm houses and sheds now and then, and a small town of blocks on part of the loop.</summary>
    private static void Buildings(Pieces pieces, float z0, float z1)
    {
        for (float z = z0; z < z1; z += 40f)
        {
            int w = Wrapped(z);
            bool town = w >= 200 && w < 520;
            uint h = Hash((uint)w + 55u);
            foreach (int side in stackalloc[] { -1, 1 })
            {
                h = Hash(h);
                if (!town && h % 3 != 0) continue;
                float depth = town ? 14f + (h >> 4) % 10 : 9f + (h >> 4) % 4;
                float width = town ? 16f + (h >> 8) % 10 : 10f + (h >> 8) % 5;
                float height = town ? 9f + (h >> 12) % 22 : 5f + (h >> 12) % 3;
                float near = town ? 52f + (h >> 17) % 8 : 58f + (h >> 17) % 30;
                float cx = side * (near + width * 0.5f) - 1f;
                float cz = z + 10f + (h >> 22) % 10;
                var wall = Wall(h >> 24, town);
                var m = pieces.At(z, side);
                m.Box(new Vector3(cx, height * 0.5f, cz), new Vector3(width, height, depth), wall.Scale(0.8f), wall, wall.Scale(0.6f));
                if (town)
                {
                    Windows(m, cx, cz, width, height, depth, side);
                    m.Box(new Vector3(cx, height + 0.3f, cz), new Vector3(width + 0.4f, 0.6f, depth + 0.4f), wall.Scale(0.7f), wall.Scale(0.7f), wall.Scale(0.7f));
                }
                else
                {
                    // A pitched roof along the building, gable ends to the road.
                    var roof = new Color32(150, 60, 46);
                    float rh = width * 0.35f;
                    var a = new Vector3(cx - width * 0.55f, height, cz - depth * 0.55f);
                    var b = new Vector3(cx + width * 0.55f, height, cz - depth * 0.55f);
                    var c = new Vector3(cx + width * 0.55f, height, cz + depth * 0.55f);
                    var d = new Vector3(cx - width * 0.55f, height, cz + depth * 0.55f);
                    var r0 = new Vector3(cx, height + rh, cz - depth * 0.55f);
                    var r1 = new Vector3(cx, height + rh, cz + depth * 0.55f);
                    m.Face(roof, a, r0, r1, d);
                    m.Face(roof.Scale(0.85f), c, r1, r0, b);
                    m.Face(wall, a, b, r0);
                    m.Face(wall, c, d, r1);
                    Windows(m, cx, cz, width, height, depth, side);
                }
            }
        }
    }

    private static Color32 Wall(uint h, bool town) => (h % 5, town) switch
    {
        (0, _) => new Color32(214, 204, 184),
        (1, true) => new Color32(160, 90, 70),
        (1, false) => new Color32(236, 232, 220),
        (2, _) => new Color32(186, 192, 200),
        (3, true) => new Color32(120, 140, 170),
        (3, false) => new Color32(200, 170, 120),
        _ => new Color32(228, 214, 170),
    };

    /// <summary>Rows of windows on the two walls the rider sees: the one facing the road and the one facing back.</summary>
    private static void Windows(MeshBuilder m, float cx, float cz, float width, float height, float depth, int side)
    {
        var glass = new Color32(60, 84, 118);
        float roadX = cx - side * (width * 0.5f + 0.03f);
        float backZ = cz - depth * 0.5f - 0.03f;
        for (float y = 1.4f; y + 1.2f < height; y += 3f)
        {
            for (float t = -depth * 0.5f + 1.5f; t + 1.5f < depth * 0.5f; t += 3f)
                m.Face(glass, new Vector3(roadX, y, cz + t), new Vector3(roadX, y + 1.4f, cz + t), new Vector3(roadX, y + 1.4f, cz + t + 1.6f), new Vector3(roadX, y, cz + t + 1.6f));
            for (float t = -width * 0.5f + 1.5f; t + 1.5f < width * 0.5f; t += 3f)
                m.Face(glass, new Vector3(cx + t, y, backZ), new Vector3(cx + t + 1.6f, y, backZ), new Vector3(cx + t + 1.6f, y + 1.4f, backZ), new Vector3(cx + t, y + 1.4f, backZ));
        }
    }

    /// <summary>Low hills and far mountains at both sides, mostly lost in the haze, so the land has a horizon.</summary>
    private static void Hills(Pieces pieces, float z0, float z1)
    {
        for (float z = z0; z < z1; z += 100f)
        {
            uint h = Hash((uint)Wrapped(z) + 999u);
            foreach (int side in stackalloc[] { -1, 1 })
            {
                h = Hash(h);
                float x = side * (150f + h % 60);
                float r = 45f + (h >> 6) % 30;
                float height = 18f + (h >> 12) % 20;
                float hz = z + (h >> 18) % 50;
                pieces.OuterAt(hz, side).Cone(new Vector3(x, -0.5f, hz), r, height, 9, new Color32(86, 132, 78));
                h = Hash(h);
                float mx = side * (260f + h % 50);
                float mz = z + 50f + (h >> 8) % 50;
                pieces.OuterAt(mz, side).Cone(new Vector3(mx, -1f, mz), 70f + (h >> 14) % 30, 55f + (h >> 20) % 40, 7, new Color32(110, 122, 140));
            }
        }
    }

    /// <summary>Flat white clouds high over the land; the haze thins with height, so they show above the horizon.</summary>
    private static void Clouds(Pieces pieces, float z0, float z1)
    {
        for (float z = z0; z < z1; z += 50f)
        {
            uint h = Hash((uint)Wrapped(z) + 4242u);
            if (h % 3 == 0) continue;
            float x = -260f + (h >> 4) % 520;
            float y = 70f + (h >> 14) % 25;
            float zz = z + (h >> 20) % 50;
            var white = new Color32(250, 251, 255);
            var glow = pieces.CloudsAt(zz, x);
            float r = 22f + (h >> 24) % 16;
            glow.Blob(new Vector3(x, y, zz), new Vector3(r, 4.5f, r * 0.55f), white);
            glow.Blob(new Vector3(x + r * 0.6f, y + 2f, zz + 3f), new Vector3(r * 0.55f, 5f, r * 0.4f), white);
            glow.Blob(new Vector3(x - r * 0.55f, y + 1f, zz - 2f), new Vector3(r * 0.5f, 3.5f, r * 0.35f), white);
        }
    }

    /// <summary>Brings a road z into the one loop period, so scenery placed from it repeats exactly.</summary>
    internal static int Wrapped(float z)
    {
        int period = (int)Period;
        int w = (int)MathF.Round(z) % period;
        return w < 0 ? w + period : w;
    }

    internal static uint Hash(int x) => Hash((uint)x);

    internal static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return x;
    }
}
