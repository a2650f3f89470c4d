/*
 * Walks the consent screen and the promotion by focus, once with keyboard keys and once with
 * gamepad buttons. The helpers Press, Down and Back each name a button and a key for one action,
 * and Tap sends the one that the test's pad flag selects. The tests follow the focused label and
 * the name of the focused screen after each press, then check what was stored, opened or closed.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Services.Tests;

/// <summary>The consent screen and the promotion, played with a keyboard alone or a gamepad alone.</summary>
[Collection("GameState")]
public sealed class KeyboardAndGamepadTests
{
    private const string Link = "https://ok.example/x";

    private static void Press(ServicesWorld w, bool pad) => Tap(w, pad, PadButton.South, KeyCode.Enter);

    private static void Down(ServicesWorld w, bool pad) => Tap(w, pad, PadButton.DPadDown, KeyCode.DownArrow);

    private static void Back(ServicesWorld w, bool pad) => Tap(w, pad, PadButton.East, KeyCode.Escape);

    /// <summary>
    /// Sends exactly one of the two inputs, so a test run with pad set never touches the keyboard,
    /// and the other way round.
    /// </summary>
    private static void Tap(ServicesWorld w, bool pad, PadButton button, KeyCode key)
    {
        if (pad) w.Pad(button);
        else w.Key(key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheConsentScreenStartsOnAgreeAndReachesThePolicyToo(bool pad)
    {
        using var w = new ServicesWorld();
        w.Host.Scenes.LoadNow(GameScenes.Loading);
        // The screen needs a moment after loading before it holds the focus.
        w.Steps(2);
        Assert.Equal("consent", w.FocusScreen);
        Assert.Equal("I AGREE", w.Focused);
        Down(w, pad);
        Assert.Equal("PRIVACY POLICY", w.Focused);
        Press(w, pad);
        Assert.Equal(new[] { w.Config.PrivacyUrl }, w.Opened);
        // Back has nothing to leave to here: the screen stays until the player agrees.
        Back(w, pad);
        Assert.Equal("consent", w.FocusScreen);
        // The policy entry is the last of the two, so going down from it wraps round to the first.
        // Opening the policy page has left the focus where it was.
        Down(w, pad);
        Assert.Equal("I AGREE", w.Focused);
        Press(w, pad);
        // The default of -1 would show that nothing was stored.
        Assert.Equal(1, w.Store.GetInt("ENABLE_PRIVACY_POLICY", -1));
        w.StepUntil(() => w.IsLoaded(GameScenes.Game), "the game scene loads");
        w.Steps(3);
        Assert.Equal("title", w.FocusScreen);
        Assert.Equal("START", w.Focused);
    }

    /// <summary>
    /// The first value picks the gamepad, the second whether the promotion ends by opening its link
    /// or by going back.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheShownPromotionOpensItsLinkOnPressAndBackClosesIt(bool pad, bool open)
    {
        using var w = new ServicesWorld();
        w.Server.Serve(ServicesWorld.ImageAddress, PngWriter.Checker(2, 2)).ServeText(ServicesWorld.LinkAddress, Link);
        w.Host.Scenes.LoadNow(CrossPromotion.SceneName);
        var promotion = w.Host.FindObjectOfType<CrossPromotion>()!;
        var link = promotion.hitArea!.GameObject.GetComponent<CrossPromotionOpenURLButton>()!;
        // Waits for the link as well as the picture, because pressing before the link has arrived
        // closes the promotion without opening anything.
        w.StepUntil(() => promotion.background!.Picture is not null && link.Link.Length > 0, "the promotion is shown");
        w.Step();
        Assert.Equal("promotion", w.FocusScreen);
        Assert.Equal("OPEN", w.Focused);
        Down(w, pad);
        Assert.Equal("CLOSE", w.Focused);
        // The second move down wraps back to OPEN. The focus must be there for the next step:
        // Press then acts on the link, and Back has to close the promotion although CLOSE is not
        // focused.
        Down(w, pad);
        Assert.Equal("OPEN", w.Focused);

        if (open) Press(w, pad);
        else Back(w, pad);
        w.StepUntil(() => !w.IsLoaded(CrossPromotion.SceneName), "the promotion closes");
        Assert.Equal(open ? new[] { Link } : Array.Empty<string>(), w.Opened);
        w.Steps(3);
        Assert.Equal("title", w.FocusScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BeforeItsPictureArrivesThePromotionCanOnlyBeClosed(bool pad)
    {
        using var w = new ServicesWorld();
        // The picture never arrives in this test, so the hit area stays off and OPEN cannot take
        // the focus.
        w.Server.Hold(ServicesWorld.ImageAddress);
        w.Server.ServeText(ServicesWorld.LinkAddress, Link);
        w.Host.Scenes.LoadNow(CrossPromotion.SceneName);
        w.Steps(3);
        Assert.Equal("promotion", w.FocusScreen);
        Assert.Equal("CLOSE", w.Focused);
        Press(w, pad);
        w.StepUntil(() => !w.IsLoaded(CrossPromotion.SceneName), "the promotion closes");
        // The link was being served all along, so the press must have gone to CLOSE and not to the
        // link.
        Assert.Empty(w.Opened);
    }
}
