/*
 * Checks how a label turns text into a measured box and positioned glyph quads, using the small
 * test font whose advances are easy to add up by hand. Labels find their font by name, so a test
 * creates the overlay first, even when it discards the result. The later tests change text and
 * font on a live label, and check that setting the same text again costs no memory.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class LabelTests
{
    /// <summary>
    /// Width is that of the widest line: "AB A" gives 12 + 10 + 5 + 12 = 39, and "AB\nA" gives 22
    /// over two lines of 20. 'Z' is not in the font and adds nothing, and empty text has no height
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("A", 12f, 20f)]
    [InlineData("AB A", 39f, 20f)]
    [InlineData("AB\nA", 22f, 40f)]
    [InlineData("AZB", 22f, 20f)]
    public void A_label_measures_its_advances_and_its_lines(string text, float width, float height)
    {
        var (_, _) = Fixtures.Create();
        var label = new Label("testfont", text);
        Assert.Equal(width, label.TextWidth);
        Assert.Equal(height, label.TextHeight);
    }

    /// <summary>
    /// The left edge is -ax * 22 and the top is (1 - ay) * 20, as y grows upwards; anchor (0.5, 0)
    /// gives -11 and 20.
    /// </summary>
    [Theory]
    // anchor x, anchor y, expected left and top edges of the text box around the position
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, -22f, 0f)]
    [InlineData(0.5f, 0.5f, -11f, 10f)]
    [InlineData(0.5f, 0f, -11f, 20f)]
    public void The_anchor_puts_the_text_box_edges_at_the_position(float ax, float ay, float left, float top)
    {
        var (_, _) = Fixtures.Create();
        var label = new Label("testfont", "AB") { AnchorX = ax, AnchorY = ay };
        var box = label.LocalRect;
        Assert.Equal(left, box.X);
        Assert.Equal(top, box.Y + box.Height);

        // 'A' sits 1 right of the box's left edge and 2 below its top; 'B' starts at the pen after A's advance.
        var a = label.GetGlyph(0);
        // A rectangle's Y is its bottom edge, so the glyph's height of 16 comes off as well as its
        // offset of 2.
        Assert.Equal(new Rect(left + 1f, top - 2f - 16f, 10f, 16f), a.Local);
        Assert.Equal(new PixelRect(256, 128, 10, 16), a.Source);
        var b = label.GetGlyph(1);
        Assert.Equal(new Rect(left + 12f, top - 2f - 16f, 8f, 16f), b.Local);
    }

    [Fact]
    public void Empty_glyphs_and_missing_characters_give_no_quads_and_the_font_offset_moves_every_glyph()
    {
        var (_, overlay) = Fixtures.Create();
        var label = new Label("testfont", "A ZA");
        // The space has no pixels and 'Z' has no glyph, so only the two 'A's count and index 2 is
        // already out of range.
        Assert.Equal(2, label.GlyphCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.GetGlyph(2));

        var shifted = overlay.LoadFont("shifted", "font", "Atlases/testfont", new Vector2(3, -4));
        var plain = new Label("testfont", "A") { AnchorX = 0, AnchorY = 1 };
        var moved = new Label(shifted, "A") { AnchorX = 0, AnchorY = 1 };
        var p = plain.GetGlyph(0).Local;
        var m = moved.GetGlyph(0).Local;
        // The plain 'A' lies at (1, -18), so the offset font puts it at (4, -22).
        Assert.Equal((p.X + 3f, p.Y - 4f), (m.X, m.Y));
    }

    [Fact]
    public void Changing_the_text_or_the_font_lays_it_out_again()
    {
        var assets = Fixtures.Assets().AddText("Atlases/big.json",
            """{"lineHeight":40,"glyphs":[{"c":65,"x":0,"y":0,"w":20,"h":32,"xoffset":0,"yoffset":0,"xadvance":24}]}""");
        var (_, overlay) = Fixtures.Create(assets: assets);
        var big = overlay.LoadFont("big", "font", "Atlases/big", Vector2.Zero);
        var label = new Label("testfont", "A");

        label.Text = "AA";
        Assert.Equal(24f, label.TextWidth);
        label.SetText("B".AsSpan());
        Assert.Equal("B", label.Text);
        Assert.Equal(10f, label.TextWidth);
        // Null is taken as empty text.
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(0, label.GlyphCount);

        label.Text = "AA";
        label.Font = big;
        Assert.Equal((48f, 40f), (label.TextWidth, label.TextHeight));
        // X is blanked to compare only the height: the box top is at 20, and a glyph 32 tall
        // hanging from it has its bottom at -12.
        Assert.Equal(new Rect(0f, -12f, 20f, 32f), label.GetGlyph(0).Local with { X = 0f });
    }

    [Fact]
    public void Setting_the_text_already_shown_allocates_nothing()
    {
        var (_, _) = Fixtures.Create();
        var label = new Label("testfont", "AB A");
        string same = "AB A";
        Span<char> digits = stackalloc char[8];
        "AB A".AsSpan().CopyTo(digits);
        // One round before counting lets any one-time work happen outside the measured loop.
        label.Text = same;
        label.SetText(digits[..4]);
        _ = label.Text;

        // The count covers this thread only, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.Text = same;
            label.SetText(digits[..4]);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal(39f, label.TextWidth);
    }
}
