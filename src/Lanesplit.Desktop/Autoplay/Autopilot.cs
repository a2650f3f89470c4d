using System.Numerics;
using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Gameplay;
using Lanesplit.Overlay;

namespace Lanesplit.Desktop.Autoplay;

/// <summary>
/// A built-in player. It looks at the game as a player looks at the screen (what page is shown, where its buttons
/// are, where the cars and coins are) and acts only through the game's input: keys, touches and the tilt.
/// </summary>
/// <remarks>Its choices come from its own generator, so it never draws from the game's shared one.</remarks>
internal sealed class Autopilot
{
    private const int Finger = 7;
    // The lane centres come from the lane table (Spawner.rails); a car counts as in a lane when its centre is within
    // this of the lane's, a little under half of Road.LaneWidth, so a car changing lanes is in neither until nearly across.
    private const float LaneHalfWidth = 3.4f;

    private readonly GameHost _host;
    private readonly Random _rng;
    private readonly List<KeyCode> _releaseNext = new();
    private readonly List<Enemy> _cars = new();
    private readonly List<Coin> _coins = new();
    private readonly List<Button> _buttons = new();
    private Vector2? _touchUpNext;
    private float _cooldown;
    private Page_E _lastPage = Page_E.None;
    private float _onPage;
    private bool _acceptedThisRun;
    private bool _answeredOffer;
    private bool _crashThisRun;
    private float _rideTime;
    private float _holdToggleAt;
    private bool _holdingW;
    private int _targetLane = 1;
    private bool _pausedThisRun;
    private bool _pauseActionsDone;
    private float _promoSeen;

    public Autopilot(GameHost host, int seed, bool bench = false)
    {
        _host = host;
        _rng = new Random(seed);
        _bench = bench;
    }

    // The benchmark's rider only rides: no careless runs, no pauses, always back on the road.
    private readonly bool _bench;

    /// <summary>Presses, taps and tilts for the frame about to be stepped.</summary>
    public void BeforeFrame(float dt)
    {
        var input = _host.Input;
        foreach (var k in _releaseNext) input.SetKey(k, false);
        _releaseNext.Clear();
        if (_touchUpNext is { } up)
        {
            _host.Input.AddTouch(new Touch(Finger, up, TouchPhase.Ended));
            _touchUpNext = null;
            return;
        }
        _cooldown -= dt;

        if (AdScreen.Current is { IsShowing: true } ad)
        {
            HandleAd(ad);
            return;
        }

        var page = PageManager.m_page_enum;
        if (page != _lastPage)
        {
            _lastPage = page;
            _onPage = 0f;
            _cooldown = 0.4f;
            if (page != Page_E.InGamePage) ReleaseSpeed();
        }
        _onPage += dt;

        if (_host.FindObjectOfType<CrossPromotion>() is { hitArea: { } area } promotion)
        {
            // The promotion's picture is tapped once it has been on screen for a moment.
            bool shown = area.IsActiveAndEnabled && area.RaycastTarget && promotion.background is { HasPicture: true };
            if (!shown) { _promoSeen = 0f; return; }
            _promoSeen += dt;
            if (_promoSeen > 0.75f && _cooldown <= 0f) { TapElement(area.GameObject); _cooldown = 1f; }
            return;
        }
        if (_host.Scenes.GetSceneByName(GameScenes.Game) is null || page == Page_E.None)
        {
            // The launch scenes: the consent screen's confirm button, or the promotion's picture.
            TapAnyButton(n => n.Contains("Confirm", StringComparison.OrdinalIgnoreCase) || n.Contains("Accept", StringComparison.OrdinalIgnoreCase)
                || n.Contains("Promo", StringComparison.OrdinalIgnoreCase));
            return;
        }
        switch (page)
        {
            case Page_E.StartPage: Title(); break;
            case Page_E.MarketPage: Market(); break;
            case Page_E.InGamePage: Ride(dt); break;
            case Page_E.PausePage: Pause(); break;
            case Page_E.GameOverPage: GameOver(); break;
        }
    }

    private void HandleAd(AdPresentation ad)
    {
        ReleaseSpeed();
        Tilt(0f);
        // A video is watched to its end (it closes itself); a card is closed once its button is there.
        if (ad.Kind == AdKind.Interstitial && ad.CloseAvailable && _cooldown <= 0f)
        {
            var a = AdPresentation.CloseButtonArea;
            ad.Tap(a.X + a.Width / 2f, a.Y + a.Height / 2f);
            _cooldown = 0.3f;
        }
    }

    private void Title()
    {
        if (_cooldown > 0f) return;
        if (TapAnyButton(n => n == "StartButton")) _cooldown = 1f;
    }

    private void Market()
    {
        if (_cooldown > 0f || PageManager.m_page is not MarketPage market || market.Items.Count == 0) return;
        _cooldown = 0.3f;
        int money = GamePrefs.Money;
        int target = -1;
        // Buy the dearest bike the money reaches; otherwise ride the best bike owned.
        for (int i = market.Items.Count - 1; i >= 0; i--)
        {
            if (!GamePrefs.GetMotoAvailable((MotoEnum)i) && market.Items[i].price <= money) { target = i; break; }
        }
        bool buying = target >= 0;
        if (!buying)
        {
            for (int i = market.Items.Count - 1; i >= 0; i--)
                if (GamePrefs.GetMotoAvailable((MotoEnum)i)) { target = i; break; }
        }
        int shown = (int)market.SelectedMoto;
        if (shown < target) { Tap(KeyCode.D); return; }
        if (shown > target) { Tap(KeyCode.A); return; }
        if (buying) { Tap(KeyCode.B); return; }
        StartRun();
        Tap(KeyCode.Space);
    }

    private void StartRun()
    {
        _acceptedThisRun = false;
        _pausedThisRun = false;
        _rideTime = 0f;
        // Now and then a run is ridden carelessly, so crashes come sooner.
        _crashThisRun = !_bench && _rng.NextDouble() < 0.35;
    }

    private void Ride(float dt)
    {
        _rideTime += dt;
        _answeredOffer = false;
        var player = _host.FindObjectOfType<Player>();
        if (player is null) return;

        // Mostly on the throttle, letting go for a moment now and then.
        if (_rideTime >= _holdToggleAt)
        {
            if (_holdingW) { ReleaseSpeed(); _holdToggleAt = _rideTime + 0.5f + (float)_rng.NextDouble(); }
            else { _host.Input.SetKey(KeyCode.W, true); _holdingW = true; _holdToggleAt = _rideTime + 4f + 6f * (float)_rng.NextDouble(); }
        }

        Steer(player);

        if (!_bench && !_pausedThisRun && _rideTime > 6f && _cooldown <= 0f && _rng.NextDouble() < dt / 25.0)
        {
            _pausedThisRun = true;
            _pauseActionsDone = false;
            Tap(KeyCode.Escape);
        }
    }

    private void Steer(Player player)
    {
        var rails = Spawner.rails;
        var p = player.Transform.Position;
        _cars.Clear();
        _coins.Clear();
        _host.Objects.FindObjectsOfType(_cars);
        _host.Objects.FindObjectsOfType(_coins);
        bool careless = _crashThisRun && _rideTime > 12f;

        Span<float> danger = stackalloc float[3];
        Span<float> reward = stackalloc float[3];
        for (int lane = 0; lane < 3; lane++)
        {
            float worst = 0f;
            foreach (var car in _cars)
            {
                if (car.GameObject.DestroyRequested) continue;
                var c = car.Transform.Position;
                if (MathF.Abs(c.X - rails[lane]) > LaneHalfWidth) continue;
                float gap = c.Z - p.Z - 4f;
                if (gap < -8f || gap > 260f) continue;
                float closing = MathF.Max(player.Speed - car.translateDirection.Z, 5f);
                float ttc = MathF.Max(gap, 0f) / closing;
                worst = MathF.Max(worst, 1f / (0.25f + ttc));
            }
            danger[lane] = worst;
            float gain = 0f;
            foreach (var coin in _coins)
            {
                var c = coin.Transform.Position;
                float ahead = c.Z - p.Z;
                if (ahead > 5f && ahead < 160f && MathF.Abs(c.X - rails[lane]) < LaneHalfWidth) gain += 0.08f;
            }
            reward[lane] = gain;
        }

        int current = NearestLane(p.X);
        int best = current;
        float bestScore = float.MinValue;
        for (int lane = 0; lane < 3; lane++)
        {
            // Changing lanes is slow, so far lanes cost more and staying put is favoured.
            float score = -danger[lane] + reward[lane] - 0.06f * Math.Abs(lane - current) - (lane == _targetLane ? 0f : 0.03f);
            if (careless) score = danger[lane];
            if (score > bestScore) { bestScore = score; best = lane; }
        }
        _targetLane = best;
        // Boxed in on every lane: off the throttle, as a rider brakes, to win time for a gap to open.
        if (!careless && danger[best] > 0.8f && _holdingW)
        {
            ReleaseSpeed();
            _holdToggleAt = _rideTime + 1f;
        }
        // Aim for a sideways speed that closes the gap to the lane in about 0.4 s: the heading a tilt gives turns
        // into sideways speed in proportion to the forward speed.
        float perTilt = MathF.Max(player.Speed, 1f) * player.yawAxisAmount * MathF.PI / 180f;
        float tilt = Math.Clamp((rails[_targetLane] - p.X) * 2.5f / perTilt, player.minAccelerometerX, player.maxAccelerometerX);
        Tilt(tilt);
    }

    private static int NearestLane(float x)
    {
        var rails = Spawner.rails;
        int best = 0;
        for (int i = 1; i < 3; i++)
            if (MathF.Abs(rails[i] - x) < MathF.Abs(rails[best] - x)) best = i;
        return best;
    }

    private void Pause()
    {
        Tilt(0f);
        if (_cooldown > 0f) return;
        _cooldown = 0.35f;
        if (!_pauseActionsDone)
        {
            _pauseActionsDone = true;
            double r = _rng.NextDouble();
            if (r < 0.5) { Tap(KeyCode.C); return; }
            if (r < 0.7) { Tap(KeyCode.S); return; }
        }
        if (_onPage < 1f) return;
        // Back to the ride mostly; sometimes leave for the market.
        if (_rng.NextDouble() < 0.15) Tap(KeyCode.Escape);
        else Tap(KeyCode.Space);
    }

    private void GameOver()
    {
        Tilt(0f);
        if (_cooldown > 0f || PageManager.m_page is not GameOverPage page) return;
        _cooldown = 0.4f;
        if (!page.ShowsStats)
        {
            if (page.Prompt2 is null || _answeredOffer || _onPage < 0.6f) return;
            _answeredOffer = true;
            // The video is taken on the first game-over of a run, declined on the others.
            if (!_acceptedThisRun)
            {
                _acceptedThisRun = true;
                TapOverlay(page, new Vector2(140f, -150f));
            }
            else
            {
                TapOverlay(page, new Vector2(-140f, -100f));
            }
            return;
        }
        if (_onPage < 1.5f) return;
        var button = _bench || _rng.NextDouble() < 0.8 ? page.TryAgainButton : page.ExitButton;
        if (button is null) return;
        if (button == page.TryAgainButton) StartRun();
        TapOverlay(button, Vector2.Zero);
    }

    private void Tap(KeyCode key)
    {
        _host.Input.SetKey(key, true);
        _releaseNext.Add(key);
    }

    private void ReleaseSpeed()
    {
        if (!_holdingW) return;
        _host.Input.SetKey(KeyCode.W, false);
        _holdingW = false;
    }

    private void TapOverlay(DisplayNode node, Vector2 local)
    {
        var overlay = OverlayHost.Of(_host);
        if (overlay is null) return;
        var screen = overlay.OverlayToScreen(node.LocalToGlobal(local));
        TapScreen(screen);
    }

    // The device lies flat, or leans sideways by x g to steer.
    private void Tilt(float x) => _host.Input.Acceleration = _host.Input.Acceleration with { X = x };

    private void TapScreen(Vector2 pixels)
    {
        _host.Input.AddTouch(new Touch(Finger, pixels, TouchPhase.Began));
        _touchUpNext = pixels;
    }

    private void TapElement(GameObject element)
    {
        if (!_host.UI.TryGetCanvasRect(element, out var rect)) return;
        TapScreen(_host.UI.CanvasToScreen(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f)));
    }

    private bool TapAnyButton(Func<string, bool> wanted)
    {
        _buttons.Clear();
        _host.Objects.FindObjectsOfType(_buttons);
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || !wanted(b.GameObject.Name)) continue;
            if (!_host.UI.TryGetCanvasRect(b.GameObject, out var rect)) continue;
            var centre = _host.UI.CanvasToScreen(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
            TapScreen(centre);
            return true;
        }
        return false;
    }
}
