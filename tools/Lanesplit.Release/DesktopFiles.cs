/*
 * Builds the text of the Linux menu entry, the AppStream metainfo, the macOS property list, the
 * install script and the player's readme, and returns each as a string without touching the disk.
 * The constants tie these texts together: the install script looks for the menu entry, metainfo
 * and icons in its share folder under the same names that the other texts use. That script also
 * rewrites the Exec and Icon lines of the menu entry with sed, so both keys must stay at the start
 * of their own lines. Every template ends with line breaks normalised to LF, which a Unix shell
 * needs to run the script.
 */
using System.Security;
using System.Text;

namespace Lanesplit.Release;

/// <summary>The files that fit the game into each system's desktop: menu entry, software-centre metainfo, bundle list.</summary>
public static class DesktopFiles
{
    /// <summary>
    /// Serves as the metainfo's component id, the stem of its file name and the macOS bundle
    /// identifier. Changing it also changes the file that the install script removes, so a metainfo
    /// file installed under the old id would stay behind on a player's machine.
    /// </summary>
    public const string AppId = "io.github.lanesplit.Lanesplit";
    /// <summary>
    /// The metainfo's launchable element must hold exactly this name, because that is how a
    /// software centre links the description to the menu entry. The install script copies and
    /// removes the entry by it too.
    /// </summary>
    public const string DesktopFileName = "lanesplit.desktop";
    public const string MetainfoFileName = AppId + ".metainfo.xml";
    /// <summary>
    /// Has no extension or folder, since a desktop looks icons up by name in its icon theme. The
    /// install script adds .png itself, for example hicolor/64x64/apps/lanesplit.png for size 64.
    /// </summary>
    public const string IconName = "lanesplit";
    /// <summary>
    /// Must stay on one line: it is also the value of the menu entry's Comment key, and a line
    /// break would end that value early.
    /// </summary>
    public const string Summary = "Weave a motorbike through traffic on an endless road";
    /// <summary>
    /// Keep it without a trailing slash, because the metainfo appends paths that begin with one.
    /// </summary>
    public const string Homepage = "https://github.com/lanesplit/lanesplit";

    /// <summary>The pictures in the repository that the software centre shows, with their captions.</summary>
    public static readonly (string File, string Caption)[] Screenshots =
    [
        ("title.png", "The title screen"),
        ("ride.png", "Riding through traffic"),
        ("market.png", "The bike market"),
        ("game-over.png", "Game over, with the score and the coins taken"),
    ];

    /// <summary>The menu entry. <paramref name="exec"/> is the command it starts, already quoted for a desktop entry.</summary>
    public static string DesktopEntry(string exec = "lanesplit") => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Lanesplit
        GenericName=Motorbike Game
        Comment={Summary}
        Exec={exec}
        Icon={IconName}
        Terminal=false
        Categories=Game;ActionGame;
        Keywords=motorbike;motorcycle;traffic;racing;endless;arcade;
        StartupNotify=true
        StartupWMClass=Lanesplit

        """.Replace("\r\n", "\n");

    /// <summary>The AppStream metainfo: what a software centre shows of the game.</summary>
    public static string Metainfo(string version, string date, IReadOnlyList<string> changes)
    {
        // The document is written strictly from top to bottom: a fixed head that leaves the
        // screenshots element open, one block per picture, then a single release and the closing
        // tags. Each later piece closes what an earlier one opened, so moving or dropping one
        // breaks the XML.
        var x = new StringBuilder();
        // The indentation up to the closing quotes is stripped, so the XML declaration becomes the
        // very first characters of the result, as XML requires. The blank line at the end of the
        // literal supplies the line break after the opening screenshots tag, where the loop
        // carries on.
        x.Append($"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!-- Copyright 2026 The Lanesplit developers -->
            <component type="desktop-application">
              <id>{AppId}</id>
              <metadata_license>CC0-1.0</metadata_license>
              <project_license>MIT</project_license>
              <name>Lanesplit</name>
              <summary>{Esc(Summary)}</summary>
              <developer_name>The Lanesplit developers</developer_name>
              <description>
                <p>
                  Lanesplit is a portrait endless motorbike game. You ride down a straight three-lane road through
                  traffic that drives by itself: weave between the cars, pick up the coins that float over the road,
                  and buy faster bikes with them in the market.
                </p>
                <p>
                  Every 30 seconds the ride speeds up. Running into a car ends the run; once per run you may watch a
                  video to carry on from where you crashed.
                </p>
              </description>
              <launchable type="desktop-id">{DesktopFileName}</launchable>
              <url type="homepage">{Homepage}</url>
              <url type="bugtracker">{Homepage}/issues</url>
              <provides>
                <binary>lanesplit</binary>
              </provides>
              <categories>
                <category>Game</category>
                <category>ActionGame</category>
              </categories>
              <recommends>
                <control>keyboard</control>
                <control>pointing</control>
              </recommends>
              <supports>
                <control>gamepad</control>
              </supports>
              <content_rating type="oars-1.1">
                <content_attribute id="violence-cartoon">mild</content_attribute>
                <content_attribute id="money-advertising">mild</content_attribute>
              </content_rating>
              <screenshots>

            """);
        for (int i = 0; i < Screenshots.Length; i++)
        {
            var (file, caption) = Screenshots[i];
            // AppStream shows the default screenshot first, so the first item of the Screenshots
            // array becomes the main picture; reorder the array to choose another.
            x.Append(i == 0 ? "    <screenshot type=\"default\">\n" : "    <screenshot>\n");
            x.Append($"      <caption>{Esc(caption)}</caption>\n");
            // The pictures are addressed by the release's tag, which is the version with a "v" in
            // front, so version must come without one: "1.2.0" gives
            // raw/v1.2.0/docs/screenshots/title.png. A picture has to exist in that folder at that
            // tag for its link to work.
            x.Append($"      <image>{Homepage}/raw/v{version}/docs/screenshots/{file}</image>\n");
            x.Append("    </screenshot>\n");
        }
        x.Append("  </screenshots>\n  <releases>\n");
        // Only the version being described is listed, with its changes as bullet points.
        x.Append($"    <release version=\"{version}\" date=\"{date}\">\n      <description>\n        <ul>\n");
        // The Markdown marks go first and the XML escaping follows, so "**Faster** `start` & load"
        // becomes "Faster start &amp; load". An empty list leaves the bullet list without items.
        foreach (var change in changes) x.Append($"          <li>{Esc(Plain(change))}</li>\n");
        x.Append("        </ul>\n      </description>\n    </release>\n  </releases>\n</component>\n");
        // Breaks inside the raw literal follow the line endings of this source file, while the
        // appended pieces use \n. Replacing here gives the same text whichever way the source was
        // checked out.
        return x.ToString().Replace("\r\n", "\n");
    }

    /// <summary>The macOS bundle's property list.</summary>
    public static string InfoPlist(string version, string executable) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key>
          <string>en</string>
          <key>CFBundleDisplayName</key>
          <string>Lanesplit</string>
          <key>CFBundleExecutable</key>
          <string>{Esc(executable)}</string>
          <key>CFBundleIconFile</key>
          <string>Lanesplit.icns</string>
          <key>CFBundleIdentifier</key>
          <string>{AppId}</string>
          <key>CFBundleInfoDictionaryVersion</key>
          <string>6.0</string>
          <key>CFBundleName</key>
          <string>Lanesplit</string>
          <key>CFBundlePackageType</key>
          <string>APPL</string>
          <key>CFBundleShortVersionString</key>
          <string>{version}</string>
          <key>CFBundleVersion</key>
          <string>{version}</string>
          <key>LSApplicationCategoryType</key>
          <string>public.app-category.racing-games</string>
          <key>LSMinimumSystemVersion</key>
          <string>12.0</string>
          <key>NSHighResolutionCapable</key>
          <true/>
        </dict>
        </plist>

        """.Replace("\r\n", "\n");

    /// <summary>The script that puts the unpacked Linux game into the player's desktop menu, or takes it out again.</summary>
    public static string InstallScript(IReadOnlyList<int> iconSizes) => $$"""
        #!/bin/sh
        # Adds Lanesplit to your desktop's menu, for you alone, leaving the game where you unpacked it.
        #   ./install.sh            add the menu entry, the icons and the software-centre description
        #   ./install.sh --remove   take them out again (your saves stay)
        set -eu
        here=$(cd "$(dirname "$0")" && pwd -P)
        data=${XDG_DATA_HOME:-}
        case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
        sizes="{{string.Join(' ', iconSizes)}}"

        if [ "${1:-}" = "--remove" ]; then
          rm -f "$data/applications/{{DesktopFileName}}" "$data/metainfo/{{MetainfoFileName}}"
          for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/{{IconName}}.png"; done
          echo "Lanesplit is out of the menu. The game itself is still in $here."
          exit 0
        fi
        if [ $# -gt 0 ]; then
          echo "usage: ./install.sh [--remove]" >&2
          exit 2
        fi

        # The path goes into the menu entry, where only plain characters are safe without a desktop-entry escape.
        case "$here" in
          *[!A-Za-z0-9\ ._/+,@-]*)
            echo "install.sh: the folder '$here' has characters a menu entry cannot hold; move the game to a plainer path" >&2
            exit 1 ;;
        esac

        mkdir -p "$data/applications" "$data/metainfo"
        for s in $sizes; do
          mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
          cp "$here/share/icons/hicolor/${s}x${s}/apps/{{IconName}}.png" "$data/icons/hicolor/${s}x${s}/apps/"
        done
        cp "$here/share/metainfo/{{MetainfoFileName}}" "$data/metainfo/"
        tmp="$data/applications/.{{DesktopFileName}}.$$"
        sed -e "s|^Exec=.*|Exec=\"$here/lanesplit\"|" -e "s|^Icon=.*|Icon={{IconName}}|" \
          "$here/share/applications/{{DesktopFileName}}" > "$tmp"
        mv "$tmp" "$data/applications/{{DesktopFileName}}"
        command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
        command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
        echo "Lanesplit is in your desktop's menu (Games). Run ./install.sh --remove to take it out."

        """.Replace("\r\n", "\n");

    /// <summary>The short text a player finds beside the game.</summary>
    public static string PlayerReadme(Target target, string version)
    {
        // Any target that is neither Linux nor macOS gets the Windows text, so a new system needs
        // its own branch here. These literals are not interpolated, which keeps $XDG_DATA_HOME and
        // %APPDATA% as written for the player to read.
        var start = target.IsLinux
            ? """
              Start the game:        ./lanesplit
              Add it to the menu:    ./install.sh        (./install.sh --remove takes it out again)

              Your progress is saved in $XDG_DATA_HOME/lanesplit (~/.local/share/lanesplit when unset).
              """
            : target.IsMacOS
            ? """
              Move Lanesplit.app to Applications and open it. The game is not notarised by Apple: the first time,
              right-click it and choose Open, or run in a terminal:
                  xattr -dr com.apple.quarantine /Applications/Lanesplit.app
                  codesign --force --deep --sign - /Applications/Lanesplit.app

              Your progress is saved in ~/Library/Application Support/Lanesplit.
              """
            : """
              Start the game: double-click Lanesplit.exe. Windows may warn that the program is from an unknown
              publisher: choose "More info", then "Run anyway".

              Your progress is saved in %APPDATA%\Lanesplit.
              """;
        // The underline grows with the version's length, so it always reaches at least the end of
        // the title. The chosen start text has already lost its own indentation and therefore
        // lines up with the left edge of the rest.
        return $"""
            Lanesplit {version}
            =========={new string('=', version.Length + 1)}

            A portrait endless motorbike game: weave between the cars, pick up the coins and buy faster bikes.
            Everything the game needs is in this folder; nothing else has to be installed.

            {start}

            Controls: Left / Right arrows steer, W or the left mouse button held speeds up, Escape pauses,
            F11 or Alt+Enter switches fullscreen. A gamepad works too.

            Lanesplit is free software under the MIT licence (LICENSE); the parts it is built on are listed in
            THIRD-PARTY-NOTICES.txt. Source and help: {Homepage}

            """.Replace("\r\n", "\n");
    }

    /// <summary>
    /// Replaces the characters &lt;, &gt;, &amp;, and both kinds of quote with XML entities, so the
    /// result fits element text and attributes alike. Pass raw text and only once, as an existing
    /// &amp;amp; would turn into &amp;amp;amp;. Escape returns null only for null, which becomes an
    /// empty string here.
    /// </summary>
    private static string Esc(string s) => SecurityElement.Escape(s) ?? "";

    // The changelog is written in Markdown; the metainfo wants plain words.
    private static string Plain(string s) => s.Replace("`", "", StringComparison.Ordinal).Replace("**", "", StringComparison.Ordinal);
}
