/*
 * Runs one set of assertions over two ways of copying a component's fields, a compiled delegate
 * and a reflective one, so that both are held to the same behaviour. Each test puts a source and a
 * destination component on separate game objects, records original-to-copy pairs in a CloneMap,
 * runs the copier and inspects the destination. The map has to be filled before the copier runs,
 * because a reference is redirected only when its target has an entry there. The last test takes
 * the compiled copier alone and measures what repeated copies allocate.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Tests.Engine;

public sealed class ComponentCopierTests
{
    /// <summary>One field of every kind a copy treats apart.</summary>
    private sealed class Tuned : Component
    {
        public int speed;
        public Vector3 offset;
        public string? label;
        public Mesh? mesh;
        public GameObject? wheel;
        public Transform? anchor;
        public Tuned? buddy;
        /// <summary>
        /// Declared as object, so only the value held at run time shows whether it is a link to
        /// redirect.
        /// </summary>
        public object? anything;
        public GameObject[]? parts;
        public object[]? mixed;
        public int[]? gears;
        public readonly int fixedAtBirth = 3;
        /// <summary>
        /// The source is set to 9 while the destination keeps 5, so a copier that touched private
        /// fields would show up in Own.
        /// </summary>
        private int _own = 5;
        public int Own => _own;
        public void SetOwn(int v) => _own = v;
    }

    public static TheoryData<string> Copiers => new() { "compiled", "reflected" };

    private static Action<Component, Component, CloneMap> Copier(string kind) =>
        kind == "compiled" ? ComponentCopier.Compile(typeof(Tuned)) : ComponentCopier.Reflect(typeof(Tuned));

    [Theory]
    [MemberData(nameof(Copiers))]
    public void Values_are_copied_links_inside_the_copy_point_at_the_copies_and_links_outside_stay(string kind)
    {
        var host = new GameHost();
        var inside = new GameObject(host, "inside");
        var outside = new GameObject(host, "outside");
        var insideCopy = new GameObject(host, "inside copy");
        var mesh = new Mesh();
        var src = inside.AddComponent<Tuned>();
        var dst = insideCopy.AddComponent<Tuned>();
        src.speed = 42;
        src.offset = new Vector3(1, 2, 3);
        src.label = "lorry";
        src.mesh = mesh;
        src.wheel = inside;
        // The outside object gets no entry in the map, so this link must come through unchanged.
        src.anchor = outside.Transform;
        src.buddy = src;
        src.anything = inside.Transform;
        src.parts = new[] { inside, outside };
        // Only the first element has a map entry; the string and the boxed 7 must pass through as
        // they are.
        src.mixed = new object[] { inside, "text", 7 };
        src.gears = new[] { 1, 2, 3 };
        src.SetOwn(9);
        var map = new CloneMap();
        map.Add(inside, insideCopy);
        map.Add(inside.Transform, insideCopy.Transform);
        map.Add(src, dst);

        Copier(kind)(src, dst, map);

        Assert.Equal(42, dst.speed);
        Assert.Equal(new Vector3(1, 2, 3), dst.offset);
        Assert.Equal("lorry", dst.label);
        Assert.Same(mesh, dst.mesh);
        Assert.Same(insideCopy, dst.wheel);
        Assert.Same(outside.Transform, dst.anchor);
        Assert.Same(dst, dst.buddy);
        Assert.Same(insideCopy.Transform, dst.anything);
        // The destination starts with no array and needs one of its own: redirecting elements in a
        // shared array would overwrite the template's links.
        Assert.NotSame(src.parts, dst.parts);
        Assert.Equal(new[] { insideCopy, outside }, dst.parts);
        Assert.Equal(new object[] { insideCopy, "text", 7 }, dst.mixed);
        Assert.Same(src.gears, dst.gears); // plain values' arrays are shared, as the template's assets are
        Assert.Equal(5, dst.Own); // private state stays the copy's own
        // The template is untouched.
        Assert.Same(inside, src.wheel);
        Assert.Equal(new[] { inside, outside }, src.parts);
    }

    [Theory]
    [MemberData(nameof(Copiers))]
    public void A_revived_copy_keeps_its_own_arrays_and_nulls_are_copied_as_nulls(string kind)
    {
        var host = new GameHost();
        var inside = new GameObject(host, "inside");
        var insideCopy = new GameObject(host, "inside copy");
        var src = inside.AddComponent<Tuned>();
        var dst = insideCopy.AddComponent<Tuned>();
        src.parts = new[] { inside };
        // Same length as the source's array, so it can be refilled in place; the old label and
        // wheel below prove that nulls overwrite.
        var own = new GameObject[1];
        dst.parts = own;
        dst.label = "old";
        dst.wheel = insideCopy;
        var map = new CloneMap();
        map.Add(inside, insideCopy);

        Copier(kind)(src, dst, map);

        Assert.Same(own, dst.parts);
        Assert.Same(insideCopy, own[0]);
        Assert.Null(dst.label);
        Assert.Null(dst.wheel);
        Assert.Null(dst.mixed);
    }

    [Fact]
    public void The_compiled_copy_allocates_nothing_once_made()
    {
        var host = new GameHost();
        var inside = new GameObject(host, "inside");
        var insideCopy = new GameObject(host, "inside copy");
        var src = inside.AddComponent<Tuned>();
        var dst = insideCopy.AddComponent<Tuned>();
        src.speed = 1;
        src.offset = Vector3.One;
        src.wheel = inside;
        src.anything = inside;
        src.parts = new[] { inside };
        // A fitting array is already there, so the copy has no reason to create one.
        dst.parts = new GameObject[1];
        var map = new CloneMap();
        map.Add(inside, insideCopy);
        var copy = ComponentCopier.Compile(typeof(Tuned));
        // The first call stays outside the measurement, keeping one-time costs such as JIT
        // compilation out of the count.
        copy(src, dst, map);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) copy(src, dst, map);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(insideCopy, dst.anything);
    }
}
