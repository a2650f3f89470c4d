/*
 * Runs the consent screen frame by frame in a ServicesWorld and checks that the game scene takes
 * its place only when the flag stored under Key is 1, whether saved earlier or written by a tap on
 * the confirm button. Each test fills the store first and then loads the consent scene, so the
 * flag is in place before any frame runs. The outcome is read from the loaded scenes, the store
 * and the opened addresses. The last test carries the flag through three worlds that share one
 * settings folder on disk.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Services.Tests;

/// <summary>
/// A ServicesWorld sets static state such as AdsController.Network, so these tests must stay in the
/// collection that runs without parallel neighbours.
/// </summary>
[Collection("GameState")]
public sealed class ConsentTests
{
    /// <summary>
    /// Spelled out as a literal, so a change of the key the game reads makes the tests that seed it
    /// fail instead of following along.
    /// </summary>
    private const string Key = "ENABLE_PRIVACY_POLICY";

    [Fact]
    public void Stored_consent_loads_the_game_as_the_only_scene_without_any_input()
    {
        var store = new MemorySettingsStore();
        store.SetInt(Key, 1);
        using var w = new ServicesWorld(store);
        w.Host.Scenes.LoadNow(GameScenes.Loading);

        // One frame has to be enough: a swap that needs a second frame fails the scene check
        // below.
        w.Step();

        Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
        Assert.Equal(1, store.GetInt(Key));
        Assert.Empty(w.Opened);
    }

    [Fact]
    public void With_stored_consent_the_frame_before_the_game_takes_over_shows_nothing_of_the_consent_screen()
    {
        var store = new MemorySettingsStore();
        store.SetInt(Key, 1);
        using var w = new ServicesWorld(store);
        w.Host.Scenes.LoadNow(GameScenes.Loading);
        // Looked up before the step, because the step unloads the consent scene and Named would
        // then throw.
        var canvas = w.Named("GDPRUI").GetComponent<Lanesplit.Engine.UI.Canvas>()!;
        // Null means the render hook never ran. Assert.False fails on null, so a frame that draws
        // nothing cannot pass; keys alone could not show that, since null is its expected value.
        bool? shown = null, ring = null;
        string? keys = null;
        w.Host.Hooks.Render = h =>
        {
            // What this frame's picture is drawn from: the consent scene is still the loaded one here.
            shown = canvas.IsShown;
            ring = FocusNavigator.Ensure(h).RingShown;
            keys = FocusTables.Active?.Name;
        };

        w.Step();

        Assert.False(shown);
        Assert.False(ring);
        Assert.Null(keys);
        Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
    }

    /// <summary>
    /// Null leaves the key absent. 2 and -1 show that consent means exactly one, not just any value
    /// other than zero.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Anything_but_a_stored_one_keeps_the_consent_screen_up(int? stored)
    {
        var store = new MemorySettingsStore();
        if (stored is int value) store.SetInt(Key, value);
        using var w = new ServicesWorld(store);
        w.Host.Scenes.LoadNow(GameScenes.Loading);

        w.Steps(180);

        Assert.Equal(new[] { GameScenes.Loading }, w.LoadedSceneNames());
        Assert.True(w.Named("GDPRUI").GetComponent<Lanesplit.Engine.UI.Canvas>()!.IsShown);
        // Showing the screen must not write a default: an absent key stays absent, and a stored
        // value stays as it was.
        Assert.Equal(stored is not null, store.HasKey(Key));
        if (stored is int kept) Assert.Equal(kept, store.GetInt(Key));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void Agreeing_stores_one_and_then_loads_the_game_as_the_only_scene(int? stored)
    {
        var store = new MemorySettingsStore();
        if (stored is int value) store.SetInt(Key, value);
        using var w = new ServicesWorld(store);
        w.Host.Scenes.LoadNow(GameScenes.Loading);
        w.Steps(3);

        w.Tap("ConfirmButton");
        // Checked before waiting for the game, so consent must already be stored when the tap
        // ends, not only once the load completes.
        Assert.Equal(1, store.GetInt(Key));
        w.StepUntil(() => w.IsLoaded(GameScenes.Game), "the game scene loads");

        Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
        Assert.Equal(GameScenes.Game, w.Host.Scenes.ActiveScene?.Name);
        Assert.NotNull(w.Host.FindObjectOfType<Player>());
    }

    [Fact]
    public void The_policy_button_opens_the_policy_page_and_the_screen_stays()
    {
        var store = new MemorySettingsStore();
        using var w = new ServicesWorld(store);
        w.Host.Scenes.LoadNow(GameScenes.Loading);
        w.Step();

        w.Tap("PolicyButton");
        w.Steps(30);

        Assert.Equal(new[] { w.Config.PrivacyUrl }, w.Opened);
        Assert.Equal(new[] { GameScenes.Loading }, w.LoadedSceneNames());
        // Opening the policy is not an answer, so nothing may be stored.
        Assert.False(store.HasKey(Key));
    }

    /// <summary>
    /// Each case holds one surplus request: without consent the first tap agrees and the second
    /// repeats it; with consent stored the load needs no tap, so the single tap is the repeat.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Agreeing_again_while_the_game_loads_builds_the_game_only_once(bool consentStored, int taps)
    {
        var store = new MemorySettingsStore();
        if (consentStored) store.SetInt(Key, 1);
        using var w = new ServicesWorld(store);
        // A slow load leaves time for more taps on the screen that is still up.
        w.Host.Scenes.BackgroundFrames = 40;
        w.Host.Scenes.LoadNow(GameScenes.Loading);
        w.Step();
        for (int i = 0; i < taps; i++) w.Tap("ConfirmButton");
        // Proves the taps landed during the load. The first step and two taps of two frames each
        // make five frames, well under the 40 set above.
        Assert.False(w.IsLoaded(GameScenes.Game));

        w.StepUntil(() => w.IsLoaded(GameScenes.Game), "the game scene loads");
        var status = w.Host.FindObjectOfType<Gameplay.Game>();
        // Runs on for more than the 40 frames of a load, so a second load started by the extra tap
        // would finish and replace the Game object held in status.
        w.Steps(90);

        Assert.NotNull(status);
        Assert.False(status!.IsDestroyed);
        Assert.Same(status, w.Host.FindObjectOfType<Gameplay.Game>());
        Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
    }

    [Fact]
    public void Consent_outlives_the_program_and_a_withdrawal_brings_the_screen_back_at_the_next_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanesplit-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // First launch: nothing stored, the player agrees.
            using (var w = new ServicesWorld(new FileSettingsStore(dir)))
            {
                w.Host.Scenes.LoadNow(GameScenes.Loading);
                w.Steps(2);
                Assert.Equal(new[] { GameScenes.Loading }, w.LoadedSceneNames());
                w.Tap("ConfirmButton");
                w.StepUntil(() => w.IsLoaded(GameScenes.Game), "the game scene loads");
                EndOfRun(w);
            }

            // Second launch: straight into the game; the player withdraws from the settings menu, and the game ends.
            using (var w = new ServicesWorld(new FileSettingsStore(dir)))
            {
                w.Host.Scenes.LoadNow(GameScenes.Loading);
                w.Step();
                Assert.Equal(new[] { GameScenes.Game }, w.LoadedSceneNames());
                w.Steps(3);
                w.Tap("SettingsButton");
                w.Tap("WithdrawButton");
                w.Tap("RevokeButton");
                Assert.True(w.Host.App.QuitRequested);
                EndOfRun(w);
            }

            // Third launch: the consent screen asks again.
            using (var w = new ServicesWorld(new FileSettingsStore(dir)))
            {
                // The default of -1 tells a stored zero from a missing key, which would also read
                // as 0 with the usual default.
                Assert.Equal(0, w.Store.GetInt(Key, -1));
                w.Host.Scenes.LoadNow(GameScenes.Loading);
                w.Steps(120);
                Assert.Equal(new[] { GameScenes.Loading }, w.LoadedSceneNames());
            }
        }
        finally
        {
            // A folder that cannot be deleted must not fail the test or hide an earlier failed
            // assertion.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // A program ends its run with a last save and lets the store's writer go; without that the next launch could
    // read the file while the writer thread still holds the newest values.
    private static void EndOfRun(ServicesWorld w)
    {
        // Works only for a world built on a FileSettingsStore; the cast throws for any other
        // store.
        var store = (FileSettingsStore)w.Store;
        store.Save();
        store.Dispose();
    }
}
