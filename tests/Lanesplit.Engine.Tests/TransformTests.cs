/*
 * Pins down the conventions of Transform: which way positive heading, pitch and roll turn, the
 * difference between moving along own and world axes, the range of reported angles, and what
 * attaching a child does to its placement. Each test builds its own GameHost and compares vectors
 * through Near, since rotations leave small rounding errors.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_positive_heading_turns_forward_toward_plus_x_and_moving_along_own_axes_follows_it()
    {
        var host = new GameHost();
        var t = new GameObject(host).Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        // The default space is the object's own: at heading 90 its forward axis is +X, so 10 along
        // local Z lands at (10, 0, 0).
        t.Translate(new Vector3(0, 0, 10));
        Near(new Vector3(10, 0, 0), t.Position);
        // World space ignores the heading, so this step adds to Z.
        t.Translate(new Vector3(0, 0, 5), Space.World);
        Near(new Vector3(10, 0, 5), t.Position);
    }

    [Fact]
    public void Positive_pitch_tips_forward_down_and_positive_roll_tips_up_toward_minus_x()
    {
        var host = new GameHost();
        var t = new GameObject(host).Transform;
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(-Vector3.UnitX, t.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-5, 1.5f, -1.5f)]
    [InlineData(0, -90, 0)]
    [InlineData(45, 180, 350)]
    [InlineData(0, 0, 0)]
    public void Angles_are_reported_in_0_to_360_and_describe_the_same_orientation(float x, float y, float z)
    {
        var host = new GameHost();
        var t = new GameObject(host).Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        // The upper bound lies just under 360, so a full turn has to be reported as 0.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        // Forward and up together fix an orientation, so matching both proves that the reported
        // angles rebuild the same rotation.
        var again = Angles.ToQuaternion(e);
        Near(t.Forward, Vector3.Transform(Vector3.UnitZ, again));
        Near(t.Up, Vector3.Transform(Vector3.UnitY, again));
        // Inputs outside the range are compared in wrapped form: -5 becomes 355, -90 becomes 270
        // and -1.5 becomes 358.5.
        Assert.Equal(Angles.Wrap360(x), e.X, 2);
        Assert.Equal(Angles.Wrap360(y), e.Y, 2);
        Assert.Equal(Angles.Wrap360(z), e.Z, 2);
    }

    [Fact]
    public void Attaching_a_child_keeps_its_world_placement_and_then_it_moves_with_the_parent()
    {
        var host = new GameHost();
        var parent = new GameObject(host, "p").Transform;
        parent.Position = new Vector3(5, 0, 100);
        parent.EulerAngles = new Vector3(0, 30, 0);
        var child = new GameObject(host, "c").Transform;
        child.Position = new Vector3(5, 0, 100);
        child.EulerAngles = new Vector3(0, 30, 0);
        child.SetParent(parent);
        // Parent and child share position and heading, so keeping the world placement leaves a
        // local offset of zero.
        Near(Vector3.Zero, child.LocalPosition);
        Near(Vector3.Zero, child.LocalEulerAngles with { Y = child.LocalEulerAngles.Y % 360f });
        // A world step takes Z from 100 to 50 and leaves X at 5; along the parent's own axes, the
        // heading of 30 would change X too.
        parent.Translate(new Vector3(0, 0, -50), Space.World);
        Near(new Vector3(5, 0, 50), child.Position);
        Assert.Same(child, parent.Find("c"));
        Assert.Null(parent.Find("nope"));
    }

    [Fact]
    public void An_object_cannot_be_attached_below_itself()
    {
        var host = new GameHost();
        var a = new GameObject(host, "a").Transform;
        var b = new GameObject(host, "b").Transform;
        b.SetParent(a);
        // b already hangs below a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
