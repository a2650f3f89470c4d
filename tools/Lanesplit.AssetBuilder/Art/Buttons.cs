/*
 * Draws game buttons as a coloured face on a darker slab, and the small icons that go on them.
 * Labelled works out the sizes of a word and an icon and hands Draw a callback; Draw paints the
 * button and then runs that callback with the face rectangle. Icon methods taking a canvas, a
 * centre, a size and a colour can be passed to Labelled as they are, while those with a further
 * argument need a lambda or a wrapper such as ChevronLeft. No state is carried from one call to
 * the next.
 */
using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>Colours of one kind of button.</summary>
public sealed record ButtonStyle(SKColor Top, SKColor Bottom, SKColor Edge, SKColor Text)
{
    /// <summary>
    /// In these sets Top is lighter than Bottom, so the face looks lit from above, and Edge is the
    /// darkest, for the slab and the outlines.
    /// </summary>
    public static readonly ButtonStyle Green = new(Hex(0x7CE35A), Hex(0x2E9E2A), Hex(0x145A14), SKColors.White);
    public static readonly ButtonStyle Orange = new(Hex(0xFFC24A), Hex(0xF06A12), Hex(0x8A3306), SKColors.White);
    public static readonly ButtonStyle Blue = new(Hex(0x6FC3FF), Hex(0x1D6FD8), Hex(0x0C3577), SKColors.White);
    public static readonly ButtonStyle Red = new(Hex(0xFF7A6B), Hex(0xD12F2F), Hex(0x6E1313), SKColors.White);
    public static readonly ButtonStyle Purple = new(Hex(0xC59BFF), Hex(0x7446D6), Hex(0x3A1F7A), SKColors.White);
    /// <summary>
    /// The one set whose text isn't pure white, which gives it a duller look.
    /// </summary>
    public static readonly ButtonStyle Grey = new(Hex(0xB9BEC6), Hex(0x727A86), Hex(0x363B44), Hex(0xE9ECF0));
    public static readonly ButtonStyle Dark = new(Hex(0x4A5568), Hex(0x232A36), Hex(0x0E1118), SKColors.White);
}

/// <summary>Draws glossy, rounded, bevelled buttons in a normal and a pressed state.</summary>
public static class Buttons
{
    /// <summary>
    /// A button filling (w, h). The normal state stands on a darker slab (its 3D edge); the pressed
    /// state sinks onto the slab, darker and without gloss, so a press is plainly visible.
    /// <paramref name="content"/> draws the label and icon into the face rectangle.
    /// </summary>
    public static void Draw(SKCanvas c, int w, int h, ButtonStyle s, bool pressed, Action<SKCanvas, SKRect> content,
        float? radius = null)
    {
        // The slab shows for 9 percent of the height but at least 4 units: a height of 100 gives
        // 9, while 40 would give 3.6 and so gets 4.
        float depth = MathF.Max(4, MathF.Round(h * 0.09f));
        // Without a given radius the corners grow with the height up to 24, a limit reached at a
        // height of 75.
        float r = radius ?? MathF.Min(h * 0.32f, 24);
        var slab = new SKRect(2, 2 + depth, w - 2, h - 2);
        // Both states keep the same face height, so a press only moves it. At h = 100 the face
        // covers 2 to 89 normally and 10 to 97 when pressed. The height has to exceed the margins
        // plus depth, or the rectangle collapses.
        var face = pressed
            ? new SKRect(2, 2 + depth - 1, w - 2, h - 3)
            : new SKRect(2, 2, w - 2, h - 2 - depth);

        // Soft contact shadow and the slab the face sits on.
        using (var sh = Blurred(new SKColor(0, 0, 0, 90), 2.5f))
            c.DrawRoundRect(new SKRect(slab.Left + 1, slab.Top + 1, slab.Right - 1, slab.Bottom), r, r, sh);
        // Painted before the face, so only the part the face leaves uncovered is seen.
        using (var sp = Fill(Darker(s.Edge, 0.1f)))
            c.DrawRoundRect(slab, r, r, sp);

        var top = pressed ? Darker(s.Top, 0.18f) : s.Top;
        var bottom = pressed ? Darker(s.Bottom, 0.18f) : s.Bottom;
        using (var fp = VGradient(face.Top, face.Bottom, top, bottom))
            c.DrawRoundRect(face, r, r, fp);

        // The clip keeps gloss and inner shadow within the rounded corners. It must be undone
        // before the edge and the label are drawn, or they would be cut too.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(face, r, r);
            c.ClipPath(clip, antialias: true);
            if (pressed)
            {
                // Inner shadow along the top edge: the face is pushed in.
                using var ip = VGradient(face.Top, face.Top + face.Height * 0.35f, new SKColor(0, 0, 0, 90), new SKColor(0, 0, 0, 0));
                c.DrawRect(face, ip);
            }
            else
            {
                // Gloss on the upper half and a lighter rim line just under the top edge.
                var gloss = new SKRect(face.Left + 4, face.Top + 3, face.Right - 4, face.MidY);
                // Fades from an alpha of 120 to 18, not to zero, so the gloss ends in a faint step
                // at mid-height.
                using var gp = VGradient(gloss.Top, gloss.Bottom, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 18));
                c.DrawRoundRect(gloss, r * 0.8f, r * 0.8f, gp);
            }
        }
        c.Restore();

        // A stroke spreads evenly about its path, so insetting a 3-unit line by 1.5 puts its outer
        // side flush with the face.
        using (var bp = Stroke(s.Edge, 3))
            c.DrawRoundRect(Inset(face, 1.5f), r - 1, r - 1, bp);

        // Runs last, so the label lies over gloss and edge. It gets the face as moved by the
        // press, so content placed from that rectangle moves along.
        content(c, face);
    }

    /// <summary>A button with a word and an optional icon to its left.</summary>
    public static void Labelled(SKCanvas c, int w, int h, ButtonStyle s, bool pressed, string label,
        Action<SKCanvas, float, float, float, SKColor>? icon = null, float textSize = 0)
    {
        // Sizes derive from the face, not from w and h, so the slab's depth doesn't affect the
        // label.
        Draw(c, w, h, s, pressed, (cv, face) =>
        {
            // Zero or a negative textSize means automatic: 46 percent of the face height.
            float size = textSize > 0 ? textSize : face.Height * 0.46f;
            float iconSize = icon is null ? 0 : face.Height * 0.52f;
            float gap = icon is null ? 0 : face.Height * 0.18f;
            // The 28 leaves 14 units free at each side. A face of 200 by 87 with an icon gives up
            // about 45 for it and 16 for the gap, leaving about 111 for the word. The width is
            // measured only afterwards, because it depends on the fitted size.
            size = FitSize(label, size, face.Width - 28 - iconSize - gap);
            float tw = TextWidth(label, size);
            float total = iconSize + gap + tw;
            // Icon, gap and word are centred as one group. x0 is its left end, while icon and text
            // are placed by their own centres, hence the halves added below.
            float x0 = face.MidX - total / 2;
            var textColour = s.Text;
            if (icon is not null)
            {
                icon(cv, x0 + iconSize / 2, face.MidY + (pressed ? 0 : 0), iconSize, textColour);
            }
            Text(cv, label, x0 + iconSize + gap + tw / 2, face.MidY, size, textColour,
                outline: Darker(s.Edge, 0.2f), outlineWidth: MathF.Max(2, size * 0.09f), shadow: 2);
        });
    }

    /// <summary>
    /// Moves all four sides inward by d; a negative d enlarges the rectangle. Too large a d turns
    /// it inside out, as nothing checks for that.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}

/// <summary>Simple icons drawn into a square of side <c>s</c> centred on (x, y).</summary>
public static class Icons
{
    /// <summary>
    /// Slightly see-through. The icons lay it down first, wider than the coloured shape, so it
    /// remains as a border that sets them off from the button.
    /// </summary>
    private static SKColor Outline => Hex(0x141820, 200);

    public static void Play(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = Poly(x - s * 0.32f, y - s * 0.42f, x + s * 0.42f, y, x - s * 0.32f, y + s * 0.42f);
        using var o = Stroke(Outline, s * 0.12f);
        c.DrawPath(p, o);
        using var f = Fill(col);
        c.DrawPath(p, f);
    }

    public static void Pause(SKCanvas c, float x, float y, float s, SKColor col)
    {
        foreach (float dx in new[] { -0.2f, 0.2f })
        {
            // Bars 0.22 s wide centred 0.2 s either side leave a gap of 0.18 s: at s = 50, two
            // bars of 11 with 9 between.
            var r = new SKRect(x + dx * s - s * 0.11f, y - s * 0.38f, x + dx * s + s * 0.11f, y + s * 0.38f);
            using var o = Stroke(Outline, s * 0.1f);
            c.DrawRoundRect(r, s * 0.05f, s * 0.05f, o);
            using var f = Fill(col);
            c.DrawRoundRect(r, s * 0.05f, s * 0.05f, f);
        }
    }

    public static void Chevron(SKCanvas c, float x, float y, float s, SKColor col, bool left)
    {
        // Mirrors the shape by flipping the sign of the x offsets; the tip is at +0.2 s for right
        // and -0.2 s for left.
        float d = left ? -1 : 1;
        using var path = new SKPath();
        path.MoveTo(x - d * s * 0.18f, y - s * 0.36f);
        path.LineTo(x + d * s * 0.2f, y);
        path.LineTo(x - d * s * 0.18f, y + s * 0.36f);
        using var o = Stroke(Outline, s * 0.3f);
        c.DrawPath(path, o);
        using var f = Stroke(col, s * 0.18f);
        c.DrawPath(path, f);
    }

    public static void ChevronLeft(SKCanvas c, float x, float y, float s, SKColor col) => Chevron(c, x, y, s, col, true);

    /// <summary>
    /// The body lies left of centre to leave room for the lens, and the number is centred on the
    /// body rather than on the icon.
    /// </summary>
    public static void Camera(SKCanvas c, float x, float y, float s, SKColor col, int number)
    {
        var body = new SKRect(x - s * 0.5f, y - s * 0.28f, x + s * 0.22f, y + s * 0.3f);
        using var o = Stroke(Outline, s * 0.1f);
        using var f = Fill(col);
        c.DrawRoundRect(body, s * 0.08f, s * 0.08f, o);
        c.DrawRoundRect(body, s * 0.08f, s * 0.08f, f);
        using var lens = Poly(x + s * 0.22f, y - s * 0.04f, x + s * 0.5f, y - s * 0.24f, x + s * 0.5f, y + s * 0.26f, x + s * 0.22f, y + s * 0.06f);
        c.DrawPath(lens, o);
        c.DrawPath(lens, f);
        // The invariant culture keeps the number's format independent of the machine's settings.
        Gfx.Text(c, number.ToString(System.Globalization.CultureInfo.InvariantCulture), body.MidX, body.MidY, s * 0.42f, Hex(0x1E2430));
    }

    public static void Speaker(SKCanvas c, float x, float y, float s, SKColor col, bool on)
    {
        using var p = Poly(x - s * 0.46f, y - s * 0.14f, x - s * 0.26f, y - s * 0.14f, x - s * 0.02f, y - s * 0.38f,
            x - s * 0.02f, y + s * 0.38f, x - s * 0.26f, y + s * 0.14f, x - s * 0.46f, y + s * 0.14f);
        using var o = Stroke(Outline, s * 0.1f);
        using var f = Fill(col);
        c.DrawPath(p, o);
        c.DrawPath(p, f);
        if (on)
        {
            for (int i = 1; i <= 2; i++)
            {
                // Gives waves of radius 0.32 s and 0.48 s, each an arc of 45 degrees above and
                // below the horizontal, opening away from the speaker.
                float r = s * (0.16f + 0.16f * i);
                var arc = new SKRect(x - r, y - r, x + r, y + r);
                using var path = new SKPath();
                path.AddArc(arc, -45, 90);
                using var ao = Stroke(Outline, s * 0.16f);
                c.DrawPath(path, ao);
                using var af = Stroke(col, s * 0.08f);
                c.DrawPath(path, af);
            }
        }
        else
        {
            using var path = new SKPath();
            path.MoveTo(x + s * 0.12f, y - s * 0.2f); path.LineTo(x + s * 0.5f, y + s * 0.2f);
            path.MoveTo(x + s * 0.5f, y - s * 0.2f); path.LineTo(x + s * 0.12f, y + s * 0.2f);
            using var xo = Stroke(Outline, s * 0.2f);
            c.DrawPath(path, xo);
            // The cross is red whatever colour the caller passes; only the speaker itself takes
            // col.
            using var xf = Stroke(Hex(0xFF5A4E), s * 0.1f);
            c.DrawPath(path, xf);
        }
    }

    public static void SpeakerOn(SKCanvas c, float x, float y, float s, SKColor col) => Speaker(c, x, y, s, col, true);
    public static void SpeakerOff(SKCanvas c, float x, float y, float s, SKColor col) => Speaker(c, x, y, s, col, false);

    /// <summary>
    /// Keeps its own gold and ignores the colour, which is there so the method fits Labelled's icon
    /// parameter.
    /// </summary>
    public static void Coin(SKCanvas c, float x, float y, float s, SKColor _)
    {
        float r = s * 0.46f;
        using var o = Fill(Hex(0x7A4A00));
        c.DrawCircle(x, y, r, o);
        using var g = Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.3f, Hex(0xFFF1A0), Hex(0xE0A000));
        // At 86 percent of the radius, this leaves a dark ring of the disc below: about 3 units
        // when s = 50.
        c.DrawCircle(x, y, r * 0.86f, g);
        using var rim = Stroke(Hex(0xB87800), r * 0.1f);
        c.DrawCircle(x, y, r * 0.62f, rim);
        Gfx.Text(c, "$", x, y, r * 1.05f, Hex(0x9A6400));
    }

    public static void Check(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var path = new SKPath();
        path.MoveTo(x - s * 0.38f, y + s * 0.02f);
        path.LineTo(x - s * 0.1f, y + s * 0.3f);
        path.LineTo(x + s * 0.4f, y - s * 0.3f);
        using var o = Stroke(Outline, s * 0.32f);
        c.DrawPath(path, o);
        using var f = Stroke(col, s * 0.18f);
        c.DrawPath(path, f);
    }

    public static void Lock(SKCanvas c, float x, float y, float s, SKColor col)
    {
        var shackle = new SKRect(x - s * 0.22f, y - s * 0.44f, x + s * 0.22f, y + s * 0.08f);
        using var so = Stroke(Outline, s * 0.2f);
        using var sf = Stroke(col, s * 0.1f);
        using var path = new SKPath();
        path.AddArc(shackle, 180, 180);
        // The half circle ends at the right, so the right leg simply continues it; the left leg
        // needs a fresh start. Both run down to y, slightly below the body's top edge, and the
        // body painted afterwards hides their ends.
        path.LineTo(shackle.Right, y);
        path.MoveTo(shackle.Left, shackle.MidY);
        path.LineTo(shackle.Left, y);
        c.DrawPath(path, so);
        c.DrawPath(path, sf);
        var body = new SKRect(x - s * 0.36f, y - s * 0.06f, x + s * 0.36f, y + s * 0.44f);
        using var bo = Stroke(Outline, s * 0.1f);
        using var bf = Fill(col);
        c.DrawRoundRect(body, s * 0.08f, s * 0.08f, bo);
        c.DrawRoundRect(body, s * 0.08f, s * 0.08f, bf);
        using var kh = Fill(Hex(0x3A404C));
        c.DrawCircle(x, y + s * 0.14f, s * 0.07f, kh);
    }

    public static void Flag(SKCanvas c, float x, float y, float s, SKColor _)
    {
        // Chequered flag: a race result.
        using var pole = Stroke(Hex(0x222222), s * 0.08f);
        c.DrawLine(x - s * 0.38f, y - s * 0.44f, x - s * 0.38f, y + s * 0.46f, pole);
        float cell = s * 0.17f;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                var r = SKRect.Create(x - s * 0.34f + col * cell, y - s * 0.42f + row * cell, cell, cell);
                // Neighbouring cells differ by one in row plus column, so the colours alternate
                // both ways, starting with white at the top left.
                using var p = Fill((row + col) % 2 == 0 ? SKColors.White : Hex(0x1A1A1A));
                c.DrawRect(r, p);
            }
        using var o = Stroke(Hex(0x1A1A1A), s * 0.04f);
        c.DrawRect(SKRect.Create(x - s * 0.34f, y - s * 0.42f, cell * 4, cell * 3), o);
    }

    public static void Exit(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // A door with an arrow leaving it.
        var door = new SKRect(x - s * 0.42f, y - s * 0.4f, x + s * 0.06f, y + s * 0.4f);
        using var o = Stroke(Outline, s * 0.2f);
        using var f = Stroke(col, s * 0.1f);
        // The door is finished before the arrow, so the arrow's dark border cuts visibly across
        // the door's right side.
        c.DrawRoundRect(door, s * 0.04f, s * 0.04f, o);
        c.DrawRoundRect(door, s * 0.04f, s * 0.04f, f);
        using var path = new SKPath();
        path.MoveTo(x - s * 0.14f, y); path.LineTo(x + s * 0.44f, y);
        path.MoveTo(x + s * 0.26f, y - s * 0.18f); path.LineTo(x + s * 0.44f, y); path.LineTo(x + s * 0.26f, y + s * 0.18f);
        c.DrawPath(path, o);
        c.DrawPath(path, f);
    }

    public static void Retry(SKCanvas c, float x, float y, float s, SKColor col)
    {
        float r = s * 0.32f;
        using var path = new SKPath();
        // Starts at -60 degrees, upper right, and sweeps 290 clockwise to 230, leaving a 70-degree
        // gap at the top.
        path.AddArc(new SKRect(x - r, y - r, x + r, y + r), -60, 290);
        using var o = Stroke(Outline, s * 0.24f);
        using var f = Stroke(col, s * 0.12f);
        c.DrawPath(path, o);
        c.DrawPath(path, f);
        float a = -60 * MathF.PI / 180;
        // Finds the arc's starting point, (x + 0.16 s, y - 0.28 s), so the arrowhead sits on that
        // end of the ring. A new start angle has to be changed in both places.
        var tip = new SKPoint(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        using var head = Poly(tip.X - s * 0.2f, tip.Y - s * 0.12f, tip.X + s * 0.16f, tip.Y - s * 0.16f, tip.X + s * 0.02f, tip.Y + s * 0.18f);
        using var ho = Stroke(Outline, s * 0.08f);
        c.DrawPath(head, ho);
        using var hf = Fill(col);
        c.DrawPath(head, hf);
    }

    public static void Star(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // The class name is needed here: a plain Star would mean this method, not the one that
        // builds the path.
        using var p = Gfx.Star(x, y, s * 0.5f, s * 0.22f);
        using var o = Stroke(Outline, s * 0.1f);
        c.DrawPath(p, o);
        using var f = Fill(col);
        c.DrawPath(p, f);
    }
}
