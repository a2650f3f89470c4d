/*
 * Holds the overlay to zero managed allocation per frame once it is warm. One stage carries a
 * sprite, a label and a button, and each frame runs the overlay and then walks the stage with a
 * visitor that counts sprites and reads each glyph. The final counts prove that the walk reached
 * them.
 */
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class AllocationTests
{
    private sealed class CountingVisitor : IOverlayVisitor
    {
        public int Sprites, Glyphs;
        public void VisitSprite(Sprite sprite, in NodeTransform world) => Sprites++;
        public void VisitLabel(Label label, in NodeTransform world)
        {
            for (int i = 0; i < label.GlyphCount; i++) _ = label.GetGlyph(i);
            Glyphs += label.GlyphCount;
        }
    }

    [Fact]
    public void A_steady_overlay_frame_and_a_walk_of_the_stage_allocate_nothing()
    {
        var (_, overlay) = Fixtures.Create();
        var page = new DisplayContainer();
        var label = new Label("testfont", "AB");
        var button = new OverlayButton("btn/up");
        float total = 0f;
        page.AddEnterFrame(dt => { total += dt; label.Text = "AB"; });
        page.AddChild(new Sprite("small"));
        page.AddChild(label);
        page.AddChild(button);
        overlay.Stage.AddChild(page);
        var visitor = new CountingVisitor();
        // Warm-up frames keep the one-time allocations of first use out of the measured span.
        for (int i = 0; i < 3; i++)
        {
            overlay.RunFrame(1 / 60f);
            overlay.Stage.Walk(visitor);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            overlay.RunFrame(1 / 60f);
            overlay.Stage.Walk(visitor);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // The button is visited as a sprite too, so 2 sprites over 3 + 200 frames give 406.
        Assert.Equal(2 * 203, visitor.Sprites);
        Assert.Equal(2 * 203, visitor.Glyphs);
        Assert.True(total > 3f);
    }
}
