using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The version, small in the title screen's lower right corner, so a player can say which one they run.</summary>
internal static class VersionStamp
{
    // Made once: the title screen draws it every frame.
    private static readonly string s_label = "v" + AppVersion.Text;

    private static readonly Color s_colour = new(255, 255, 255, 150);

    public static void Draw(Rendering.UIRenderer ui, int windowWidth, int windowHeight)
    {
        const float size = 14f, margin = 8f;
        // The game's type is about half as wide as tall per character; the label is centred on that estimate.
        float width = s_label.Length * size * 0.55f;
        ui.DrawCentred(s_label, windowWidth - margin - width / 2f, windowHeight - margin - size, size, s_colour);
    }
}
