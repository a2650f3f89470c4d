/*
 * Turns the sprite, font, sound and icon definitions into files below one output folder. Run
 * drives it all in a fixed order: fonts are baked first because their sheets are packed as
 * sprites, then WriteAtlas packs, paints and describes each atlas, then the font descriptions,
 * sounds and icons follow. The manifest comes last, since it is built from the rectangles and
 * sample counts gathered on the way. Each step adds its relative paths to one shared list, which
 * Run returns. The JSON is sorted and its line ends normalised, so its layout does not depend on
 * the machine.
 */
using System.Text;
using System.Text.Json;
using Lanesplit.AssetBuilder.Art;
using Lanesplit.AssetBuilder.Audio;
using Lanesplit.AssetBuilder.Output;
using SkiaSharp;

namespace Lanesplit.AssetBuilder;

/// <summary>Draws, packs and writes every asset of the game.</summary>
public static class AssetBuild
{
    /// <summary>
    /// DrawExtruded paints one pixel beyond each sprite on every side, so two neighbours need two
    /// pixels between them to keep their borders apart.
    /// </summary>
    private const int Padding = 2;

    /// <summary>The two bitmap fonts and how they look.</summary>
    public static readonly FontLook[] Fonts =
    [
        new("american", 48, 3.5f, 3, Gfx.Hex(0xFFFFFF), Gfx.Hex(0xFFD23F), Gfx.Hex(0x1B1030)),
        new("american_small", 24, 2.2f, 2, Gfx.Hex(0xFFFFFF), Gfx.Hex(0xF2F2F2), Gfx.Hex(0x141020)),
    ];

    /// <summary>Builds everything into <paramref name="outDir"/> and returns the paths written, relative to it.</summary>
    public static IReadOnlyList<string> Run(string outDir)
    {
        // Has to run before the fonts are baked and the sprites drawn, because the drawing code
        // shares the static Gfx helpers.
        Gfx.Init(FontFinder.FindBoldSans());
        Directory.CreateDirectory(Path.Combine(outDir, "Atlases"));
        Directory.CreateDirectory(Path.Combine(outDir, "Sounds"));
        var written = new List<string>();

        // Fonts first: their sheets become elements of the Alpha atlas.
        var fonts = Fonts.Select(FontBaker.Bake).ToList();
        var sprites = Catalog.All().ToList();
        foreach (var f in fonts)
        {
            var sheet = f.Sheet;
            // The lambda only runs later, when WriteAtlas renders the sprite, so the sheet must
            // not be disposed before then. The sheet variable is declared inside the loop, which
            // gives each lambda its own bitmap.
            sprites.Add(new SpriteDef(f.Name, Atlases.Alpha, sheet.Width, sheet.Height, c => c.DrawBitmap(sheet, 0, 0)));
        }

        // Names must be unique across both atlases and the fonts together, not just within one
        // page. Checking here names the culprit before any file is written; within one atlas,
        // ToDictionary in WriteAtlas would otherwise throw a less helpful error.
        var dup = sprites.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new AssetBuildException($"element '{dup.Key}' is defined twice");

        var atlasElements = new SortedDictionary<string, List<PackedRect>>(StringComparer.Ordinal);
        // Sprites are matched to a page by exact atlas name, so a new atlas has to be added to
        // this array as well as to Atlases.
        foreach (var atlas in new[] { Atlases.Alpha, Atlases.Bg })
        {
            var defs = sprites.Where(s => s.Atlas == atlas).ToList();
            var rects = WriteAtlas(outDir, atlas, defs, written);
            atlasElements[atlas] = rects;
        }

        foreach (var f in fonts)
        {
            var rel = $"Atlases/{f.Name}.json";
            WriteText(outDir, rel, FontJson(f));
            written.Add(rel);
        }

        var soundInfo = new List<(SoundDef Def, int Samples)>();
        foreach (var s in Sounds.All)
        {
            var samples = s.Make();
            var rel = $"Sounds/{s.Name}.wav";
            File.WriteAllBytes(Path.Combine(outDir, rel), Wav.Encode(samples));
            written.Add(rel);
            soundInfo.Add((s, samples.Length));
        }

        // WriteAllBytes does not create folders, so this has to exist before the first icon is
        // saved.
        Directory.CreateDirectory(Path.Combine(outDir, "Icons"));
        foreach (int size in AppIcon.Sizes)
        {
            var rel = AppIcon.FileName(size);
            using var icon = AppIcon.Draw(size);
            using var data = icon.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(outDir, rel), data.ToArray());
            written.Add(rel);
        }

        // The manifest describes atlases, fonts and sounds; the icons appear only in the returned
        // list.
        WriteText(outDir, "manifest.json", ManifestJson(atlasElements, fonts, soundInfo));
        written.Add("manifest.json");
        return written;
    }

    /// <summary>
    /// Packs by size alone, then paints each sprite at the place the packer chose. The returned
    /// rectangles feed the manifest.
    /// </summary>
    private static List<PackedRect> WriteAtlas(string outDir, string atlas, List<SpriteDef> defs, List<string> written)
    {
        int pageWidth = Atlases.PageWidth(atlas);
        var (rects, usedHeight) = AtlasPacker.Pack(defs.Select(d => (d.Name, d.W, d.H)), pageWidth, Padding);
        // The same rounded height sizes the bitmap and goes into the JSON, so the description
        // matches the picture.
        int height = AtlasPacker.NextPowerOfTwo(usedHeight);
        var byName = defs.ToDictionary(d => d.Name);

        using var page = new SKBitmap(new SKImageInfo(pageWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(page))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var r in rects)
            {
                using var img = Render(byName[r.Name]);
                DrawExtruded(canvas, img, r.X, r.Y);
            }
            canvas.Flush();
        }

        var png = $"Atlases/{atlas}.png";
        using (var data = page.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(outDir, png), data.ToArray());
        written.Add(png);

        var json = $"Atlases/{atlas}.json";
        WriteText(outDir, json, AtlasJson(atlas, pageWidth, height, rects));
        written.Add(json);
        return rects;
    }

    /// <summary>
    /// Gives the sprite a bitmap of exactly its declared size with the origin at its top left, so
    /// anything drawn outside W by H is cut off and cannot spill onto a neighbour. The caller owns
    /// the bitmap and disposes it.
    /// </summary>
    private static SKBitmap Render(SpriteDef d)
    {
        var bmp = new SKBitmap(new SKImageInfo(d.W, d.H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        d.Draw(c);
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// Draws the image and repeats its outer pixel row and column one pixel outward, so a sprite
    /// stretched with filtering (the grey page background) keeps clean edges.
    /// </summary>
    private static void DrawExtruded(SKCanvas c, SKBitmap img, int x, int y)
    {
        int w = img.Width, h = img.Height;
        // Src replaces the target pixels instead of blending, so translucent sprites are copied
        // with their alpha unchanged.
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        // For a 10 x 10 sprite at (5, 5) the four strips land on rows 4 and 15 and columns 4 and
        // 15.
        c.DrawBitmap(img, SKRect.Create(0, 0, w, 1), SKRect.Create(x, y - 1, w, 1), paint);
        c.DrawBitmap(img, SKRect.Create(0, h - 1, w, 1), SKRect.Create(x, y + h, w, 1), paint);
        c.DrawBitmap(img, SKRect.Create(0, 0, 1, h), SKRect.Create(x - 1, y, 1, h), paint);
        c.DrawBitmap(img, SKRect.Create(w - 1, 0, 1, h), SKRect.Create(x + w, y, 1, h), paint);
        c.DrawBitmap(img, x, y, paint);
    }

    /// <summary>
    /// Passing false leaves out the byte order mark, so the file starts directly with the text.
    /// </summary>
    private static void WriteText(string outDir, string rel, string text) =>
        File.WriteAllText(Path.Combine(outDir, rel), text, new UTF8Encoding(false));

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed, which flushes it, before the
        // stream is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            body(w);
        // Indented output may use the platform's line ends; forcing line feeds gives the same
        // bytes on each system.
        return Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static string AtlasJson(string atlas, int width, int height, List<PackedRect> rects) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteString("name", atlas);
        w.WriteNumber("width", width);
        w.WriteNumber("height", height);
        w.WriteStartArray("elements");
        // Ordinal order by name keeps the listing independent of packing order and culture. The
        // positions are those of the sprite itself, without the extruded border.
        foreach (var r in rects.OrderBy(r => r.Name, StringComparer.Ordinal))
        {
            w.WriteStartObject();
            w.WriteString("name", r.Name);
            w.WriteNumber("x", r.X);
            w.WriteNumber("y", r.Y);
            w.WriteNumber("w", r.W);
            w.WriteNumber("h", r.H);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    private static string FontJson(BakedFont f) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteString("name", f.Name);
        w.WriteString("atlas", Atlases.Alpha);
        w.WriteString("element", f.Name);
        w.WriteNumber("lineHeight", f.LineHeight);
        w.WriteNumber("base", f.Base);
        w.WriteStartArray("glyphs");
        // Glyph positions were fixed when the font was baked, before packing, so they count from
        // the sheet's corner. A reader has to add the x and y of the element with the font's name
        // in the Alpha description.
        foreach (var g in f.Glyphs)
        {
            w.WriteStartObject();
            w.WriteNumber("c", g.C);
            w.WriteNumber("x", g.X);
            w.WriteNumber("y", g.Y);
            w.WriteNumber("w", g.W);
            w.WriteNumber("h", g.H);
            w.WriteNumber("xoffset", g.XOffset);
            w.WriteNumber("yoffset", g.YOffset);
            w.WriteNumber("xadvance", g.XAdvance);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    private static string ManifestJson(SortedDictionary<string, List<PackedRect>> atlases, List<BakedFont> fonts,
        List<(SoundDef Def, int Samples)> sounds) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("atlases");
        foreach (var (name, rects) in atlases)
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            // These paths are spelled out again rather than passed in, so they must change
            // together with the ones in WriteAtlas and Run.
            w.WriteString("image", $"Atlases/{name}.png");
            w.WriteString("description", $"Atlases/{name}.json");
            w.WriteStartArray("elements");
            foreach (var r in rects.OrderBy(r => r.Name, StringComparer.Ordinal)) w.WriteStringValue(r.Name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("fonts");
        foreach (var f in fonts)
        {
            w.WriteStartObject();
            w.WriteString("name", f.Name);
            w.WriteString("atlas", Atlases.Alpha);
            w.WriteString("element", f.Name);
            w.WriteString("description", $"Atlases/{f.Name}.json");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("sounds");
        foreach (var (def, samples) in sounds)
        {
            w.WriteStartObject();
            w.WriteString("name", def.Name);
            w.WriteString("file", $"Sounds/{def.Name}.wav");
            w.WriteBoolean("loop", def.Loop);
            w.WriteNumber("samples", samples);
            w.WriteNumber("sampleRate", Wav.SampleRate);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
