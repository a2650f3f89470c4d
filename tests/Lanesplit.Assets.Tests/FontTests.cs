/*
 * Checks the bitmap fonts: their character coverage, their glyph images and the width of the texts
 * the screens print. Metrics come from the font description through RepoAssets.Font, while the
 * pixels come from the Alpha page, where the font's sheet is an element with the same name as the
 * font. Glyph rectangles are relative to that sheet, so pixel checks must add the sheet's own
 * position.
 */
namespace Lanesplit.Assets.Tests;

public class FontTests
{
    public static TheoryData<string> Fonts() => new(ScreenAssetNames.Fonts);

    public static TheoryData<string, string> FontsAndTexts()
    {
        var d = new TheoryData<string, string>();
        foreach (var f in ScreenAssetNames.Fonts)
            foreach (var t in ScreenAssetNames.PrintedTexts) d.Add(f, t);
        return d;
    }

    /// <summary>
    /// Adds up the advances, without kerning. Single throws when a character has no glyph or has
    /// two, so a text that cannot be printed fails instead of measuring too short.
    /// </summary>
    private static int Width(FontFile f, string text) => text.Sum(ch => f.Glyphs.Single(g => g.C == ch).XAdvance);

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Font_covers_printable_ascii_once_each(string font)
    {
        var f = RepoAssets.Font(font);
        Assert.Equal(font, f.Name);
        var codes = f.Glyphs.Select(g => g.C).ToList();
        // A duplicate code would make the Single lookups in this class throw, so uniqueness is
        // checked apart from coverage.
        Assert.Equal(codes.Count, codes.Distinct().Count());
        for (int c = 32; c <= 126; c++)
            Assert.True(codes.Contains(c), $"{font} has no glyph for '{(char)c}' ({c})");
    }

    [Theory]
    [MemberData(nameof(FontsAndTexts))]
    public void Font_can_print_the_screen_texts(string font, string text)
    {
        var f = RepoAssets.Font(font);
        foreach (char ch in text)
        {
            var g = f.Glyphs.SingleOrDefault(x => x.C == ch);
            Assert.True(g is not null, $"{font} cannot print '{ch}' of \"{text}\"");
            Assert.True(g!.XAdvance > 0, $"'{ch}' of {font} does not advance");
            // A space needs an advance but no image, so it is exempt from the size check.
            if (ch != ' ') Assert.True(g.W > 0 && g.H > 0, $"'{ch}' of {font} has no image");
        }
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Glyphs_lie_inside_the_font_sheet_without_overlapping(string font)
    {
        var f = RepoAssets.Font(font);
        var sheet = RepoAssets.Atlas(ScreenAssetNames.Alpha).Elements.SingleOrDefault(e => e.Name == font);
        Assert.True(sheet is not null, $"the Alpha atlas has no '{font}' sheet");
        // Glyphs without width, as a space may be, cover no area and are left out of the bounds
        // and overlap checks.
        var drawn = f.Glyphs.Where(g => g.W > 0).ToList();
        Assert.All(drawn, g => Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.W <= sheet!.W && g.Y + g.H <= sheet.H,
            $"glyph {g.C} of {font} lies outside its {sheet.W}x{sheet.H} sheet"));
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
            {
                var (a, b) = (drawn[i], drawn[j]);
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H,
                    $"glyphs {a.C} and {b.C} of {font} overlap");
            }
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Glyph_images_have_ink_and_sit_on_the_line(string font)
    {
        var f = RepoAssets.Font(font);
        var sheet = RepoAssets.Atlas(ScreenAssetNames.Alpha).Elements.Single(e => e.Name == font);
        var png = RepoAssets.AtlasImage(ScreenAssetNames.Alpha);
        Assert.InRange(f.Base, 1, f.LineHeight);
        // Starts after the space (32), because CoveredShare returns 0 for an empty rectangle and
        // would fail it.
        foreach (var g in f.Glyphs.Where(g => g.C is > 32 and <= 126))
        {
            Assert.True(png.CoveredShare(sheet.X + g.X, sheet.Y + g.Y, g.W, g.H) > 0.05, $"glyph {g.C} of {font} is blank");
            // Capitals and digits reach down to the base line and stay within the line.
            if (char.IsAsciiLetterUpper((char)g.C) || char.IsAsciiDigit((char)g.C))
            {
                // YOffset is the glyph's top measured down from the top of the line, so YOffset +
                // H is its bottom. With Base 40, LineHeight 50 and H 30, the bottom must lie from
                // 40 to 65: on the base line or below it by a limited overshoot.
                Assert.InRange(g.YOffset, -g.H, f.Base);
                Assert.InRange(g.YOffset + g.H, f.Base, f.LineHeight + g.H / 2);
            }
        }
    }

    [Fact]
    public void The_big_font_is_about_twice_the_small_one()
    {
        var big = RepoAssets.Font("american");
        var small = RepoAssets.Font("american_small");
        // The cast avoids integer division, which would turn 60 / 32 into 1 instead of 1.875.
        double ratio = big.LineHeight / (double)small.LineHeight;
        Assert.InRange(ratio, 1.6, 2.4);
        Assert.InRange(big.LineHeight, 40, 72);
        Assert.InRange(small.LineHeight, 20, 36);
    }

    /// <summary>
    /// The limits follow from the layout: 470 leaves 5 units on each side of a 480-wide screen, 320
    /// is the distance from -100 to 220, and two texts of 200 fit in the 420 units between -210 and
    /// 210.
    /// </summary>
    [Theory]
    // The announcement, centred on a 480-wide screen.
    [InlineData("american", "SPEEDING UP", 470)]
    // Market money label: right edge at x 220, must not reach the back button ending at x -100.
    [InlineData("american", "$ 10780", 320)]
    // Game-over money and score, centred.
    [InlineData("american", "$ 999999", 470)]
    // Riding display: score from the left (x -210) and money from the right (x 210) share the top row.
    [InlineData("american_small", "99999999", 200)]
    // Speed in the speedometer's digit window (96 wide), up to four digits.
    [InlineData("american_small", "1000", 94)]
    public void Screen_texts_fit_their_space(string font, string text, int maxWidth)
    {
        Assert.InRange(Width(RepoAssets.Font(font), text), 1, maxWidth);
    }
}
