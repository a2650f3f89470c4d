/*
 * Drives the market by keys and taps and checks which bike, price, money and buttons it shows, and
 * what buying or starting a bike writes to the store. OpenMarket goes from the title to a
 * MarketPage, and Shown turns the buttons now on that page into one string for comparing. Money
 * has to be set before the market is opened for the buttons to be judged by it from the start.
 * Later tests go on to ride, pause and return, to see which choices and values last from one ride
 * to the next.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class MarketTests
{
    /// <summary>
    /// Calls the title's own start handler, so the title has to be the current page; from any other
    /// page there may be no StartPageCtl instance to call.
    /// </summary>
    private static MarketPage OpenMarket(ScreensWorld w)
    {
        StartPageCtl.instance!.StartButtonClick();
        return w.Shown<MarketPage>();
    }

    /// <summary>
    /// The page adds and removes buttons, so Contains tells which of them are offered. The names
    /// are joined in a fixed order, so a test can compare one exact string and also catches a
    /// button that should not be there.
    /// </summary>
    private static string Shown(ScreensWorld w, MarketPage m)
    {
        var names = new List<string>();
        if (m.Contains(m.BuyButton)) names.Add("buy");
        if (m.Contains(m.CantBuyButton)) names.Add("cant-buy");
        if (m.Contains(m.AlreadyBoughtButton)) names.Add("already-bought");
        if (m.Contains(m.StartButton)) names.Add("start");
        if (m.Contains(m.CantStartButton)) names.Add("cant-start");
        return string.Join(",", names);
    }

    [Fact]
    public void AFirstVisitShowsTheFirstBikeOwnedAndReadyToStart()
    {
        using var w = new ScreensWorld();
        var m = OpenMarket(w);
        Assert.Equal(StatusEnum.Market, Game.status);
        Assert.Equal("market/harley", m.Picture.Element.Name);
        Assert.Equal("$ 0", m.PriceLabel.Text);
        Assert.Equal("$ 0", m.MoneyLabel.Text);
        Assert.Equal("already-bought,start", Shown(w, m));
        Assert.Equal(0.8f, m.PriceLabel.Scale);
        Assert.Equal((-220f, 0f), (m.BackButton.X, m.BackButton.AnchorX));
    }

    [Fact]
    public void ABikeThatIsTooDearCanNeitherBeBoughtNorStarted()
    {
        using var w = new ScreensWorld();
        // One short of the 2199 asked for the second bike, the closest amount that must still be
        // refused.
        GamePrefs.Money = 2198;
        var m = OpenMarket(w);
        w.Key(KeyCode.D);
        Assert.Equal("market/cross", m.Picture.Element.Name);
        Assert.Equal("$ 2199", m.PriceLabel.Text);
        Assert.Equal("cant-buy,cant-start", Shown(w, m));
        // The wait before each press keeps earlier sounds out of the list, which is compared
        // exactly.
        w.Seconds(0.5);
        w.Key(KeyCode.B);
        Assert.Equal(new[] { "unavailable" }, w.OverlaySounds());
        w.Seconds(0.5);
        w.Key(KeyCode.Space);
        Assert.Equal(new[] { "unavailable" }, w.OverlaySounds());
        // The fallback of -1 tells a missing entry from a saved amount.
        Assert.Equal(2198, w.Store.GetInt("money", -1));
        Assert.False(w.Store.HasKey("has_moto_Cross"));
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }

    [Theory]
    [InlineData(1, 2199, "market/cross")]
    [InlineData(2, 5600, "market/police")]
    [InlineData(3, 10780, "market/ninja")]
    public void MoneyEqualToThePriceBuysTheBikeAndSavesAtOnce(int next, int price, string picture)
    {
        using var w = new ScreensWorld();
        GamePrefs.Money = price;
        var m = OpenMarket(w);
        // The same number serves as the count of steps from the first bike and as the MotoEnum
        // value used for the key below.
        for (int i = 0; i < next; i++) w.Key(KeyCode.D);
        Assert.Equal(picture, m.Picture.Element.Name);
        Assert.Equal("buy,cant-start", Shown(w, m));
        w.Key(KeyCode.B);
        Assert.Contains("buy", w.OverlaySounds());
        Assert.Equal("$ 0", m.MoneyLabel.Text);
        Assert.Equal("already-bought,start", Shown(w, m));
        Assert.Equal(0, w.Store.GetInt("money", -1));
        // Joining the enum value to the text gives its name, so for 1 the key is has_moto_Cross;
        // the next line makes sure that has_moto_1 is not written.
        Assert.Equal(1, w.Store.GetInt("has_moto_" + (MotoEnum)next, -1));
        Assert.False(w.Store.HasKey("has_moto_" + next));
        // Bought once: B now finds no buy button to press.
        w.Key(KeyCode.B);
        Assert.Equal(0, GamePrefs.Money);
    }

    [Fact]
    public void BrowsingGoesRoundTheFourBikesInARing()
    {
        using var w = new ScreensWorld();
        var m = OpenMarket(w);
        // One step back from the first bike wraps to the last, and the tap on next wraps forward
        // again. Two steps back then pass the ninja and stop at the police bike.
        w.Key(KeyCode.A);
        Assert.Equal("market/ninja", m.Picture.Element.Name);
        Assert.Equal("$ 10780", m.PriceLabel.Text);
        w.Tap(m.NextButton);
        Assert.Equal("market/harley", m.Picture.Element.Name);
        w.Tap(m.PreviousButton);
        w.Tap(m.PreviousButton);
        Assert.Equal("market/police", m.Picture.Element.Name);
        Assert.Equal(new[] { "click" }, w.OverlaySounds());
    }

    [Fact]
    public void StartRidesTheShownOwnedBikeAndANewMarketOpensOnIt()
    {
        using var w = new ScreensWorld();
        // Enough for the police bike at 5600, two steps from the first.
        GamePrefs.Money = 6000;
        var m = OpenMarket(w);
        w.Key(KeyCode.D);
        w.Key(KeyCode.D);
        w.Key(KeyCode.B);
        w.Key(KeyCode.Space);
        w.Shown<InGamePage>();
        Assert.Equal(StatusEnum.Play, Game.status);
        Assert.Equal(2, w.Store.GetInt("selected_moto", -1));
        // A ride begins at the lowest speed of the chosen bike, so this shows that the bought one
        // is really being ridden.
        Assert.Equal(w.Player.motos![(int)MotoEnum.Police].minSpeed, w.Player.Speed);
        Assert.Equal(1, GameStats.runs);
        // The first Escape pauses the ride, the second leaves the pause page for the market.
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Escape);
        var again = w.Shown<MarketPage>();
        Assert.Equal("market/police", again.Picture.Element.Name);
        // Browsing saves nothing: the next market opens on the bike last started.
        w.Key(KeyCode.D);
        w.Key(KeyCode.Escape);
        StartPageCtl.instance!.StartButtonClick();
        Assert.Equal("market/police", w.Shown<MarketPage>().Picture.Element.Name);
    }

    [Fact]
    public void ARideFromTheMarketIsAFreshRun()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Host.PressKey(KeyCode.W);
        w.Seconds(3);
        w.Host.ReleaseKey(KeyCode.W);
        Assert.True(GamePrefs.Score > 100);
        // Raises the stage and the car speeds without waiting for the countdown. The check after
        // it proves that there is something for the new ride to reset.
        w.Player.SpeedUp();
        Assert.NotEqual(w.Spawner.enemyMinSpeed, Enemy.minSpeed);
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Space);
        w.Frame();
        Assert.True(GamePrefs.Score < 5);
        Assert.Equal(w.Spawner.enemyMinSpeed, Enemy.minSpeed);
        Assert.Equal(w.Spawner.enemyMaxSpeed, Enemy.maxSpeed);
        Assert.Equal(0, w.Player.SpeedUpStage);
        Assert.Equal(-1f, w.Player.Transform.Position.X, 3);
        Assert.True(w.Player.Transform.Position.Z < 5f);
        // Both rides of this test are counted, also the one that was left from the pause page.
        Assert.Equal(2, GameStats.runs);
    }

    [Fact]
    public void TheTouchAreasReachTwentyUnitsBeyondTheImagesAndTheBackButtonsFollowsItsImage()
    {
        using var w = new ScreensWorld();
        var m = OpenMarket(w);
        // Next is 72 x 72 at (192, -106): 15 units above its image still counts.
        w.Tap(192f, -106f + 36f + 15f);
        Assert.Equal(MotoEnum.Cross, m.SelectedMoto);
        // The back button's image runs from x -220 to -100; its right end takes the tap.
        w.Tap(-105f, 260f);
        Assert.Equal(Page_E.StartPage, w.PageId);
    }
}
