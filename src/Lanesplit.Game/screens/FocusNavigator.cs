using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>
/// Plays the screens by keyboard and gamepad: the arrows, the D-pad and the left stick move the focus (repeating
/// while held), Enter, Space (where the screen has no use of its own for it), the lower face button and Start press
/// the focused button, Escape, Backspace and the right face button go back. It draws the focus ring and the
/// buttons' key hints for the device used last, and hides both while the mouse or a finger is used. It also pauses a
/// ride when the window loses the focus.
/// </summary>
/// <remarks>It lives across scene changes, one per engine instance, on a canvas over every other.</remarks>
public sealed class FocusNavigator : Component
{
    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    /// <summary>Stick deflection that counts as a push in a direction.</summary>
    public const float StickThreshold = 0.5f;

    public const int SortingOrder = 500;
    private const int HintCount = 12;
    private const float RingWidth = 4f;
    private const float HintGap = 10f;
    private const float KeyHintHeight = 24f;
    private const float FaceHintSize = 34f;
    private const float TallButton = 44f;
    // Half the width of the design screen, in canvas units.
    private const float ScreenHalfWidth = 236f;
    private const float ScreenHalfHeight = 396f;
    private static readonly Color32 RingColour = new(255, 214, 64, 255);
    private static readonly Color32 HintBack = new(16, 18, 26, 220);
    private static readonly Color32 DotOff = new(120, 126, 140, 255);
    private static readonly Color32 DotOn = new(255, 214, 64, 255);

    private static FocusNavigator? s_instance;

    private FocusTable? _table;
    private int _heldDirection;
    private float _heldFor;
    private float _nextRepeat;
    private bool _hiddenLastFrame = true;

    private GameObject? _canvasObject;
    private readonly UIRect[] _ring = new UIRect[4];
    private readonly Hint[] _hints = new Hint[HintCount];
    private readonly FocusItem?[] _hintItems = new FocusItem?[HintCount];
    private readonly string?[] _hintLabels = new string?[HintCount];
    private int _hintsShown;
    private bool _drawn;

    /// <summary>The navigator of an engine instance, made when first asked for.</summary>
    public static FocusNavigator Ensure(GameHost host)
    {
        if (s_instance is { IsDestroyed: false } n && n.Host == host) return n;
        var obj = new GameObject(host, "FocusNavigator");
        host.Scenes.DontDestroyOnLoad(obj);
        s_instance = obj.AddComponent<FocusNavigator>();
        return s_instance;
    }

    /// <summary>The table that took the keys in the last frame.</summary>
    public FocusTable? Table => _table;

    /// <summary>Whether the ring is drawn now (a screen with buttons is up and the mouse is not in use).</summary>
    public bool RingShown { get; private set; }

    /// <summary>The device the hints are drawn for now.</summary>
    public InputDevice HintDevice { get; private set; }

    /// <summary>Where each hint drawn now lies, with the button it belongs to, in focus order.</summary>
    internal List<(FocusItem Item, Rect Place)> ShownHintPlaces()
    {
        var list = new List<(FocusItem, Rect)>();
        for (int i = 0; i < _hintsShown; i++)
        {
            var p = _hints[i].Place;
            var size = p.Size;
            list.Add((_hintItems[i]!, new Rect(p.AnchoredPosition.X - size.X * 0.5f, p.AnchoredPosition.Y - size.Y * 0.5f, size.X, size.Y)));
        }
        return list;
    }

    /// <summary>The hints drawn now, as "button: key" ("START: ENTER", "BACK: B"), in focus order.</summary>
    internal List<string> ShownHints()
    {
        var list = new List<string>();
        for (int i = 0; i < _hintsShown; i++) list.Add(_hintItems[i]!.Name + ": " + _hintLabels[i]);
        return list;
    }

    protected override void Awake() => BuildCanvas();

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    protected override void LateUpdate()
    {
        var input = Host.Input;
        PauseOnFocusLoss();
        var table = FocusTables.Active;
        if (table != _table)
        {
            // A new screen starts on its main button, and the key that brought it up does nothing more on it.
            _table = table;
            _heldDirection = ReadDirection(input);
            _heldFor = 0f;
            table?.FocusMain();
            Layout(input);
            return;
        }
        if (table is null)
        {
            Layout(input);
            return;
        }
        table.KeepOnShown();
        if (table.Capture is { } capture)
        {
            if (!capture(input)) table.Capture = null;
            Layout(input);
            return;
        }

        int step = RepeatStep(ReadDirection(input), Host.Time.DeltaTime);
        if (step != 0)
        {
            // The first push after the mouse was in use only shows where the focus is.
            if (!_hiddenLastFrame) Step(table, step);
        }
        else if (Confirmed(input, table))
        {
            table.Focused?.Press();
        }
        else if (input.GetKeyDown(KeyCode.Backspace) || (!table.OwnKeys && input.GetKeyDown(KeyCode.Escape)))
        {
            table.Back?.Invoke();
        }
        else
        {
            PressByPad(input, table);
        }
        Layout(input);
    }

    private void PauseOnFocusLoss()
    {
        if (Host.App.IsFocused || !GameOptions.PauseOnFocusLoss) return;
        // Only a ride stops; a menu left in the background stays as it is.
        if (Game.status == StatusEnum.Play && PageManager.m_page is InGamePage) PageManager.GoToPage(Page_E.PausePage);
    }

    // Buttons whose gamepad button stands for no key are pressed by it here.
    private static void PressByPad(InputState input, FocusTable table)
    {
        var items = table.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.PadPresses || item.Pad is not { } pad || !input.GetPadButtonDown(pad) || !item.IsShown) continue;
            item.Press();
            return;
        }
    }

    private static bool Confirmed(InputState input, FocusTable table)
    {
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        // Alt+Enter is the fullscreen key.
        if (input.GetKeyDown(KeyCode.Enter) && !alt) return true;
        if (!table.OwnKeys && input.GetKeyDown(KeyCode.Space)) return true;
        return input.GetPadButtonDown(PadButton.South) || input.GetPadButtonDown(PadButton.Start);
    }

    private static void Step(FocusTable table, int step)
    {
        var focused = table.Focused;
        bool horizontal = step is -2 or 2;
        if (horizontal && focused is not null)
        {
            var adjust = step < 0 ? focused.Left : focused.Right;
            if (adjust is not null)
            {
                adjust();
                return;
            }
        }
        table.Walk(step < 0 ? -1 : 1);
    }

    /// <summary>This frame's direction: -1 up, 1 down, -2 left, 2 right, 0 none.</summary>
    internal static int ReadDirection(InputState input)
    {
        var stick = input.LeftStick;
        if (input.GetKey(KeyCode.UpArrow) || input.GetPadButton(PadButton.DPadUp) || stick.Y > StickThreshold) return -1;
        if (input.GetKey(KeyCode.DownArrow) || input.GetPadButton(PadButton.DPadDown) || stick.Y < -StickThreshold) return 1;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetPadButton(PadButton.DPadLeft) || stick.X < -StickThreshold) return -2;
        if (input.GetKey(KeyCode.RightArrow) || input.GetPadButton(PadButton.DPadRight) || stick.X > StickThreshold) return 2;
        return 0;
    }

    /// <summary>The step to take this frame for a held direction: at once, then after the delay, then at each interval.</summary>
    private int RepeatStep(int direction, float dt)
    {
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return direction;
        }
        if (direction == 0) return 0;
        _heldFor += dt;
        if (_heldFor + 1e-5f < _nextRepeat) return 0;
        _nextRepeat += RepeatInterval;
        return direction;
    }

    // ---- drawing ----

    private sealed class Hint
    {
        public GameObject Root = null!;
        public UIRect Place = null!;
        public Text Caption = null!;
        public GameObject Diamond = null!;
        public readonly Image[] Dots = new Image[4];
    }

    private void BuildCanvas()
    {
        var host = Host;
        var obj = new GameObject(host, "FocusCanvas");
        host.Scenes.DontDestroyOnLoad(obj);
        obj.AddComponent<Canvas>().SortingOrder = SortingOrder;
        _canvasObject = obj;
        for (int i = 0; i < 4; i++)
        {
            var bar = ServiceUi.Element(host, obj, "Ring" + i, Vector2.Zero, Vector2.One);
            var image = bar.AddComponent<Image>();
            image.Color = RingColour;
            image.CornerRadius = RingWidth * 0.5f;
            image.RaycastTarget = false;
            _ring[i] = bar.GetComponent<UIRect>()!;
        }
        for (int i = 0; i < HintCount; i++)
        {
            var h = new Hint();
            h.Root = ServiceUi.Element(host, obj, "Hint" + i, Vector2.Zero, new Vector2(40f, 24f));
            h.Place = h.Root.GetComponent<UIRect>()!;
            var back = h.Root.AddComponent<Image>();
            back.Color = HintBack;
            back.CornerRadius = 7f;
            back.RaycastTarget = false;
            h.Caption = ServiceUi.Label(host, h.Root, "Caption", "", Vector2.Zero, new Vector2(200f, 22f), 15f, ServiceUi.Ink);
            h.Caption.RaycastTarget = false;
            h.Diamond = ServiceUi.Element(host, h.Root, "Diamond", Vector2.Zero, new Vector2(30f, 30f));
            // South, east, west, north: the four face buttons where they sit on every pad.
            var offsets = new[] { new Vector2(0f, -9f), new Vector2(9f, 0f), new Vector2(-9f, 0f), new Vector2(0f, 9f) };
            for (int d = 0; d < 4; d++)
            {
                var dot = ServiceUi.Element(host, h.Diamond, "Dot" + d, offsets[d], new Vector2(9f, 9f));
                var img = dot.AddComponent<Image>();
                img.CornerRadius = 4.5f;
                img.RaycastTarget = false;
                h.Dots[d] = img;
            }
            _hints[i] = h;
        }
        obj.SetActive(false);
    }

    private void Layout(InputState input)
    {
        var table = _table;
        var device = input.LastDevice;
        bool show = table is not null && device != InputDevice.Pointer;
        _hiddenLastFrame = !show;
        RingShown = show && table!.Focused is { IsShown: true };
        HintDevice = device;
        if (!show)
        {
            _hintsShown = 0;
            if (_drawn)
            {
                _canvasObject?.SetActive(false);
                _drawn = false;
            }
            return;
        }
        if (!_drawn)
        {
            _canvasObject?.SetActive(true);
            _drawn = true;
        }

        var focused = table!.Focused;
        if (focused is not null && focused.IsShown && focused.TryGetRect(out var r)) PlaceRing(OnScreen(r));
        else PlaceRing(new Rect(-9999f, -9999f, 0f, 0f));

        bool pad = device == InputDevice.Gamepad;
        int used = 0;
        var items = table.Items;
        for (int i = 0; i < items.Count && used < HintCount; i++)
        {
            var item = items[i];
            if (!item.IsShown || !item.TryGetRect(out var rect)) continue;
            bool isFocused = item == focused;
            if (pad)
            {
                PadButton? button = item.Pad ?? (isFocused ? PadButton.South : null);
                if (button is not { } b) continue;
                _hintItems[used] = item;
                _hintLabels[used] = KeyNames.Of(b);
                ShowPadHint(_hints[used++], b, rect, items);
            }
            else
            {
                string? key = item.Key ?? (isFocused ? "ENTER" : null);
                if (key is null) continue;
                _hintItems[used] = item;
                _hintLabels[used] = key;
                ShowKeyHint(_hints[used++], key, rect, items);
            }
        }
        _hintsShown = used;
        for (int i = used; i < HintCount; i++)
            if (_hints[i].Root.ActiveSelf) _hints[i].Root.SetActive(false);
    }

    // Whether a hint centred at (x, y) stays on the screen and off every shown button but its own.
    private static bool Free(float x, float y, float width, float height, in Rect own, IReadOnlyList<FocusItem> items)
    {
        float left = x - width * 0.5f, bottom = y - height * 0.5f;
        if (left < -ScreenHalfWidth || left + width > ScreenHalfWidth || bottom < -ScreenHalfHeight || bottom + height > ScreenHalfHeight)
            return false;
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].IsShown || !items[i].TryGetRect(out var r) || r == own) continue;
            if (left < r.X + r.Width && r.X < left + width && bottom < r.Y + r.Height && r.Y < bottom + height) return false;
        }
        return true;
    }

    // A touch area that reaches past the screen's edge (the video offer's) is ringed where it is seen.
    private static Rect OnScreen(in Rect r)
    {
        float edge = ScreenHalfWidth - RingWidth, top = ScreenHalfHeight - RingWidth;
        float left = Math.Max(r.X, -edge), right = Math.Min(r.X + r.Width, edge);
        float bottom = Math.Max(r.Y, -top), upper = Math.Min(r.Y + r.Height, top);
        return right > left && upper > bottom ? new Rect(left, bottom, right - left, upper - bottom) : r;
    }

    private void PlaceRing(in Rect r)
    {
        float w = RingWidth, pad = 3f;
        float left = r.X - pad, right = r.X + r.Width + pad, bottom = r.Y - pad, top = r.Y + r.Height + pad;
        float cx = (left + right) * 0.5f, cy = (bottom + top) * 0.5f;
        float width = right - left, height = top - bottom;
        _ring[0].AnchoredPosition = new Vector2(cx, top);
        _ring[0].Size = new Vector2(width + w, w);
        _ring[1].AnchoredPosition = new Vector2(cx, bottom);
        _ring[1].Size = new Vector2(width + w, w);
        _ring[2].AnchoredPosition = new Vector2(left, cy);
        _ring[2].Size = new Vector2(w, height + w);
        _ring[3].AnchoredPosition = new Vector2(right, cy);
        _ring[3].Size = new Vector2(w, height + w);
    }

    private static void ShowKeyHint(Hint h, string key, in Rect rect, IReadOnlyList<FocusItem> items)
    {
        if (!h.Root.ActiveSelf) h.Root.SetActive(true);
        if (h.Diamond.ActiveSelf) h.Diamond.SetActive(false);
        if (!h.Caption.GameObject.ActiveSelf) h.Caption.GameObject.SetActive(true);
        if (!ReferenceEquals(h.Caption.Value, key)) h.Caption.Value = key;
        float width = 14f + 9f * key.Length;
        Place(h, rect, width, KeyHintHeight, items);
    }

    private static void ShowPadHint(Hint h, PadButton button, in Rect rect, IReadOnlyList<FocusItem> items)
    {
        if (!h.Root.ActiveSelf) h.Root.SetActive(true);
        bool face = KeyNames.IsFace(button);
        if (h.Diamond.ActiveSelf != face) h.Diamond.SetActive(face);
        if (h.Caption.GameObject.ActiveSelf == face) h.Caption.GameObject.SetActive(!face);
        float width;
        if (face)
        {
            for (int d = 0; d < 4; d++) h.Dots[d].Color = d == (int)button ? DotOn : DotOff;
            width = FaceHintSize;
        }
        else
        {
            var name = KeyNames.Of(button);
            if (!ReferenceEquals(h.Caption.Value, name)) h.Caption.Value = name;
            width = 14f + 9f * name.Length;
        }
        Place(h, rect, width, face ? FaceHintSize : KeyHintHeight, items);
    }

    // A hint sits just right of its button where the screen has room and no other button lies, so it hides none of
    // the button's face; otherwise on the top right corner of a tall button, above its label, where that is free;
    // otherwise just under the button's right end (a slim button in a row, such as DAILY beside STATS); and only
    // where none of these is free, at the button's right end, inside it.
    private static void Place(Hint h, in Rect rect, float width, float height, IReadOnlyList<FocusItem> items)
    {
        float right = rect.X + rect.Width;
        float x = right + HintGap + width * 0.5f, y = rect.Y + rect.Height * 0.5f;
        if (!Free(x, y, width, height, rect, items))
        {
            x = right - width * 0.5f - 4f;
            y = rect.Y + rect.Height;
            if (rect.Height < TallButton || !Free(x, y, width, height, rect, items))
            {
                // At the screen's foot the hint may rise onto the button's rim, never as far as its label.
                x = right - width * 0.5f - 4f;
                y = Math.Max(rect.Y - RingWidth - height * 0.5f, -ScreenHalfHeight + height * 0.5f);
                if (y + height * 0.5f > rect.Y + rect.Height * 0.25f || !Free(x, y, width, height, rect, items))
                {
                    x = right - width * 0.5f - 8f;
                    y = rect.Y + rect.Height * 0.5f;
                }
            }
        }
        // A touch area may reach past the screen's edge (the video offer's); its hint stays on the screen.
        x = Math.Clamp(x, -ScreenHalfWidth + width * 0.5f, ScreenHalfWidth - width * 0.5f);
        y = Math.Clamp(y, -ScreenHalfHeight + height * 0.5f, ScreenHalfHeight - height * 0.5f);
        h.Place.AnchoredPosition = new Vector2(x, y);
        h.Place.Size = new Vector2(width, height);
    }
}
