/*
 * Checks the tree of display nodes: draw order, transforms, stage membership and sprite sizes. A
 * node is on the stage while its chain of containers leads up to the Stage, and joining or leaving
 * notifies the whole branch. Drawing is tested through Stage.Walk, with a visitor that records the
 * nodes visited and their world transforms. Tests that make sprites call Fixtures.Create first,
 * because a Sprite resolves its element name in its constructor.
 */
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class DisplayTreeTests
{
    private sealed class NotedContainer : DisplayContainer
    {
        private readonly List<string> _log;
        private readonly string _name;

        public NotedContainer(List<string> log, string name) { _log = log; _name = name; }

        /// <summary>
        /// IsOnStage is read inside the hook, so the log shows that the flag has already changed by
        /// the time the hook runs, for joining and for leaving alike.
        /// </summary>
        protected override void HandleAddedToStage()
        {
            _log.Add(_name + " added, on stage " + IsOnStage);
            base.HandleAddedToStage();
        }

        protected override void HandleRemovedFromStage()
        {
            _log.Add(_name + " removed, on stage " + IsOnStage);
            base.HandleRemovedFromStage();
        }
    }

    /// <summary>
    /// Returns the visited nodes from back to front, using a fresh visitor per call. Containers do
    /// not appear in the list, just the sprites and labels in them.
    /// </summary>
    private static List<DisplayNode> DrawOrder(Stage stage)
    {
        var v = new RecordingVisitor();
        stage.Walk(v);
        return v.Visits.ConvertAll(x => x.Node);
    }

    [Fact]
    public void Children_are_drawn_in_adding_order_and_re_adding_moves_one_to_the_top()
    {
        var (_, overlay) = Fixtures.Create();
        var a = new Sprite("small");
        var b = new Sprite("small");
        var c = new Label("testfont", "AB");
        overlay.Stage.AddChild(a);
        overlay.Stage.AddChild(b);
        overlay.Stage.AddChild(c);
        Assert.Equal(new DisplayNode[] { a, b, c }, DrawOrder(overlay.Stage));

        // Adding a child again moves it rather than duplicating it, which is why the count below
        // stays 3.
        overlay.Stage.AddChild(a);
        Assert.Equal(new DisplayNode[] { b, c, a }, DrawOrder(overlay.Stage));
        Assert.Equal(3, overlay.Stage.ChildCount);
    }

    [Fact]
    public void Nested_containers_draw_depth_first_and_hidden_or_transparent_nodes_are_skipped()
    {
        var (_, overlay) = Fixtures.Create();
        var page = new DisplayContainer();
        var under = new Sprite("small");
        var inner1 = new Sprite("small");
        var inner2 = new Sprite("small");
        var hidden = new Sprite("small") { Visible = false };
        var clear = new Sprite("small") { Alpha = 0f };
        var over = new Sprite("small");
        page.AddChild(inner1);
        page.AddChild(hidden);
        page.AddChild(clear);
        page.AddChild(inner2);
        overlay.Stage.AddChild(under);
        overlay.Stage.AddChild(page);
        overlay.Stage.AddChild(over);

        Assert.Equal(new DisplayNode[] { under, inner1, inner2, over }, DrawOrder(overlay.Stage));
        // Hiding the container drops its whole branch, though inner1 and inner2 are still Visible
        // themselves.
        page.Visible = false;
        Assert.Equal(new DisplayNode[] { under, over }, DrawOrder(overlay.Stage));
    }

    [Fact]
    public void The_walk_gives_each_node_its_place_scale_and_alpha_through_its_containers()
    {
        var (_, overlay) = Fixtures.Create();
        var page = new DisplayContainer { X = 100, Y = -50, Scale = 2f, Alpha = 0.5f };
        var sprite = new Sprite("small") { X = 10, Y = 20, Scale = 0.5f, Alpha = 0.5f };
        page.AddChild(sprite);
        overlay.Stage.AddChild(page);

        var v = new RecordingVisitor();
        overlay.Stage.Walk(v);
        var world = Assert.Single(v.Visits).World;
        // Position is 100 + 2 x 10 = 120 and -50 + 2 x 20 = -10, as the container's scale applies
        // to the child's offset. Scales multiply to 2 x 0.5 = 1 and alphas to 0.5 x 0.5 = 0.25.
        Assert.Equal(new NodeTransform(120f, -10f, 1f, 1f, 0.25f), world);
        Assert.Equal(world, sprite.GetWorldTransform());
    }

    [Fact]
    public void Notifications_reach_a_container_and_its_children_when_it_joins_and_leaves_the_stage()
    {
        var (_, overlay) = Fixtures.Create();
        var log = new List<string>();
        var page = new NotedContainer(log, "page");
        var child = new NotedContainer(log, "child");
        page.AddChild(child);
        Assert.Empty(log);
        Assert.False(child.IsOnStage);

        overlay.Stage.AddChild(page);
        Assert.Equal(new[] { "page added, on stage True", "child added, on stage True" }, log);
        Assert.Same(overlay.Stage, child.Stage);
        Assert.Same(overlay, child.Overlay);

        log.Clear();
        // The page is already on the stage, so adding it again must notify nobody.
        overlay.Stage.AddChild(page);
        Assert.Empty(log);

        overlay.Stage.RemoveChild(page);
        Assert.Equal(new[] { "page removed, on stage False", "child removed, on stage False" }, log);
        Assert.False(child.IsOnStage);
        // Leaving the stage cuts the link above the page; the branch below it stays whole and can
        // be added again.
        Assert.Same(page, child.Container);
    }

    [Fact]
    public void A_node_added_to_a_shown_container_joins_the_stage_and_one_moved_between_containers_leaves_the_first()
    {
        var (_, overlay) = Fixtures.Create();
        var log = new List<string>();
        var first = new DisplayContainer();
        var second = new DisplayContainer();
        overlay.Stage.AddChild(first);
        var node = new NotedContainer(log, "node");

        first.AddChild(node);
        // The second container is off the stage, so the move ends with a removal notice and no new
        // added one.
        second.AddChild(node);

        Assert.Equal(new[] { "node added, on stage True", "node removed, on stage False" }, log);
        Assert.False(first.Contains(node));
        Assert.True(second.Contains(node));
        Assert.Equal(0, first.ChildCount);
    }

    [Fact]
    public void Removing_every_child_takes_each_off_the_stage()
    {
        var (_, overlay) = Fixtures.Create();
        var nodes = new[] { new Sprite("small"), new Sprite("small"), new Sprite("small") };
        foreach (var n in nodes) overlay.Stage.AddChild(n);
        overlay.Stage.RemoveAllChildren();
        Assert.Equal(0, overlay.Stage.ChildCount);
        Assert.All(nodes, n => Assert.False(n.IsOnStage));
    }

    [Fact]
    public void A_container_cannot_be_put_into_itself_or_its_child()
    {
        var (_, overlay) = Fixtures.Create();
        var outer = new DisplayContainer();
        var inner = new DisplayContainer();
        outer.AddChild(inner);
        // A loop in the tree would leave a depth-first walk without an end, so a node may go
        // neither into itself nor below its own child. The stage is refused as a child as well.
        Assert.Throws<ArgumentException>(() => outer.AddChild(outer));
        Assert.Throws<ArgumentException>(() => inner.AddChild(outer));
        Assert.Throws<ArgumentException>(() => outer.AddChild(overlay.Stage));
    }

    /// <summary>
    /// The picture is 40 x 20, so left is -40 x anchor x and bottom is -20 x anchor y: an anchor of
    /// 1, 1 gives -40, -20.
    /// </summary>
    [Theory]
    // anchor x, anchor y, expected rect
    [InlineData(0.5f, 0.5f, -20f, -10f)]
    [InlineData(0f, 0.5f, 0f, -10f)]
    [InlineData(1f, 1f, -40f, -20f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_sprite_is_placed_by_its_anchor(float ax, float ay, float left, float bottom)
    {
        var (_, _) = Fixtures.Create();
        var sprite = new Sprite("small") { AnchorX = ax, AnchorY = ay };
        Assert.Equal(new Rect(left, bottom, 40f, 20f), sprite.LocalRect);
    }

    [Fact]
    public void A_stretched_sprite_keeps_its_size_when_its_picture_changes_and_an_unstretched_one_takes_the_new_size()
    {
        var (_, overlay) = Fixtures.Create();
        var plain = new Sprite("small");
        plain.Element = overlay.Assets.GetElement("btn/up");
        Assert.Equal((100f, 50f), (plain.Width, plain.Height));

        // Setting Width and Height is what makes a sprite stretched; from then on a new element
        // leaves the size alone until ResetSize returns it to the natural size of the current
        // element.
        var stretched = new Sprite("small") { Width = overlay.Stage.Width, Height = overlay.Stage.Height };
        stretched.Element = overlay.Assets.GetElement("btn/up");
        Assert.Equal((480f, 800f), (stretched.Width, stretched.Height));
        stretched.ResetSize();
        Assert.Equal((100f, 50f), (stretched.Width, stretched.Height));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Alpha_is_kept_between_0_and_1(float set, float expected)
    {
        // Out-of-range values are clamped rather than refused.
        var node = new DisplayContainer { Alpha = set };
        Assert.Equal(expected, node.Alpha);
    }
}
