using Lanesplit.Engine;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>The motorbike shop, where a ride begins: browse the four motorbikes in a ring, buy the one shown, and
/// start riding an owned one.</summary>
public sealed class MarketPage : Page
{
    /// <summary>How far every button's touch area reaches beyond its image, on every side.</summary>
    private const float TouchMargin = 20f;

    private readonly Sprite m_bg;
    private MarketItem[] m_items = Array.Empty<MarketItem>();
    private readonly KeyButton m_backButton;
    private readonly Label m_moneyLabel;
    private readonly KeyButton m_previousButton;
    private readonly KeyButton m_nextButton;
    private readonly Label m_priceLabel;
    private readonly KeyButton m_buyButton;
    private readonly KeyButton m_cantBuyButton;
    private readonly KeyButton m_alreadyBoughtButton;
    private readonly KeyButton m_startButton;
    private readonly KeyButton m_cantStartButton;
    private MotoEnum m_selectedMoto;
    private readonly Label m_noMoneyLabel;
    private FocusTable? m_focus;

    public MarketPage()
    {
        m_bg = new Sprite("market/harley");
        m_backButton = new KeyButton(KeyCode.Escape, "market/back-btn", "market/back-btn", "click");
        m_moneyLabel = new Label("american", "");
        m_previousButton = new KeyButton(KeyCode.A, "market/previous-btn", "market/previous-btn", "click");
        m_nextButton = new KeyButton(KeyCode.D, "market/next-btn", "market/next-btn", "click");
        m_priceLabel = new Label("american", "");
        m_buyButton = new KeyButton(KeyCode.B, "market/buy-btn", "market/buy-btn", "buy");
        m_cantBuyButton = new KeyButton(KeyCode.B, "market/cant-buy-btn", "market/cant-buy-btn", "unavailable");
        m_alreadyBoughtButton = new KeyButton(KeyCode.R, "market/already-bought-btn", "market/already-bought-btn", "unavailable");
        m_startButton = new KeyButton(KeyCode.Space, "market/start-btn", "market/start-btn", "click");
        m_cantStartButton = new KeyButton(KeyCode.Space, "market/cant-start-btn", "market/cant-start-btn", "unavailable");
        m_noMoneyLabel = new Label("american_small", "NOT ENOUGH MONEY");
        bigButton(m_backButton);
        bigButton(m_previousButton);
        bigButton(m_nextButton);
        bigButton(m_buyButton);
        bigButton(m_cantBuyButton);
        bigButton(m_alreadyBoughtButton);
        bigButton(m_startButton);
        bigButton(m_cantStartButton);
    }

    internal MotoEnum SelectedMoto => m_selectedMoto;
    internal IReadOnlyList<MarketItem> Items => m_items;
    internal Sprite Picture => m_bg;
    internal Label MoneyLabel => m_moneyLabel;
    internal Label PriceLabel => m_priceLabel;
    internal KeyButton BackButton => m_backButton;
    internal KeyButton PreviousButton => m_previousButton;
    internal KeyButton NextButton => m_nextButton;
    internal KeyButton BuyButton => m_buyButton;
    internal KeyButton CantBuyButton => m_cantBuyButton;
    internal KeyButton AlreadyBoughtButton => m_alreadyBoughtButton;
    internal KeyButton StartButton => m_startButton;
    internal KeyButton CantStartButton => m_cantStartButton;
    internal Label NoMoneyLabel => m_noMoneyLabel;
    internal FocusTable? Focus => m_focus;

    private static void bigButton(OverlayButton button) => button.ExpandHitRect(TouchMargin);

    protected override void HandleAddedToStage()
    {
        base.HandleAddedToStage();
        Game.status = StatusEnum.Market;
        AdsController.ShowBanner();
        m_focus = new FocusTable("market", 0, static () => true) { OwnKeys = true, Back = () => m_backButton.Press() }
            .Add(FocusItem.Overlay("BACK", () => m_backButton, key: "ESC", pad: PadButton.East))
            .Add(FocusItem.Overlay("PREVIOUS", () => m_previousButton, key: "A", pad: PadButton.LeftShoulder))
            .Add(FocusItem.Overlay("NEXT", () => m_nextButton, key: "D", pad: PadButton.RightShoulder))
            .Add(new FocusItem("BUY", () => BuySlot().IsOnStage, BuySlotRect, AskToBuy) { Key = "B", Pad = PadButton.West, PadPresses = true })
            .Add(FocusItem.Overlay("START", () => m_startButton.IsOnStage ? m_startButton : m_cantStartButton, key: "SPACE"), main: true);
        FocusTables.Register(m_focus);
    }

    protected override void HandleRemovedFromStage()
    {
        FocusTables.Unregister(m_focus);
        BuyConfirm.Instance?.Cancel();
        base.HandleRemovedFromStage();
    }

    private KeyButton BuySlot() =>
        m_buyButton.IsOnStage ? m_buyButton : m_cantBuyButton.IsOnStage ? m_cantBuyButton : m_alreadyBoughtButton;

    private bool BuySlotRect(out Rect rect) => FocusItem.OverlayRect(BuySlot(), false, out rect);

    public override void Start()
    {
        var assets = OverlayStage.Overlay.Assets;
        m_items = new[]
        {
            new MarketItem(assets.GetElement("market/harley"), 0),
            new MarketItem(assets.GetElement("market/cross"), 2199),
            new MarketItem(assets.GetElement("market/police"), 5600),
            new MarketItem(assets.GetElement("market/ninja"), 10780),
        };

        m_bg.Element = m_items[(int)m_selectedMoto].element;
        m_bg.Position = new(0f, 0f);
        AddChild(m_bg);

        m_backButton.Position = new(-220f, 260f);
        m_backButton.Pressed += HandleBackButtonPress;
        m_backButton.AnchorX = 0f;
        // The touch area follows the image to its new place, so the whole image (and its margin) takes touches.
        bigButton(m_backButton);
        AddChild(m_backButton);

        m_moneyLabel.Position = new(220f, 260f);
        m_moneyLabel.AnchorX = 1f;
        AddChild(m_moneyLabel);

        m_previousButton.Position = new(-192f, -106f);
        m_previousButton.Pressed += HandlePreviousButtonPress;
        AddChild(m_previousButton);
        m_nextButton.Position = new(192f, -106f);
        m_nextButton.Pressed += HandleNextButtonPress;
        AddChild(m_nextButton);

        m_priceLabel.Position = new(0f, -226f);
        m_priceLabel.Scale = 0.8f;
        AddChild(m_priceLabel);
        m_noMoneyLabel.Position = new(0f, -266f);
        m_noMoneyLabel.Scale = 0.8f;

        m_buyButton.Position = new(-120f, -320f);
        m_cantBuyButton.Position = new(-120f, -320f);
        m_alreadyBoughtButton.Position = new(-120f, -320f);
        m_buyButton.Pressed += HandleBuyButtonPress;
        m_startButton.Position = new(120f, -320f);
        m_cantStartButton.Position = new(120f, -320f);
        m_startButton.Pressed += HandleStartButtonPress;

        // A stored selection that names no motorbike opens on the first one, the one the rider then rides.
        int saved = GamePrefs.SelectedMoto;
        m_selectedMoto = saved >= 0 && saved < m_items.Length ? (MotoEnum)saved : MotoEnum.Harley;
        RefreshSelection();
    }

    public void RefreshSelection()
    {
        var item = m_items[(int)m_selectedMoto];
        m_bg.Element = item.element;
        m_priceLabel.Text = NumberText.Money(item.price);
        int money = GamePrefs.Money;
        m_moneyLabel.Text = NumberText.Money(money);
        if (GamePrefs.GetMotoAvailable(m_selectedMoto))
        {
            MayBuy(false, true);
            MayStart(true);
        }
        else
        {
            MayStart(false);
            MayBuy(money >= item.price, false);
        }
        bool cannotAfford = !GamePrefs.GetMotoAvailable(m_selectedMoto) && money < item.price;
        if (cannotAfford && !Contains(m_noMoneyLabel)) AddChild(m_noMoneyLabel);
        else if (!cannotAfford && Contains(m_noMoneyLabel)) RemoveChild(m_noMoneyLabel);
    }

    public void MayBuy(bool can, bool have)
    {
        var shown = have ? m_alreadyBoughtButton : can ? m_buyButton : m_cantBuyButton;
        if (shown != m_alreadyBoughtButton) RemoveChild(m_alreadyBoughtButton);
        if (shown != m_buyButton) RemoveChild(m_buyButton);
        if (shown != m_cantBuyButton) RemoveChild(m_cantBuyButton);
        if (!Contains(shown)) AddChild(shown);
    }

    public void MayStart(bool can)
    {
        var shown = can ? m_startButton : m_cantStartButton;
        RemoveChild(can ? m_cantStartButton : m_startButton);
        if (!Contains(shown)) AddChild(shown);
    }

    private void HandleBackButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.StartPage);

    private void HandlePreviousButtonPress(OverlayButton button)
    {
        m_selectedMoto = m_selectedMoto == MotoEnum.Harley ? MotoEnum.Race : m_selectedMoto - 1;
        RefreshSelection();
    }

    private void HandleNextButtonPress(OverlayButton button)
    {
        m_selectedMoto = m_selectedMoto == MotoEnum.Race ? MotoEnum.Harley : m_selectedMoto + 1;
        RefreshSelection();
    }

    private void HandleBuyButtonPress(OverlayButton button)
    {
        var item = m_items[(int)m_selectedMoto];
        int money = GamePrefs.Money;
        if (money < item.price || GamePrefs.GetMotoAvailable(m_selectedMoto)) return;
        GamePrefs.Money = money - item.price;
        GamePrefs.SetMotoAvailable(m_selectedMoto);
        RefreshSelection();
    }

    /// <summary>
    /// Buying through the focus or the gamepad: a bike that can be bought is asked about first ("Buy CROSS for $ 2199?")
    /// and a yes presses the buy button as B or a tap would; the other buttons of the slot answer at once, as they do
    /// to B. B and a tap themselves buy at once, as they always have.
    /// </summary>
    internal void AskToBuy()
    {
        var slot = BuySlot();
        if (slot != m_buyButton || BuyConfirm.Instance is not { } confirm)
        {
            PressAndRelease(slot);
            return;
        }
        var moto = m_selectedMoto;
        confirm.Ask(BikeName(moto), m_items[(int)moto].price, () =>
        {
            // The answer counts only for the bike it was asked about, on the market still shown.
            if (IsOnStage && m_selectedMoto == moto && m_buyButton.IsOnStage) PressAndRelease(m_buyButton);
        });
    }

    private static void PressAndRelease(OverlayButton button)
    {
        if (!button.IsOnStage) return;
        button.Press();
        button.Release();
    }

    /// <summary>The bike's name in the buy question.</summary>
    internal static string BikeName(MotoEnum moto) => BikeNames.Of(moto);

    private void HandleStartButtonPress(OverlayButton button) => StartRide(EngineHost, m_selectedMoto, Rides.dailyChosen);

    /// <summary>What the start button does: a fresh ride on <paramref name="moto"/> (a replay begins its ride here too).</summary>
    internal static void StartRide(GameHost host, MotoEnum moto, bool daily)
    {
        Rides.Begin(host, moto, daily);
        RunEarnings.BeginRun();
        // A continued run left through pause never reached its statistics, which is where the offer comes back; a
        // fresh run may be continued once all the same.
        GameOverPage.videoRewardUsed = false;
        Hermes.Broadcast<int>(HermesEvent.MotoSelected, (int)moto);
        // A ride from the market is a fresh run: the score, the road and the traffic's speed limits start again.
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        GameStats.runs++;
        PageManager.GoToPage(Page_E.InGamePage);
    }
}
