/*
 * Paints one of four motorbikes with its rider onto a canvas the caller supplies, using fixed
 * coordinates, so position and size come from the transform already set on that canvas. Draw picks
 * the bike, and the bike's method lays its parts down from back to front: wheels, frame, engine,
 * bodywork, then the rider through DrawRider. Order is what decides which part hides which, so
 * moving a statement changes the picture. Wheel, Shape, Pipe and Line give the parts a common
 * look, with an ink edge around a coloured body. Nothing is kept between calls except the shared
 * colours.
 */
using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>The four motorbikes of the market, each with its rider, in side view facing right.</summary>
/// <remarks>Drawn around (0, 0) on the ground line, y up being negative, about 320 units long.</remarks>
public static class Bikes
{
    /// <summary>
    /// Draw maps these names to the drawing methods; a new value without a case of its own would
    /// come out as the Race bike.
    /// </summary>
    public enum Kind { Harley, Cross, Police, Race }

    /// <summary>
    /// Adds to whatever the canvas already holds, without clearing it. The caller sets translation
    /// and scale first, with room for negative y, since the bikes stand above y = 0.
    /// </summary>
    public static void Draw(SKCanvas c, Kind kind)
    {
        switch (kind)
        {
            case Kind.Harley: Harley(c); break;
            case Kind.Cross: Cross(c); break;
            case Kind.Police: Police(c); break;
            // Takes Race and also any value outside the enum, so the call draws a bike rather than
            // throwing.
            default: Race(c); break;
        }
    }

    private static readonly SKColor Chrome = Hex(0xD9DEE5);
    private static readonly SKColor ChromeDark = Hex(0x7D8694);
    private static readonly SKColor Tyre = Hex(0x16171B);
    /// <summary>
    /// The near-black of the outlines. It is laid down wider than the colour that follows, or
    /// stroked over a filled shape's edge.
    /// </summary>
    private static readonly SKColor Ink = Hex(0x0E1014);

    /// <summary>
    /// Wire and Spoke share the thin-line branch in Wheel; Cast5 and Cast3 share the thick one,
    /// where the style sets how many spokes there are.
    /// </summary>
    private enum WheelStyle { Wire, Spoke, Cast5, Cast3 }

    /// <summary>
    /// Builds a wheel from the outside in, each layer covering the middle of the one before. r is
    /// the outer radius and tyre the thickness of the rubber, so r = 38 with tyre = 13 puts the rim
    /// at 25. The bikes pass y = -r, which rests the tyre on the ground line; change one and the
    /// other must follow.
    /// </summary>
    private static void Wheel(SKCanvas c, float x, float y, float r, float tyre, WheelStyle style, SKColor rim, bool knobby = false)
    {
        using (var t = Fill(Tyre)) c.DrawCircle(x, y, r, t);
        if (knobby)
        {
            using var k = Fill(Tyre);
            for (int i = 0; i < 28; i++)
            {
                // Spreads 28 blocks about 12.9 degrees apart. Block 7 lands at exactly 90 degrees,
                // straight down on this y-down canvas.
                float a = i * MathF.PI * 2 / 28;
                c.Save();
                // Moving to the tyre's edge and then turning by the same angle makes the block's
                // own x axis point outward. Half of its 6-unit depth then sticks out, so the
                // lowest knob reaches 3 units below the ground line.
                c.Translate(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
                c.RotateRadians(a);
                c.DrawRoundRect(new SKRect(-3, -3.5f, 3, 3.5f), 1, 1, k);
                // Without this the next block's shift and turn would add to this one's.
                c.Restore();
            }
        }
        // A faint line inside the rubber, 45 percent of its thickness in from the edge, to suggest
        // the sidewall.
        using (var side = Stroke(Hex(0x33353C), 2)) c.DrawCircle(x, y, r - tyre * 0.45f, side);
        float ri = r - tyre;
        using (var rimP = Stroke(rim, 3.5f)) c.DrawCircle(x, y, ri, rimP);
        // Covers the tyre colour that still fills the middle. It comes after the rim and reaches
        // to 1.5 units inside the rim's centre line, so it also trims the rim's inner edge.
        using (var inner = Fill(Hex(0x202228, 255))) c.DrawCircle(x, y, ri - 1.5f, inner);
        switch (style)
        {
            case WheelStyle.Wire:
            case WheelStyle.Spoke:
            {
                int n = style == WheelStyle.Wire ? 32 : 20;
                using var sp = Stroke(style == WheelStyle.Wire ? Chrome : Hex(0xB8BEC8), 1);
                for (int i = 0; i < n; i++)
                {
                    // The hub end sits 0.5 radians, about 29 degrees, ahead of the rim end, so the
                    // spokes leave the hub at a slant. With 32 spokes the rim ends are 11.25
                    // degrees apart, with 20 they are 18.
                    float a = i * MathF.PI * 2 / n, b = a + 0.5f;
                    c.DrawLine(x + 5 * MathF.Cos(b), y + 5 * MathF.Sin(b), x + (ri - 2) * MathF.Cos(a), y + (ri - 2) * MathF.Sin(a), sp);
                }
                break;
            }
            default:
            {
                int n = style == WheelStyle.Cast5 ? 5 : 3;
                using var sp = Stroke(rim, style == WheelStyle.Cast5 ? 5 : 7);
                for (int i = 0; i < n; i++)
                {
                    // The -0.3 radians tilt the first spoke about 17 degrees above the horizontal,
                    // so the pattern doesn't sit square. The spokes start at the very centre
                    // because the hub is painted over them afterwards.
                    float a = i * MathF.PI * 2 / n - 0.3f;
                    c.DrawLine(x, y, x + (ri - 2) * MathF.Cos(a), y + (ri - 2) * MathF.Sin(a), sp);
                }
                break;
            }
        }
        // Brake disc and hub.
        using (var disc = Stroke(Hex(0x9AA2AE), 3)) c.DrawCircle(x, y, ri * 0.5f, disc);
        // Drawn last to hide where the spokes meet: its radius of 7 covers wire ends that stop at
        // 5. The gradient's centre is moved up and left to look lit from there.
        using (var hub = Radial(new SKPoint(x - 2, y - 2), 9, SKColors.White, ChromeDark)) c.DrawCircle(x, y, 7, hub);
    }

    /// <summary>
    /// A pose and its colours, with the joints given in the bike's own coordinates. Hand has to
    /// stay near the bars and Foot near the pegs when a bike is reshaped, as nothing links them.
    /// HelmetStyle knows "open" and "mx"; any other text gives the full-face helmet.
    /// </summary>
    private sealed record Rider(
        SKPoint Hip, SKPoint Knee, SKPoint Foot, SKPoint Shoulder, SKPoint Elbow, SKPoint Hand, SKPoint Head, float HeadR,
        SKColor Jacket, SKColor Trim, SKColor Pants, SKColor Boots, SKColor Gloves, SKColor Helmet, SKColor Visor,
        string HelmetStyle);

    /// <summary>
    /// Draws two segments that meet at b, as hip, knee and foot do. Both ink strokes go down before
    /// both colours; outlining one segment after colouring the other would leave a dark seam across
    /// the joint. The extra 3 units of width show as 1.5 on either side.
    /// </summary>
    private static void Limb(SKCanvas c, SKPoint a, SKPoint b, SKPoint d, float w1, float w2, SKColor col)
    {
        using var o = Stroke(Ink, w1 + 3);
        c.DrawLine(a, b, o);
        using var o2 = Stroke(Ink, w2 + 3);
        c.DrawLine(b, d, o2);
        using var p1 = Stroke(col, w1);
        c.DrawLine(a, b, p1);
        using var p2 = Stroke(col, w2);
        c.DrawLine(b, d, p2);
    }

    /// <summary>
    /// Draws one leg and one arm, the side turned to the viewer. The bikes call it at their very
    /// end, so the rider covers tank, seat and bars where they overlap.
    /// </summary>
    private static void DrawRider(SKCanvas c, Rider r)
    {
        // Leg, then the torso over it, then the arm and head.
        Limb(c, r.Hip, r.Knee, r.Foot, 19, 15, r.Pants);
        using (var boot = Fill(r.Boots))
        using (var bo = Stroke(Ink, 2))
        {
            // Reaches 13 units ahead of the foot joint but only 9 behind it, so the toe points
            // right, the way the bike faces.
            var b = new SKRect(r.Foot.X - 9, r.Foot.Y - 9, r.Foot.X + 13, r.Foot.Y + 6);
            c.DrawRoundRect(b, 5, 5, boot);
            c.DrawRoundRect(b, 5, 5, bo);
        }

        // At 33 wide against the torso's 30, this leaves a 1.5-unit ink edge around it.
        using (var torsoO = Stroke(Ink, 33))
            c.DrawLine(r.Hip, r.Shoulder, torsoO);
        using (var torso = LinearGradient(r.Hip, r.Shoulder, [Darker(r.Jacket, 0.15f), r.Jacket, Lighter(r.Jacket, 0.15f)]))
        {
            // The gradient paint is turned into a thick, round-ended stroke, so one line from hip
            // to shoulder becomes the whole torso. The gradient runs along that same line, darker
            // at the hip and lighter at the shoulder.
            torso.Style = SKPaintStyle.Stroke;
            torso.StrokeWidth = 30;
            torso.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(r.Hip, r.Shoulder, torso);
        }
        // A stripe down the jacket side.
        using (var trim = Stroke(r.Trim, 5))
            c.DrawLine(Lerp(r.Hip, r.Shoulder, 0.1f), Lerp(r.Hip, r.Shoulder, 0.9f), trim);

        // Comes after the torso so the sleeve passes in front of it; the glove then hides the end
        // of the sleeve.
        Limb(c, r.Shoulder, r.Elbow, r.Hand, 13, 11, r.Jacket);
        using (var g = Fill(r.Gloves))
        using (var go = Stroke(Ink, 2))
        {
            c.DrawCircle(r.Hand, 7.5f, g);
            c.DrawCircle(r.Hand, 7.5f, go);
        }

        Helmet(c, r);
    }

    /// <summary>
    /// Measures the shell and its features as fractions of the head radius R, so a change of HeadR
    /// scales them together, while stroke widths and corner radii stay fixed. Positive x is the
    /// side the face looks toward.
    /// </summary>
    private static void Helmet(SKCanvas c, Rider r)
    {
        var h = r.Head;
        float R = r.HeadR;
        // Spans only 35 to 60 percent of the way from shoulder to head. Its upper end lies inside
        // the shell, which is drawn next: on the Harley that end is about 11 units from the head's
        // centre and the shell's radius is 17.
        using (var neck = Stroke(Ink, 12)) c.DrawLine(Lerp(r.Shoulder, h, 0.35f), Lerp(r.Shoulder, h, 0.6f), neck);
        using (var o = Fill(Ink)) c.DrawCircle(h, R + 2, o);
        using (var f = Radial(new SKPoint(h.X - R * 0.3f, h.Y - R * 0.4f), R * 1.5f, Lighter(r.Helmet, 0.45f), r.Helmet))
            c.DrawCircle(h, R, f);
        // "full" has no case of its own and reaches the default branch, as an unknown or misspelt
        // style would.
        switch (r.HelmetStyle)
        {
            case "open":
            {
                // Open face: goggles and a face below the shell.
                using var face = Fill(Hex(0xE2A77E));
                c.DrawRoundRect(new SKRect(h.X + R * 0.25f, h.Y - R * 0.1f, h.X + R * 1.05f, h.Y + R * 0.85f), 5, 5, face);
                using var beard = Fill(Hex(0x4A3526));
                // Overlaps the lower part of the face, from 0.45 R down, and reaches past its
                // bottom edge, so it has to follow the face.
                c.DrawRoundRect(new SKRect(h.X + R * 0.2f, h.Y + R * 0.45f, h.X + R * 1.0f, h.Y + R * 1.05f), 6, 6, beard);
                using var gog = Fill(r.Visor);
                c.DrawRoundRect(new SKRect(h.X + R * 0.3f, h.Y - R * 0.35f, h.X + R * 1.12f, h.Y + R * 0.12f), 5, 5, gog);
                using var strap = Stroke(Ink, 3);
                c.DrawLine(h.X - R * 0.6f, h.Y - R * 0.1f, h.X + R * 0.3f, h.Y - R * 0.12f, strap);
                break;
            }
            case "mx":
            {
                // Motocross: peak on top, chin guard forward, goggles.
                using var peak = Fill(r.Trim);
                using var po = Stroke(Ink, 2);
                // The tip reaches 1.5 R ahead of the centre, 25.5 units for a radius of 17, well
                // clear of the shell.
                using var p = Poly(h.X - R * 0.2f, h.Y - R * 0.95f, h.X + R * 1.5f, h.Y - R * 0.75f, h.X + R * 1.3f, h.Y - R * 0.45f, h.X + R * 0.2f, h.Y - R * 0.55f);
                c.DrawPath(p, peak); c.DrawPath(p, po);
                using var chin = Poly(h.X + R * 0.4f, h.Y + R * 0.3f, h.X + R * 1.35f, h.Y + R * 0.35f, h.X + R * 0.9f, h.Y + R * 1.0f, h.X + R * 0.2f, h.Y + R * 0.9f);
                using var cf = Fill(Lighter(r.Helmet, 0.1f));
                c.DrawPath(chin, cf); c.DrawPath(chin, po);
                using var gog = Fill(r.Visor);
                c.DrawRoundRect(new SKRect(h.X + R * 0.35f, h.Y - R * 0.4f, h.X + R * 1.15f, h.Y + R * 0.2f), 5, 5, gog);
                using var gs = Stroke(Hex(0xFF8A00), 2.5f);
                // Frames the goggles with the same rectangle that was filled just above; the two
                // need changing together.
                c.DrawRoundRect(new SKRect(h.X + R * 0.35f, h.Y - R * 0.4f, h.X + R * 1.15f, h.Y + R * 0.2f), 5, 5, gs);
                break;
            }
            default:
            {
                // Full face with a tinted visor.
                using var visor = new SKPath();
                visor.MoveTo(h.X + R * 0.05f, h.Y - R * 0.45f);
                // The curve bulges forward and ends at 1.02 R, just past the coloured shell but
                // within its ink ring, which reaches R + 2.
                visor.QuadTo(h.X + R * 1.1f, h.Y - R * 0.5f, h.X + R * 1.02f, h.Y + R * 0.2f);
                visor.LineTo(h.X + R * 0.15f, h.Y + R * 0.22f);
                visor.Close();
                using var vf = LinearGradient(new SKPoint(h.X, h.Y - R * 0.5f), new SKPoint(h.X, h.Y + R * 0.2f), [Lighter(r.Visor, 0.35f), r.Visor]);
                c.DrawPath(visor, vf);
                using var vo = Stroke(Ink, 2);
                c.DrawPath(visor, vo);
                using var glint = Stroke(new SKColor(255, 255, 255, 150), 2.5f);
                c.DrawLine(h.X + R * 0.35f, h.Y - R * 0.3f, h.X + R * 0.8f, h.Y - R * 0.32f, glint);
                // A racing stripe over the crown, following the shell.
                using var stripe = Stroke(r.Trim, 3.5f, SKStrokeCap.Butt);
                using var sp = new SKPath();
                // Angles run clockwise from the right, so 200 to 260 degrees covers the back of
                // the crown and stops just short of the top. A radius of 0.78 R keeps the stripe
                // inside the shell.
                sp.AddArc(new SKRect(h.X - R * 0.78f, h.Y - R * 0.78f, h.X + R * 0.78f, h.Y + R * 0.78f), 200, 60);
                c.DrawPath(sp, stripe);
                break;
            }
        }
    }

    private static SKPoint P(float x, float y) => new(x, y);
    /// <summary>
    /// Gives a at t = 0 and b at t = 1. t isn't clamped, so values outside that range run on past
    /// the ends.
    /// </summary>
    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// Fills a path with a vertical gradient fitted to its own bounds, then outlines it. Those
    /// bounds include the control points of curves: the Harley's tank counts as starting at y =
    /// -138 although its curve stays lower, so the lightest shade is slightly cut off. The caller
    /// still owns the path and disposes it.
    /// </summary>
    private static void Shape(SKCanvas c, SKPath p, SKColor top, SKColor bottom, float outline = 2.5f)
    {
        var b = p.Bounds;
        using (var f = VGradient(b.Top, b.Bottom, top, bottom)) c.DrawPath(p, f);
        using (var o = Stroke(Ink, outline)) c.DrawPath(p, o);
    }

    /// <summary>
    /// Strokes one path three times, ever narrower, so it looks like a round tube: ink, colour,
    /// then a pale streak down the middle. A width of 7 gives 10, 7 and 1.75; the streak doesn't go
    /// below 1, so thin tubes keep theirs.
    /// </summary>
    private static void Pipe(SKCanvas c, SKPath p, float width, SKColor col)
    {
        using (var o = Stroke(Ink, width + 3)) c.DrawPath(p, o);
        using (var f = Stroke(col, width)) c.DrawPath(p, f);
        using (var hl = Stroke(new SKColor(255, 255, 255, 140), MathF.Max(1, width * 0.25f))) c.DrawPath(p, hl);
    }

    /// <summary>
    /// Wraps two points in a path so that straight tubes get the same three strokes as curved ones.
    /// </summary>
    private static void Line(SKCanvas c, float x1, float y1, float x2, float y2, float w, SKColor col)
    {
        using var path = new SKPath();
        path.MoveTo(x1, y1);
        path.LineTo(x2, y2);
        Pipe(c, path, w, col);
    }

    /// <summary>
    /// A long, low cruiser. The rider's shoulders lie behind the hips and the feet reach far ahead,
    /// for a leaned-back pose.
    /// </summary>
    private static void Harley(SKCanvas c)
    {
        var paint = Hex(0xE2661B);
        var paintDark = Hex(0x8E2E06);
        var black = Hex(0x1D1E24);

        Wheel(c, -108, -38, 38, 13, WheelStyle.Wire, Chrome);
        Wheel(c, 118, -35, 35, 10, WheelStyle.Wire, Chrome);

        // Swingarm, raked fork, frame rails.
        Line(c, -108, -38, -20, -62, 7, black);
        Line(c, 62, -128, 118, -35, 8, Chrome);
        Line(c, 68, -126, -30, -98, 7, black);
        Line(c, -20, -62, 50, -60, 7, black);
        Line(c, 50, -60, 66, -120, 7, black);

        // Fenders.
        using (var rf = new SKPath())
        {
            // The arc shares the wheel's centre (-108, -38) and has a radius of 46 against the
            // tyre's 38. Half the outlined tube takes up 6.5 of those 8 units, leaving a thin gap.
            // Move the wheel and this box must move too.
            rf.AddArc(new SKRect(-154, -84, -62, 8), 190, 120);
            Pipe(c, rf, 10, paint);
        }
        using (var ff = new SKPath())
        {
            // Centred at (118, -36) with radius 42, about 7 units outside the front tyre. It
            // sweeps from 200 to 315 degrees, over the top of the wheel.
            ff.AddArc(new SKRect(76, -78, 160, 6), 200, 115);
            Pipe(c, ff, 8, paint);
        }

        // V-twin with fins.
        foreach (var (bx, ang) in new[] { (8f, -24f), (36f, 24f) })
        {
            c.Save();
            // Each cylinder is drawn upright around its own origin, then moved and tilted. Turning
            // by -24 and 24 degrees swings the tops apart, to about x = -4 and x = 48, which forms
            // the V.
            c.Translate(bx, -78);
            c.RotateDegrees(ang);
            var cyl = new SKRect(-13, -30, 13, 14);
            // Dark at both sides and white in the middle, so a flat rectangle looks like a round
            // barrel.
            using (var cf = LinearGradient(new SKPoint(-13, 0), new SKPoint(13, 0), [ChromeDark, Chrome, SKColors.White, Chrome, ChromeDark]))
                c.DrawRoundRect(cyl, 4, 4, cf);
            using (var fin = Stroke(Hex(0x5F6773), 1.5f))
                for (int i = 0; i < 6; i++) c.DrawLine(-13, -26 + i * 6.5f, 13, -26 + i * 6.5f, fin);
            using (var co = Stroke(Ink, 2)) c.DrawRoundRect(cyl, 4, 4, co);
            // Drops the tilt before the next cylinder and the rest of the bike are drawn.
            c.Restore();
        }
        // Follows the cylinders so that it covers their lower ends, where the two meet.
        using (var crank = Fill(Hex(0xB9C0CA))) c.DrawCircle(22, -58, 17, crank);
        using (var cko = Stroke(Ink, 2)) c.DrawCircle(22, -58, 17, cko);
        using (var bolt = Fill(Chrome)) c.DrawCircle(22, -58, 7, bolt);

        // Twin exhaust with fishtail ends.
        foreach (float dy in new[] { 0f, 9f })
        {
            using var ex = new SKPath();
            ex.MoveTo(30, -60 + dy);
            // Both pipes use one curve, shifted by dy. They run past the rear tyre's edge at x =
            // -146 and, coming after the wheel, pass in front of it.
            ex.CubicTo(10, -30 + dy, -60, -34 + dy, -150, -46 + dy);
            Pipe(c, ex, 7, Chrome);
        }

        // Teardrop tank with a black scallop.
        using (var tank = new SKPath())
        {
            tank.MoveTo(-14, -104);
            tank.CubicTo(-10, -136, 56, -138, 72, -120);
            tank.CubicTo(74, -108, 60, -100, 40, -100);
            tank.Close();
            Shape(c, tank, Lighter(paint, 0.25f), paintDark);
        }
        using (var scallop = new SKPath())
        {
            scallop.MoveTo(2, -112);
            scallop.CubicTo(20, -126, 44, -126, 58, -116);
            scallop.CubicTo(40, -118, 20, -114, 2, -112);
            // Filled without an outline so that it looks like paint on the tank, not a separate
            // part.
            using var sf = Fill(black);
            c.DrawPath(scallop, sf);
        }
        // Low seat and the rear strut.
        using (var seat = new SKPath())
        {
            seat.MoveTo(-84, -92);
            seat.CubicTo(-70, -108, -40, -110, -10, -104);
            seat.LineTo(-14, -94);
            seat.CubicTo(-40, -92, -70, -88, -84, -92);
            Shape(c, seat, Hex(0x4A3020), Hex(0x1E130B));
        }
        // Ape-hanger bars and a round headlight.
        Line(c, 62, -128, 56, -168, 5, Chrome);
        // The bar ends at (40, -170), two units above the rider's hand.
        Line(c, 56, -168, 40, -170, 5, Chrome);
        // The gradient's centre is 2 units ahead of and above the lamp's, which puts the bright
        // spot off-centre.
        using (var hl = Radial(new SKPoint(88, -120), 13, SKColors.White, Hex(0xFFD86B))) c.DrawCircle(86, -118, 11, hl);
        using (var hlo = Stroke(Chrome, 4)) c.DrawCircle(86, -118, 12, hlo);

        DrawRider(c, new Rider(
            Hip: P(-44, -112), Knee: P(20, -112), Foot: P(50, -64),
            Shoulder: P(-52, -178), Elbow: P(-8, -160), Hand: P(40, -168),
            Head: P(-44, -204), HeadR: 17,
            Jacket: Hex(0x24252B), Trim: Hex(0xE2661B), Pants: Hex(0x2F4C7A), Boots: Hex(0x1A120C), Gloves: Hex(0x1A120C),
            Helmet: Hex(0x202126), Visor: Hex(0x6BA8C9), HelmetStyle: "open"));
    }

    /// <summary>
    /// A tall off-road bike. Its rider stands: the hip is about 12 units above the seat and the
    /// foot hangs far below, so lowering either without the other breaks the pose.
    /// </summary>
    private static void Cross(SKCanvas c)
    {
        var lime = Hex(0x8BE02A);
        var limeDark = Hex(0x3F7A0C);
        var white = Hex(0xF4F6F2);

        Wheel(c, -104, -40, 40, 10, WheelStyle.Spoke, Hex(0xC9CDD4), knobby: true);
        Wheel(c, 112, -42, 42, 10, WheelStyle.Spoke, Hex(0xC9CDD4), knobby: true);

        // Long-travel fork and a rear shock.
        Line(c, 66, -160, 112, -42, 9, Hex(0xE3B33B));
        // A second, thinner tube 8 units behind the first, so the fork reads as two legs.
        Line(c, 58, -158, 104, -40, 5, Hex(0x3A3A3A));
        Line(c, -104, -40, -16, -74, 7, Hex(0x9EA6B0));
        // Rises from close to the rear swingarm up under the seat, which is drawn later and hides
        // nothing of its lower end.
        Line(c, -46, -66, -30, -118, 6, Hex(0xFF8A00));

        // Small single-cylinder engine.
        using (var eng = Poly(-20, -60, 34, -58, 40, -96, 6, -110, -22, -96))
            Shape(c, eng, Hex(0x6A707A), Hex(0x2C3036));
        // Five slanted fins, each starting 6 units further right and 2 lower than the last, to
        // follow the engine's sloping top.
        using (var fin = Stroke(Hex(0x1E2126), 1.5f))
            for (int i = 0; i < 5; i++) c.DrawLine(4 + i * 6, -106 + i * 2, 12 + i * 6, -84, fin);
        // High exhaust: header curling back to a silencer under the tail.
        using (var ex = new SKPath())
        {
            ex.MoveTo(30, -88);
            // Ends at (-40, -100), between the front corners of the silencer, which is painted
            // next and covers the joint.
            ex.CubicTo(40, -60, -10, -60, -40, -100);
            Pipe(c, ex, 6, Hex(0xB8BEC6));
        }
        using (var sil = Poly(-40, -106, -118, -124, -122, -110, -42, -92))
            Shape(c, sil, Hex(0xE8ECF0), Hex(0x8E96A2));

        // Tall rear fender and number-board side panel.
        using (var tail = Poly(-30, -128, -150, -140, -160, -134, -40, -112))
            Shape(c, tail, Lighter(white, 0.1f), Hex(0xC7CCD2));
        using (var side = Poly(-70, -132, -20, -128, -26, -100, -66, -104))
        {
            Shape(c, side, white, Hex(0xD5DAE0));
            // Centred on the panel, whose top edge runs from x = -70 to -20. The front plate
            // repeats the number, so both calls change together.
            Text(c, "27", -45, -116, 20, Hex(0x101010));
        }
        // Shrouds and the tank, the bike's colour.
        using (var shroud = Poly(-10, -132, 76, -150, 72, -118, 30, -98, -4, -106))
            Shape(c, shroud, Lighter(lime, 0.2f), limeDark);
        using (var stripe = Stroke(Hex(0x101010), 4)) c.DrawLine(8, -122, 62, -134, stripe);
        // Long flat seat.
        using (var seat = Poly(-96, -134, 14, -140, 20, -130, -90, -126))
            Shape(c, seat, Hex(0x30343A), Hex(0x111316));
        // High front fender and the number plate.
        using (var ff = Poly(84, -102, 150, -96, 160, -88, 92, -90))
            Shape(c, ff, Lighter(lime, 0.2f), limeDark);
        using (var plate = Poly(66, -178, 90, -172, 84, -132, 62, -138))
        {
            Shape(c, plate, white, Hex(0xCDD3D9));
            Text(c, "27", 76, -154, 15, Hex(0x101010));
        }
        // Wide bars.
        Line(c, 64, -168, 52, -184, 5, Hex(0x2A2A2A));
        // Finishes at (36, -186), beside the rider's hand at (38, -184).
        Line(c, 52, -184, 36, -186, 5, Hex(0x2A2A2A));

        // Standing attack position: up on the pegs, elbows out.
        DrawRider(c, new Rider(
            Hip: P(-22, -150), Knee: P(16, -118), Foot: P(-6, -70),
            Shoulder: P(14, -206), Elbow: P(10, -172), Hand: P(38, -184),
            Head: P(30, -230), HeadR: 17,
            Jacket: lime, Trim: white, Pants: Hex(0x2A2F36), Boots: white, Gloves: Hex(0x222222),
            Helmet: white, Visor: Hex(0x7A6AE0), HelmetStyle: "mx"));
    }

    /// <summary>
    /// A touring bike with lights and luggage, layered over two soft glows. The windscreen is
    /// translucent, so whatever is drawn before it shows through.
    /// </summary>
    private static void Police(SKCanvas c)
    {
        var white = Hex(0xF3F5F8);
        var navy = Hex(0x12306B);
        var blue = Hex(0x1E66E0);

        // Lights first: their glow goes behind everything.
        using (var glowR = Radial(new SKPoint(-128, -150), 56, Hex(0xFF2A2A, 150), Hex(0xFF2A2A, 0))) c.DrawCircle(-128, -150, 56, glowR);
        // Fades from an alpha of 150 to zero at its edge, so no rim is visible. The centre lies
        // close to that of the blue lamp drawn later; move them together.
        using (var glowB = Radial(new SKPoint(-92, -150), 56, Hex(0x2A7BFF, 150), Hex(0x2A7BFF, 0))) c.DrawCircle(-92, -150, 56, glowB);

        Wheel(c, -104, -36, 36, 11, WheelStyle.Cast5, Hex(0x2A2D33));
        Wheel(c, 112, -35, 35, 10, WheelStyle.Cast5, Hex(0x2A2D33));

        Line(c, 72, -124, 112, -35, 8, Hex(0x9EA6B0));
        Line(c, -104, -36, -14, -62, 8, Hex(0x2B2E34));
        // Boxer engine and an exhaust along the bottom.
        using (var eng = Poly(-18, -52, 46, -52, 52, -88, -10, -92))
            Shape(c, eng, Hex(0x8D95A1), Hex(0x3F454E));
        using (var ex = new SKPath())
        {
            ex.MoveTo(40, -56);
            ex.CubicTo(20, -34, -60, -40, -140, -52);
            Pipe(c, ex, 8, Chrome);
        }

        // Hard saddlebag with the word on it, and the rack with the light bar.
        var bag = new SKRect(-152, -106, -70, -54);
        using (var bagP = new SKPath())
        {
            bagP.AddRoundRect(bag, 10, 10);
            Shape(c, bagP, white, Hex(0xC8CED6));
        }
        // Runs from y = -86 to -74, which makes -80 its middle, the height the word is centred on.
        using (var band = Fill(navy)) c.DrawRect(new SKRect(bag.Left + 2, -86, bag.Right - 2, -74), band);
        Text(c, "POLICE", bag.MidX, -80, 11, SKColors.White);
        Line(c, -140, -112, -80, -112, 4, Hex(0x2B2E34));
        // The post goes up to y = -140, inside the light bar, which is drawn next and hides its
        // end.
        Line(c, -110, -112, -110, -140, 4, Hex(0x2B2E34));
        using (var bar = Fill(Hex(0x20242B))) c.DrawRoundRect(new SKRect(-142, -146, -78, -136), 3, 3, bar);
        using (var red = Radial(new SKPoint(-126, -152), 12, Hex(0xFFD0D0), Hex(0xFF1E1E))) c.DrawRoundRect(new SKRect(-140, -160, -112, -144), 6, 6, red);
        using (var blu = Radial(new SKPoint(-94, -152), 12, Hex(0xD0E2FF), Hex(0x1E5BFF))) c.DrawRoundRect(new SKRect(-108, -160, -80, -144), 6, 6, blu);
        // Outlines both lamps with the rectangles they were filled with, so a change to a lamp has
        // to be made in both places.
        using (var lo = Stroke(Ink, 2))
        {
            c.DrawRoundRect(new SKRect(-140, -160, -112, -144), 6, 6, lo);
            c.DrawRoundRect(new SKRect(-108, -160, -80, -144), 6, 6, lo);
        }

        // Body: tank and side cover in white with the blue-and-navy livery.
        using (var body = new SKPath())
        {
            body.MoveTo(-60, -104);
            body.LineTo(-10, -98);
            body.CubicTo(10, -132, 60, -136, 76, -124);
            body.LineTo(62, -92);
            body.LineTo(-56, -84);
            body.Close();
            Shape(c, body, white, Hex(0xCDD3DB));
        }
        using (var stripe = Poly(-56, -96, 66, -112, 64, -102, -56, -88))
        {
            using var sf = Fill(blue);
            c.DrawPath(stripe, sf);
        }
        // Six marks of 9 units at steps of 18, so gaps equal marks. Each sits 1.6 higher than the
        // last, 8 in all, to rise with the stripe above.
        using (var check = Fill(navy))
            for (int i = 0; i < 6; i++)
                c.DrawRect(SKRect.Create(-40 + i * 18, -92 - i * 1.6f, 9, 5), check);
        // Seat.
        using (var seat = Poly(-76, -104, -12, -106, -8, -96, -72, -94))
            Shape(c, seat, Hex(0x2D3038), Hex(0x111318));

        // Front fairing with its windscreen and a flashing light in the nose.
        using (var screenP = new SKPath())
        {
            screenP.MoveTo(78, -132);
            screenP.CubicTo(70, -170, 86, -196, 98, -198);
            screenP.LineTo(110, -140);
            screenP.Close();
            // Partly transparent colours for the glass. The fairing comes afterwards and covers
            // the screen's foot.
            using var sf = LinearGradient(new SKPoint(80, -198), new SKPoint(110, -132), [Hex(0xCFEAFF, 150), Hex(0x86B8E0, 110)]);
            c.DrawPath(screenP, sf);
            using var so = Stroke(Hex(0x4E6A86), 2);
            c.DrawPath(screenP, so);
        }
        using (var fairing = new SKPath())
        {
            fairing.MoveTo(70, -140);
            fairing.LineTo(108, -144);
            fairing.CubicTo(130, -130, 136, -104, 124, -92);
            fairing.LineTo(84, -96);
            fairing.Close();
            Shape(c, fairing, white, Hex(0xC5CCD5));
        }
        using (var nb = Fill(navy)) c.DrawPath(Poly(86, -120, 128, -116, 126, -108, 86, -110), nb);
        using (var head = Radial(new SKPoint(124, -126), 10, SKColors.White, Hex(0xFFE08A))) c.DrawOval(new SKRect(116, -134, 132, -120), head);
        using (var fglow = Radial(new SKPoint(120, -100), 24, Hex(0xFF2A2A, 160), Hex(0xFF2A2A, 0))) c.DrawCircle(120, -100, 24, fglow);
        // The small solid lamp goes on top of its own glow, which would otherwise tint it.
        using (var flash = Fill(Hex(0xFF3030))) c.DrawCircle(120, -100, 4.5f, flash);
        using (var ff = new SKPath())
        {
            // The box gives radii of 36 across and 39 down around (112, -37), so the fender stands
            // about 6 units clear of the tyre at the top and close to it at the sides.
            ff.AddArc(new SKRect(76, -76, 148, 2), 205, 110);
            Pipe(c, ff, 7, white);
        }
        Line(c, 80, -138, 62, -146, 5, Hex(0x2B2E34));

        DrawRider(c, new Rider(
            Hip: P(-40, -112), Knee: P(18, -110), Foot: P(16, -66),
            Shoulder: P(-30, -180), Elbow: P(2, -150), Hand: P(58, -146),
            Head: P(-24, -206), HeadR: 17,
            Jacket: navy, Trim: Hex(0xF5C400), Pants: Hex(0x1B2436), Boots: Hex(0x0D0F14), Gloves: Hex(0x0D0F14),
            Helmet: white, Visor: Hex(0x2B3D55), HelmetStyle: "full"));
    }

    /// <summary>
    /// A low sports bike whose fairing hides most of the mechanics. The rider's shoulders are far
    /// ahead of the hips, at x = 36 against -40, for the crouch.
    /// </summary>
    private static void Race(SKCanvas c)
    {
        var red = Hex(0xE3232B);
        var redDark = Hex(0x7E0C12);
        var white = Hex(0xF6F6F6);

        Wheel(c, -104, -34, 34, 11, WheelStyle.Cast3, Hex(0xFFC21A));
        Wheel(c, 108, -33, 33, 9, WheelStyle.Cast3, Hex(0xFFC21A));

        Line(c, 78, -118, 108, -33, 8, Hex(0xE7B53A));
        Line(c, -104, -34, -6, -66, 9, Hex(0x3A3E46));
        // Short exhaust tucked under the belly.
        using (var ex = Poly(-10, -52, 40, -52, 34, -42, -24, -44))
            Shape(c, ex, Hex(0xC9CED6), Hex(0x6A727E));

        // Full fairing: nose, belly pan, tank and a tail kicked up high.
        using (var fairing = new SKPath())
        {
            // One closed outline: from the nose back over the tank to the tail, then along the
            // underside and belly to the nose again. The wheels, fork and exhaust are already
            // down, so it covers their inner ends.
            fairing.MoveTo(136, -90);
            fairing.CubicTo(128, -112, 108, -130, 86, -136);
            fairing.LineTo(60, -126);
            fairing.CubicTo(40, -136, 10, -136, -8, -126);
            fairing.LineTo(-60, -122);
            fairing.LineTo(-144, -142);
            fairing.LineTo(-146, -126);
            fairing.LineTo(-96, -104);
            fairing.LineTo(-70, -98);
            fairing.LineTo(-20, -92);
            fairing.LineTo(-14, -52);
            fairing.LineTo(60, -48);
            fairing.CubicTo(92, -56, 120, -70, 136, -90);
            fairing.Close();
            Shape(c, fairing, Lighter(red, 0.2f), redDark);
        }
        // White and black livery: a swoosh and a number.
        using (var sw = new SKPath())
        {
            sw.MoveTo(116, -92);
            sw.CubicTo(80, -100, 30, -80, -14, -90);
            sw.CubicTo(30, -70, 80, -80, 112, -80);
            sw.Close();
            using var sf = Fill(white);
            c.DrawPath(sw, sf);
        }
        using (var black = Poly(-64, -116, -140, -134, -141, -128, -90, -108))
        {
            using var bf = Fill(Hex(0x15161A));
            c.DrawPath(black, bf);
        }
        using (var disc = Fill(white)) c.DrawOval(new SKRect(14, -78, 48, -56), disc);
        // Centred on the white oval, whose middle is (31, -67).
        Text(c, "46", 31, -67, 16, red);
        // Windscreen and headlight.
        using (var scr = Poly(86, -136, 110, -150, 124, -118, 104, -122))
        {
            using var sf = Fill(Hex(0x3A4A60, 220));
            c.DrawPath(scr, sf);
        }
        using (var hl = Poly(120, -108, 136, -96, 130, -90, 114, -100))
        {
            using var hf = Fill(Hex(0xFFF6C8));
            c.DrawPath(hl, hf);
        }
        using (var seat = Poly(-60, -122, -4, -128, -4, -122, -56, -116))
            Shape(c, seat, Hex(0x2A2C32), Hex(0x0E0F12), 1.5f);
        using (var ff = new SKPath())
        {
            // Radii of 32 and 33 nearly match the tyre's 33, so the tube lies over the tyre's
            // upper edge with no gap.
            ff.AddArc(new SKRect(76, -68, 140, -2), 205, 110);
            Pipe(c, ff, 6, red);
        }

        // Tucked in behind the screen.
        DrawRider(c, new Rider(
            Hip: P(-40, -132), Knee: P(14, -110), Foot: P(-18, -72),
            Shoulder: P(36, -160), Elbow: P(56, -130), Hand: P(80, -132),
            Head: P(70, -168), HeadR: 17,
            Jacket: red, Trim: white, Pants: Hex(0x1B1C22), Boots: Hex(0x101114), Gloves: Hex(0x101114),
            Helmet: Hex(0xF0F0F0), Visor: Hex(0x1A1F2E), HelmetStyle: "full"));
    }
}
