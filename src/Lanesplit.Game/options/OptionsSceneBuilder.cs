/*
 * Builds the interface objects for changing options, listing the controls and asking about a
 * purchase, all of them hidden until something opens them. Build first hands the stored volumes to
 * the engine, then makes the options canvas with its controls list and pause-screen button, then
 * the buy question. Each option becomes an OptionRow whose delegates read and write GameOptions
 * directly, so a row keeps no value of its own. A change made through a row ends in
 * OptionsScreen.Changed, which passes the volumes on and rewrites the row texts. Rows must be made
 * before they are laid out, and laid out before the screen opens, because Refresh writes to the
 * text objects the layout creates.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>Lays out the options screen, the pause screen's button that opens it, and the market's buy question,
/// each on a canvas of its own in the game's card-and-button style.</summary>
public static class OptionsSceneBuilder
{
    /// <summary>Above the settings menu and the buy question; below the promotion.</summary>
    public const int OptionsOrder = 30;
    public const int PauseButtonOrder = 25;
    public const int BuyConfirmOrder = 28;

    /// <summary>
    /// The vertical sizes are a budget: rows are 30 high and 32 apart, and 16 rows with 4 headings
    /// use 16 * 32 + 4 * 24 = 608 units. Starting at 332 that ends at -276, above the BACK button,
    /// whose top edge is at -337. Check this sum again when adding rows.
    /// </summary>
    private const float RowWidth = 440f;
    private const float RowHeight = 30f;
    private const float RowStep = 32f;
    private const float HeadingStep = 24f;

    public static void Build(GameHost host)
    {
        // Changed does this after each edit; doing it here as well gives the engine the stored
        // volumes before the player has touched a row.
        GameOptions.ApplyTo(host);
        BuildOptions(host);
        BuildBuyConfirm(host);
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static void BuildOptions(GameHost host)
    {
        var canvas = ServiceUi.Canvas(host, "OptionsCanvas", OptionsOrder);
        var root = new GameObject(host, "Options");
        // The screen component sits on this object, and its IsOpen is simply whether the object is
        // active, so switching the root on or off is what opens or closes the options.
        root.Transform.SetParent(canvas.Transform, false);
        ServiceUi.Fill(host, root, "Backdrop", ServiceUi.Backdrop, takesTaps: true);
        var screen = root.AddComponent<OptionsScreen>();
        OptionsScreen.Instance = screen;

        ServiceUi.Label(host, root, "Title", "OPTIONS", new Vector2(0f, 370f), new Vector2(440f, 44f), 34f, ServiceUi.Accent);
        // This is the screen's own list, not a copy: Refresh walks it later to rewrite the values.
        var rows = screen.Rows;

        rows.Add(Slider("MASTER VOLUME", () => GameOptions.MasterVolume, v => GameOptions.MasterVolume = v, 0, 100, 10, screen));
        rows.Add(Slider("EFFECTS VOLUME", () => GameOptions.EffectsVolume, v => GameOptions.EffectsVolume = v, 0, 100, 10, screen));
        rows.Add(Slider("STEERING", () => GameOptions.SteerSensitivity, v => GameOptions.SteerSensitivity = v,
            GameOptions.MinSensitivity, GameOptions.MaxSensitivity, 10, screen));
        // With two values either direction leads to the other one, so the step is ignored and the
        // value is flipped.
        rows.Add(Choice("THROTTLE", () => GameOptions.ThrottleToggle ? "TOGGLE" : "HOLD", _ => GameOptions.ThrottleToggle = !GameOptions.ThrottleToggle, screen));
        // The enum's order (left, right, speed, pause) has to match the four key entries in
        // Layout.
        foreach (var action in Enum.GetValues<ControlAction>()) rows.Add(KeyRow(action, screen));
        // It has no Left or Right, so BuildRow gives it no arrows and only a press does anything.
        rows.Add(new OptionRow { Name = "ALL CONTROLS", Value = () => "SHOW", Press = () => screen.ShowList(true) });
        rows.Add(new OptionRow
        {
            Name = "RESET CONTROLS",
            Value = () => "DEFAULTS",
            Press = () =>
            {
                // The reset also covers steering and throttle, so Changed has to refresh the whole
                // screen and not just the key rows.
                GameOptions.ResetControls();
                screen.SetNote("CONTROLS ARE AS THE GAME CAME");
                screen.Changed();
            },
        });
        rows.Add(Choice("WINDOW", () => GameOptions.WindowMode == WindowMode.Windowed ? "WINDOWED" : "FULLSCREEN",
            _ => GameOptions.WindowMode = GameOptions.WindowMode == WindowMode.Windowed ? WindowMode.BorderlessFullscreen : WindowMode.Windowed, screen));
        // Adding 4 before the remainder keeps a step to the left from going negative: from 60 FPS,
        // (0 - 1 + 4) % 4 = 3, which is UNLIMITED. Without it the result would be -1, which the
        // setter clamps back to 0, and the left arrow would stick at 60 FPS.
        rows.Add(Choice("FRAME CAP", () => FrameCapName(GameOptions.FrameCap),
            step => GameOptions.FrameCap = (FrameCap)(((int)GameOptions.FrameCap + step + 4) % 4), screen));
        rows.Add(Choice("VSYNC", () => GameOptions.Vsync ? "ON" : "OFF", _ => GameOptions.Vsync = !GameOptions.Vsync, screen));
        // Wraps in the same way over three values: left from the desktop setting gives (0 - 1 + 3)
        // % 3 = 2, which is OFF.
        rows.Add(Choice("REDUCED MOTION", ReducedMotionName,
            step => GameOptions.ReducedMotionSetting = (ReducedMotionMode)(((int)GameOptions.ReducedMotionSetting + step + 3) % 3), screen));
        rows.Add(Choice("PAUSE ON FOCUS LOSS", () => GameOptions.PauseOnFocusLoss ? "ON" : "OFF",
            _ => GameOptions.PauseOnFocusLoss = !GameOptions.PauseOnFocusLoss, screen));
        rows.Add(Choice("GHOST RIDER", () => GameOptions.Ghost ? "ON" : "OFF", _ => GameOptions.Ghost = !GameOptions.Ghost, screen));

        // Headings and rows go down the screen in the order they were written above.
        float y = 332f;
        // Counts rows only, because headings take no entry from the list. Rows are matched to
        // Layout by position, not by name: a surplus row entry there would index past the end, and
        // a missing one would leave a row without its text and button, which Refresh and the focus
        // table use.
        int r = 0;
        foreach (var item in Layout)
        {
            if (item.StartsWith('#'))
            {
                Heading(host, root, item[1..], y);
                y -= HeadingStep;
                continue;
            }
            BuildRow(host, root, rows[r++], y);
            y -= RowStep;
        }

        // y has already moved one step past the last row, so the note follows the rows if their
        // number changes.
        screen.NoteText = ServiceUi.Label(host, root, "Note", "", new Vector2(0f, y - 2f), new Vector2(440f, 24f), 16f, ServiceUi.Muted);
        var back = ServiceUi.Button(host, root, "BackButton", "BACK", new Vector2(0f, -362f), new Vector2(220f, 50f), ServiceUi.Accent, screen.Close);

        // This table and the controls list's table have opposite ListShown conditions, so at most
        // one of the two is active while the screen is open.
        var table = new FocusTable("options", 60, () => screen.IsOpen && !screen.ListShown, root) { Back = screen.Close };
        for (int i = 0; i < rows.Count; i++)
        {
            // A local for each pass, so that each lambda keeps its own row. Capturing i instead
            // would make them all read its final value, which is past the end of the list.
            var row = rows[i];
            table.Add(new FocusItem(row.Name, () => row.Button.IsActiveAndEnabled,
                (out Rect rect) => host.UI.TryGetCanvasRect(row.Button.GameObject, out rect), row.Press) { Left = row.Left, Right = row.Right }, main: i == 0);
        }
        table.Add(FocusItem.Ui("BACK", back, "ESC", PadButton.East));
        // CaptureKey puts its key-waiting handler on this table and returns at once while it is
        // null.
        screen.Focus = table;
        FocusTables.Register(table);

        BuildList(host, root, screen);
        BuildPauseButton(host, screen);
        // Done last, so the finished screen starts closed. The pause button stays independent of
        // this because it has a canvas of its own.
        root.SetActive(false);
    }

    // "#" marks a heading, any other entry a row, in the order the rows are made above.
    private static readonly string[] Layout =
    {
        "#SOUND", "MASTER VOLUME", "EFFECTS VOLUME",
        "#CONTROLS", "STEERING", "THROTTLE", "STEER LEFT", "STEER RIGHT", "SPEED UP", "PAUSE", "ALL CONTROLS", "RESET CONTROLS",
        "#DISPLAY", "WINDOW", "FRAME CAP", "VSYNC",
        "#MOTION AND FOCUS", "REDUCED MOTION", "PAUSE ON FOCUS LOSS", "GHOST RIDER",
    };

    private static string FrameCapName(FrameCap cap) => cap switch
    {
        FrameCap.Fps60 => "60 FPS",
        FrameCap.Fps120 => "120 FPS",
        FrameCap.DisplayRate => "DISPLAY RATE",
        _ => "UNLIMITED",
    };

    /// <summary>
    /// In the desktop mode the name also tells what the desktop said. When that could not be read
    /// it is AS DESKTOP, and GameOptions.ReducedMotion then counts as off.
    /// </summary>
    private static string ReducedMotionName() => GameOptions.ReducedMotionSetting switch
    {
        ReducedMotionMode.On => "ON",
        ReducedMotionMode.Off => "OFF",
        _ => GameOptions.DesktopReducedMotion switch
        {
            true => "DESKTOP (ON)",
            false => "DESKTOP (OFF)",
            _ => "AS DESKTOP",
        },
    };

    /// <summary>
    /// The label is 220 wide and centred at -220 + 110 = -110, so its left edge lines up with that
    /// of the rows.
    /// </summary>
    private static void Heading(GameHost host, GameObject root, string text, float y)
    {
        var label = ServiceUi.Label(host, root, "Heading " + text, text, new Vector2(-RowWidth / 2f + 110f, y), new Vector2(220f, 22f), 16f, ServiceUi.Accent);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Makes a percent row over a getter and setter. The arrows stop at the ends while a press
    /// wraps: with a range of 0 to 100 and a step of 10, 95 goes to 100 by either, and the next
    /// press gives 0 where the right arrow stays at 100.
    /// </summary>
    private static OptionRow Slider(string name, Func<int> get, Action<int> set, int min, int max, int step, OptionsScreen screen)
    {
        void By(int d)
        {
            set(Math.Clamp(get() + d, min, max));
            screen.Changed();
        }
        return new OptionRow
        {
            Name = name,
            Value = () => get().ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
            Left = () => By(-step),
            Right = () => By(step),
            // A press walks the values and starts again from the lowest after the highest.
            Press = () =>
            {
                set(get() >= max ? min : Math.Min(max, get() + step));
                screen.Changed();
            },
        };
    }

    /// <summary>
    /// Makes a row that steps through named values. The step delegate receives -1 or 1 and must do
    /// its own wrapping; a press counts as a step to the right.
    /// </summary>
    private static OptionRow Choice(string name, Func<string> value, Action<int> step, OptionsScreen screen) => new()
    {
        Name = name,
        Value = value,
        Left = () => { step(-1); screen.Changed(); },
        Right = () => { step(1); screen.Changed(); },
        Press = () => { step(1); screen.Changed(); },
    };

    private static OptionRow KeyRow(ControlAction action, OptionsScreen screen)
    {
        // Declared before it is built because the Press lambda hands the row itself to CaptureKey;
        // by the time a press can run, the variable is set.
        OptionRow? row = null;
        row = new OptionRow
        {
            Name = OptionsScreen.ActionName(action),
            Value = () => KeyNames.Of(GameOptions.GetKey(action)),
            Press = () => screen.CaptureKey(action, row!),
        };
        return row;
    }

    /// <summary>
    /// Creates the row's objects and stores the value text and button back in the row, where
    /// Refresh and the focus table find them. A tap on the row and a press through the focus table
    /// both run the same Press action.
    /// </summary>
    private static void BuildRow(GameHost host, GameObject root, OptionRow row, float y)
    {
        var obj = ServiceUi.Element(host, root, "Row " + row.Name, new Vector2(0f, y), new Vector2(RowWidth, RowHeight));
        var face = obj.AddComponent<Image>();
        face.Color = ServiceUi.Card;
        face.CornerRadius = 9f;
        var label = ServiceUi.Label(host, obj, "Label", row.Name, new Vector2(-RowWidth / 2f + 12f + 110f, 0f), new Vector2(220f, RowHeight), 17f, ServiceUi.Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        // The texts let taps through, so a tap on the words still reaches the row's button.
        label.RaycastTarget = false;
        // Centred at 220 - 40 - 80 = 100 and 160 wide, the value spans 20 to 180 and leaves the
        // right end free for the ">" arrow, which spans 183 to 213.
        row.ValueText = ServiceUi.Label(host, obj, "Value", row.Value(), new Vector2(RowWidth / 2f - 40f - 80f, 0f), new Vector2(160f, RowHeight), 17f, ServiceUi.Ink);
        row.ValueText.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(row.Press);
        row.Button = button;
        if (row.Left is { } left) Arrow(host, obj, "Less", "<", RowWidth / 2f - 40f - 168f, left);
        if (row.Right is { } right) Arrow(host, obj, "More", ">", RowWidth / 2f - 22f, right);
    }

    private static void Arrow(GameHost host, GameObject row, string name, string caption, float x, Action onClick) =>
        ServiceUi.Button(host, row, name, caption, new Vector2(x, 0f), new Vector2(30f, RowHeight - 5f), ServiceUi.Quiet, onClick, 18f);

    /// <summary>
    /// An entry with neither keys nor pad text is a heading. The riding rows have empty keys
    /// because RefreshList fills them in, so they need their pad text to count as rows, and they
    /// must stay at indexes 1 to 3 in the order steer, speed, pause.
    /// </summary>
    private static readonly (string What, string Keys, string Pad)[] s_list =
    {
        ("RIDING", "", ""),
        ("STEER", "", "L STICK / D-PAD"),
        ("SPEED UP", "", "A / RT"),
        ("PAUSE", "", "START / B"),
        ("PAUSE SCREEN", "", ""),
        ("RESUME / LEAVE", "SPACE / ESC", "A / B"),
        ("CAMERA / SOUND", "C / S", "Y / LB"),
        ("MARKET", "", ""),
        ("PREVIOUS / NEXT", "A / D", "LB / RB"),
        ("BUY", "B", "X"),
        ("START / BACK", "SPACE / ESC", "A / B"),
        ("EVERY SCREEN", "", ""),
        ("MOVE THE FOCUS", "ARROWS", "D-PAD / L STICK"),
        ("PRESS", "ENTER / SPACE", "A / START"),
        ("BACK", "ESC / BACKSPACE", "B"),
        ("FULLSCREEN", "F11 / ALT+ENTER", ""),
        ("THE MOUSE", "CLICK TO PRESS", "R BUTTON STEERS"),
    };

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static void BuildList(GameHost host, GameObject root, OptionsScreen screen)
    {
        // A child of the options root, so closing the options hides the list with them; Open
        // switches the panel off again, so the screen always starts on the rows.
        var panel = ServiceUi.Element(host, root, "ControlsList", Vector2.Zero, new Vector2(480f, 800f));
        ServiceUi.Fill(host, panel, "Backdrop", ServiceUi.Backdrop, takesTaps: true);
        ServiceUi.Label(host, panel, "Title", "ALL CONTROLS", new Vector2(0f, 370f), new Vector2(440f, 44f), 32f, ServiceUi.Accent);
        Column(host, panel, "Head0", "", -150f, 330f, ServiceUi.Muted);
        Column(host, panel, "Head1", "KEYBOARD", 10f, 330f, ServiceUi.Muted);
        Column(host, panel, "Head2", "GAMEPAD", 150f, 330f, ServiceUi.Muted);
        var keyTexts = new List<Text>();
        float y = 300f;
        for (int i = 0; i < s_list.Length; i++)
        {
            var (what, keys, pad) = s_list[i];
            bool heading = keys.Length == 0 && pad.Length == 0;
            Column(host, panel, "What" + i, what, -150f, y, heading ? ServiceUi.Accent : ServiceUi.Ink);
            var keyText = Column(host, panel, "Keys" + i, keys, 10f, y, ServiceUi.Ink);
            Column(host, panel, "Pad" + i, pad, 150f, y, ServiceUi.Ink);
            // The three riding rows show the keys as chosen in the options.
            if (i is >= 1 and <= 3) keyTexts.Add(keyText);
            y -= heading ? 34f : 30f;
        }
        // RefreshList writes to these by position and does nothing when there are fewer than
        // three.
        screen.ListKeyTexts = keyTexts.ToArray();
        // Goes back to the option rows and leaves the options screen open.
        var back = ServiceUi.Button(host, panel, "BackButton", "BACK", new Vector2(0f, -362f), new Vector2(220f, 50f), ServiceUi.Accent, () => screen.ShowList(false));
        screen.ListPanel = panel;
        var table = new FocusTable("all controls", 61, () => screen.IsOpen && screen.ListShown, root) { Back = () => screen.ShowList(false) };
        table.Add(FocusItem.Ui("BACK", back, "ESC", PadButton.East), main: true);
        screen.ListFocus = table;
        FocusTables.Register(table);
        panel.SetActive(false);
    }

    private static Text Column(GameHost host, GameObject panel, string name, string text, float x, float y, Color32 colour)
    {
        var t = ServiceUi.Label(host, panel, name, text, new Vector2(x, y), new Vector2(150f, 26f), 15f, colour);
        t.RaycastTarget = false;
        return t;
    }

    private static void BuildPauseButton(GameHost host, OptionsScreen screen)
    {
        var canvas = ServiceUi.Canvas(host, "PauseOptionsCanvas", PauseButtonOrder);
        var size = new Vector2(132f, 44f);
        // Positions are measured from the centre of a 480 by 800 area, so this is (240 - 66 - 12,
        // 400 - 22 - 12) = (162, 366), which leaves 12 units to the top and right edges.
        var corner = new Vector2(240f - size.X * 0.5f - 12f, 400f - size.Y * 0.5f - 12f);
        // Opening with fromPause makes the screen also open a ScreenModal, which its Close or
        // OnDestroy closes again.
        screen.PauseButtonControl = ServiceUi.Button(host, canvas.GameObject, "OptionsButton", "OPTIONS", corner, size,
            ServiceUi.Quiet, () => screen.Open(fromPause: true), 20f);
        screen.PauseButtonCanvas = canvas.GameObject;
        // Hidden until ShowPauseButton switches this canvas on.
        canvas.GameObject.SetActive(false);
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static void BuildBuyConfirm(GameHost host)
    {
        var canvas = ServiceUi.Canvas(host, "BuyConfirmCanvas", BuyConfirmOrder);
        var root = new GameObject(host, "BuyConfirm");
        root.Transform.SetParent(canvas.Transform, false);
        ServiceUi.Fill(host, root, "Dim", new Color32(8, 10, 18, 170), takesTaps: true);
        var card = ServiceUi.Panel(host, root, "Card", new Vector2(0f, 0f), new Vector2(400f, 220f), ServiceUi.Card);
        var confirm = root.AddComponent<BuyConfirm>();
        BuyConfirm.Instance = confirm;
        // Starts empty: the wording is not known while the scene is built.
        confirm.Question = ServiceUi.Label(host, card, "Question", "", new Vector2(0f, 55f), new Vector2(380f, 40f), 26f, ServiceUi.Ink);
        var yes = ServiceUi.Button(host, card, "BuyButton", "BUY", new Vector2(-95f, -40f), new Vector2(170f, 56f), ServiceUi.Accent, confirm.Yes, 26f);
        var no = ServiceUi.Button(host, card, "CancelButton", "CANCEL", new Vector2(95f, -40f), new Vector2(170f, 56f), ServiceUi.Quiet, confirm.Cancel, 22f);
        // BUY is the main item, while backing out runs the same Cancel as the CANCEL button.
        var table = new FocusTable("buy question", 40, () => confirm.IsShown, root) { Back = confirm.Cancel }
            .Add(FocusItem.Ui("BUY", yes, "ENTER", PadButton.South), main: true)
            .Add(FocusItem.Ui("CANCEL", no, "ESC", PadButton.East));
        confirm.Focus = table;
        FocusTables.Register(table);
        root.SetActive(false);
    }
}
