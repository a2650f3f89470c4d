using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>A triangle mesh as data: vertices, normals, vertex colours and triangles.</summary>
public sealed class Mesh
{
    /// <summary>A mesh with a name.</summary>
    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the object's own frame.</summary>
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    /// <summary>One normal per vertex.</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>One colour per vertex.</summary>
    public Color32[] Colors { get; set; } = Array.Empty<Color32>();

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Runs of the triangles that lie apart, each with its own box, in the order they follow each other in
    /// <see cref="Triangles"/>; or null for a mesh drawn whole. A renderer may draw only the runs in view (a long strip
    /// of roadside whose trees far out at the sides are out of the view while its road is in it), those that follow
    /// each other in one go, so the runs are best ordered so that those in view together lie together.</summary>
    public MeshPart[]? Parts { get; set; }

    /// <summary>A cheaper mesh drawn in this one's place where it is seen from afar, or null to draw this one always. The
    /// stand-in may have one of its own, lighter still, for further off.</summary>
    public DistantStandIn? Distant { get; set; }

    /// <summary>Changes whenever the mesh data is replaced, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the data as changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The box around the vertices, in the object's own frame.</summary>
    public Bounds LocalBounds => Bounds.Around(Vertices);
}

/// <summary>A run of a mesh's triangles and the box around their corners.</summary>
/// <param name="FirstTriangle">The run's first triangle (the triangle, not its first index).</param>
/// <param name="TriangleCount">How many triangles the run holds.</param>
/// <param name="Bounds">The box around the run's corners, in the mesh's frame.</param>
/// <param name="DetailPixels">For a run of fine detail (faces that are slivers from afar): it is drawn only where one
/// unit at its box's nearest point spans more than this many of the view's pixels; 0 for a run drawn wherever it is
/// in view.</param>
public readonly record struct MeshPart(int FirstTriangle, int TriangleCount, Bounds Bounds, float DetailPixels = 0f);

/// <summary>A mesh to draw instead of another where that one is seen from afar: it leaves out what cannot show from
/// there (the faces turned away from every eye it is made for, the parts too thin to cover a pixel) and rounds its
/// round parts with fewer sides.</summary>
/// <param name="Mesh">The stand-in, in the same frame as the mesh it stands in for.</param>
/// <param name="Eyes">Where the eye must be, in the mesh's own frame, for the stand-in to be drawn.</param>
/// <param name="UnitPixels">The stand-in is drawn only where one unit at the mesh's nearest point spans at most this
/// many of the view's pixels (so how far off it takes over follows the size of the view). A stand-in's own stand-in
/// counts from the same point, that of the mesh drawn near, with fewer pixels.</param>
public sealed record DistantStandIn(Mesh Mesh, Bounds Eyes, float UnitPixels)
{
    /// <summary>Eyes anywhere, for a stand-in of a thing that turns and is seen from every side.</summary>
    public static readonly Bounds AnyEye = Bounds.FromMinMax(new Vector3(-1e6f), new Vector3(1e6f));
}

/// <summary>How a mesh is coloured.</summary>
public sealed class Material
{
    /// <summary>A material with a name and a tint.</summary>
    public Material(string name, Color32 color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; }

    /// <summary>Multiplies the vertex colours.</summary>
    public Color32 Color { get; set; }

    /// <summary>Light from outside does not shade it (lamps, lights, sky).</summary>
    public bool Unlit { get; set; }
}

/// <summary>Gives an object a mesh to draw.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared, never copied with the object).</summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map) => Mesh = ((MeshFilter)source).Mesh;
}

/// <summary>Draws the object's mesh with a material.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The material.</summary>
    public Material? Material { get; set; }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map) => Material = ((MeshRenderer)source).Material;
}
