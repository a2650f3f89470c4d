/*
 * Builds the in-memory assets, screen and overlay that the overlay tests run against, and provides
 * the means to drive and observe them. Create wires an engine host to an overlay and loads one
 * atlas and one font, so a test can make labels and buttons by name straight away. Touch only
 * hands a touch to the host; buttons hear of it when the test next steps the host. ButtonLog and
 * RecordingVisitor then keep what came out, in order, for the assertions.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

/// <summary>Small in-memory assets and an overlay set up over them, the way the game sets its own up.</summary>
internal static class Fixtures
{
    /// <summary>
    /// Glyph positions in the font file count from the corner of the "font" element, so 'B' at x 10
    /// is read from atlas pixel (266, 128).
    /// </summary>
    public const string AtlasJson = """
        {"name":"Test","width":512,"height":256,"elements":[
          {"name":"btn/up","x":0,"y":0,"w":100,"h":50},
          {"name":"btn/down","x":100,"y":0,"w":100,"h":50},
          {"name":"small","x":200,"y":0,"w":40,"h":20},
          {"name":"font","x":256,"y":128,"w":128,"h":64}
        ]}
        """;

    // 'A': 10x16 with offsets (1,2), advance 12; 'B': 8x16, advance 10; ' ': empty, advance 5.
    public const string FontJson = """
        {"name":"testfont","lineHeight":20,"base":16,"glyphs":[
          {"c":65,"x":0,"y":0,"w":10,"h":16,"xoffset":1,"yoffset":2,"xadvance":12},
          {"c":66,"x":10,"y":0,"w":8,"h":16,"xoffset":0,"yoffset":2,"xadvance":10},
          {"c":32,"x":0,"y":0,"w":0,"h":0,"xoffset":0,"yoffset":0,"xadvance":5}
        ]}
        """;

    /// <summary>
    /// Each call builds a new source, so a test can add files of its own without changing what
    /// other tests load.
    /// </summary>
    public static MemoryAssetSource Assets() => new MemoryAssetSource()
        .AddText("Atlases/Test.json", AtlasJson)
        .AddText("Atlases/testfont.json", FontJson)
        .Add("Sounds/click.wav", Wav16(new short[] { 0, 16384, -16384, 32767 }))
        .Add("Sounds/buy.wav", Wav16(new short[] { 100, 200 }));

    public static OverlaySetup GameSetup(int targetFrameRate = 0)
    {
        // An origin of one half on both axes puts overlay point (0, 0) at the screen centre, which
        // is why tests use negative coordinates.
        var setup = new OverlaySetup { SupportedOrientations = ScreenOrientations.Portrait, Origin = new Vector2(0.5f, 0.5f), TargetFrameRate = targetFrameRate };
        setup.AddResolutionLevel(800, 1, 1, "");
        return setup;
    }

    /// <summary>An engine instance with a screen of the given pixels and an overlay with the test atlas and font loaded.</summary>
    public static (GameHost Host, OverlayHost Overlay) Create(int screenWidth = 480, int screenHeight = 800, MemoryAssetSource? assets = null)
    {
        var host = new GameHost();
        host.App.ScreenWidth = screenWidth;
        host.App.ScreenHeight = screenHeight;
        var overlay = OverlayHost.Initialize(host, GameSetup(), assets ?? Assets());
        // The atlas is loaded before the font because the font's glyphs lie inside the atlas
        // element named "font".
        overlay.LoadAtlas("Atlases/Test");
        overlay.LoadFont("testfont", "font", "Atlases/testfont", Vector2.Zero);
        return (host, overlay);
    }

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    public static byte[] Wav16(short[] samples, int channels = 1, int rate = 44100)
    {
        var data = new byte[samples.Length * 2];
        // A sample takes two bytes, so the slice at i * 2 has room for it and the returned flag
        // can be ignored.
        for (int i = 0; i < samples.Length; i++) BitConverter.TryWriteBytes(data.AsSpan(i * 2), samples[i]);
        return Wav(data, channels, rate, 16);
    }

    /// <summary>
    /// Writes a 44-byte header and then the data as given; the format and bit depth are not
    /// checked, so tests can also make files that the reader must refuse.
    /// </summary>
    public static byte[] Wav(byte[] data, int channels, int rate, int bits, int format = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 8 bytes of data give 44 here and a file of 52.
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // The casts matter, because BinaryWriter chooses the field width from the argument's type.
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Screen pixels of an overlay point, for touching it.</summary>
    public static void Touch(GameHost host, OverlayHost overlay, TouchPhase phase, float x, float y, int finger = 0)
    {
        var p = overlay.OverlayToScreen(new Vector2(x, y));
        switch (phase)
        {
            case TouchPhase.Began: host.TouchDown(p.X, p.Y, finger); break;
            case TouchPhase.Moved: host.TouchMove(p.X, p.Y, finger); break;
            case TouchPhase.Ended: host.TouchUp(p.X, p.Y, finger); break;
            // Other phases, such as Canceled, go into the input directly, already in screen
            // pixels.
            default: host.Input.AddTouch(new Touch(finger, p, phase)); break;
        }
    }

    /// <summary>Records what a button sends, in order.</summary>
    public sealed class ButtonLog
    {
        public readonly List<string> Events = new();

        public ButtonLog(OverlayButton button, string name = "")
        {
            // With the name "left" a press is logged as "left:press", without a name as "press".
            string prefix = name.Length > 0 ? name + ":" : "";
            button.Pressed += _ => Events.Add(prefix + "press");
            button.Released += _ => Events.Add(prefix + "release");
            button.ReleasedOutside += _ => Events.Add(prefix + "outside");
        }
    }
}

/// <summary>Collects what a walk of the stage hands out.</summary>
internal sealed class RecordingVisitor : IOverlayVisitor
{
    public readonly List<(DisplayNode Node, NodeTransform World)> Visits = new();

    public void VisitSprite(Sprite sprite, in NodeTransform world) => Visits.Add((sprite, world));

    public void VisitLabel(Label label, in NodeTransform world) => Visits.Add((label, world));
}
