/*
 * Checks what GameHost.Instantiate makes from a template: the object tree, the copied public
 * fields, the links between parts, and the moment the copy wakes. Each test builds its own host
 * and template, copies it once and inspects the result. Recorder writes to one static log, so the
 * log must be emptied before a copy whose wake-up calls are compared, and the shared xUnit
 * collection keeps these tests from running alongside others that use it.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

[Collection("GameState")]
public sealed class InstantiateTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the static log before each of
    /// them.
    /// </summary>
    public InstantiateTests() => Recorder.Log.Clear();

    [Fact]
    public void A_copy_has_every_child_and_component_with_public_fields_copied_and_inner_links_pointed_at_the_copy()
    {
        var host = new GameHost();
        var outside = new GameObject(host, "outside");
        var template = new GameObject(host, "car") { Layer = 9 };
        var wheel = new GameObject(host, "wheel");
        wheel.Transform.SetParent(template.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var r = template.AddComponent<Recorder>();
        r.tag = "t";
        r.tuning = 42;
        r.link = wheel;
        r.SetPrivate(99);
        var rw = wheel.AddComponent<Recorder>();
        rw.tag = "w";
        // This link leaves the template's tree, so the copy must keep the same target, while peer
        // on the next line points inside the tree and must be redirected.
        rw.link = outside;
        rw.peer = r;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 4);
        box.Center = new Vector3(0, 0.5f, 0);
        Recorder.Log.Clear();

        var copy = host.Instantiate(template, new Vector3(6.5f, 0, 200), Quaternion.Identity);

        Assert.NotSame(template, copy);
        Assert.Equal(9, copy.Layer);
        var cr = copy.GetComponent<Recorder>()!;
        Assert.Equal(42, cr.tuning);
        Assert.Equal("t", cr.tag);
        Assert.Equal(7, cr.PrivateValue); // private state is the fresh component's own
        var cw = copy.Transform.Find("wheel")!.GameObject;
        Assert.Same(cw, cr.link);
        var cwr = cw.GetComponent<Recorder>()!;
        Assert.Same(outside, cwr.link);
        Assert.Same(cr, cwr.peer);
        // The wheel keeps its local offset (1, 0, 2) under the new root: 6.5 + 1 = 7.5 and 200 + 2
        // = 202.
        Assert.Equal(new Vector3(7.5f, 0, 202), cw.Transform.Position);
        var cb = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 1, 4), cb.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), cb.Center);
        // Woken during the copy, with the copied values already in place.
        Assert.Equal(new[] { "t.Awake@0:42", "w.Awake@0:1" }, Recorder.Log);
    }

    [Fact]
    public void Copying_an_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var host = new GameHost();
        var template = new GameObject(host, "tpl");
        // Switched off before the Recorder is added, so the template itself logs no Awake and the
        // empty-log check below speaks for the copy too.
        template.SetActive(false);
        template.AddComponent<Recorder>().tag = "x";
        var copy = host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Recorder.Log);
        copy.SetActive(true);
        Assert.Equal(new[] { "x.Awake@0:1" }, Recorder.Log);
        Assert.Null(host.FindObjectOfType<BoxCollider>());
        Assert.Same(copy.GetComponent<Recorder>(), host.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void A_copy_can_be_placed_under_a_parent_at_a_world_position()
    {
        var host = new GameHost();
        var parent = new GameObject(host, "rider");
        parent.Transform.Position = new Vector3(-1, 0, 50);
        var template = new GameObject(host, "bike");
        var copy = host.Instantiate(template, new Vector3(-1, 0, 50), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The position argument is in world space: parent and copy both stand at (-1, 0, 50),
        // which leaves a local offset of zero.
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
    }
}
