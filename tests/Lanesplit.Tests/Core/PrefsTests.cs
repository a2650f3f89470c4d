/*
 * Covers saved values at two levels. PrefsTests checks the cache in front of the stored settings:
 * reads fill it, writes stay in it, and a flush passes the changed keys on. GamePrefsTests checks
 * the game's named values built on it, above all which of them flush at once. Both keep hold of
 * the store given to GameStatics.Reset, so they can look behind the cache.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Core;

[Collection("GameState")]
public sealed class PrefsTests
{
    private readonly MemorySettingsStore _store = new();

    public PrefsTests() => GameStatics.Reset(_store);

    [Fact]
    public void A_write_is_seen_at_once_but_reaches_the_stored_settings_only_on_flush()
    {
        Assert.Equal(0, Prefs.Get("money", 0));
        Prefs.Set("money", 5);
        Assert.Equal(5, Prefs.Get("money", 0));
        Assert.False(_store.HasKey("money"));
        Prefs.Flush();
        Assert.Equal(5, _store.GetInt("money"));
    }

    [Fact]
    public void The_first_read_caches_its_default_and_a_default_that_was_only_read_is_never_written()
    {
        Assert.Equal(3, Prefs.Get("k", 3));
        // The first read cached 3, so the new default of 9 is ignored.
        Assert.Equal(3, Prefs.Get("k", 9));
        // An unrelated write gives the flush something to do; without it the missing key would
        // prove little.
        Prefs.Set("other", 1);
        Prefs.Flush();
        Assert.False(_store.HasKey("k"));
    }

    [Fact]
    public void Each_key_is_read_from_the_stored_settings_once_per_kind()
    {
        _store.SetInt("money", 40);
        Assert.Equal(40, Prefs.Get("money", 0));
        // Changed behind the cache, so the next read still gives 40.
        _store.SetInt("money", 99);
        Assert.Equal(40, Prefs.Get("money", 0));
        // The boolean kind is cached apart from the integer, and the stored 99 is not 1, so it
        // reads as false.
        Assert.False(Prefs.Get("money", false));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_reads_as_true(int stored, bool expected)
    {
        _store.SetInt("flag", stored);
        // The default is the opposite of the expected answer, so falling back to it would fail the
        // test.
        Assert.Equal(expected, Prefs.Get("flag", !expected));
    }

    [Fact]
    public void Flush_writes_each_updated_key_once_in_first_write_order_and_then_nothing()
    {
        Prefs.Set("k", 1);
        // Two writes of one key before a flush must end as a single entry in the log.
        Prefs.Set("k", 1);
        Prefs.Flush();
        Assert.Equal(new[] { "k" }, _store.WriteLog);
        Prefs.Flush();
        Assert.Equal(new[] { "k" }, _store.WriteLog);
        _store.WriteLog.Clear();
        // Score comes before money, so the log can only match if keys keep the order of their
        // first write.
        Prefs.Set("score", 10);
        Prefs.Set("money", 20);
        Prefs.Flush();
        Assert.Equal(new[] { "score", "money" }, _store.WriteLog);
    }

    [Fact]
    public void A_key_written_as_both_kinds_ends_up_with_the_booleans_value()
    {
        Prefs.Set("both", 7);
        Prefs.Set("both", true);
        Prefs.Flush();
        // Both kinds are pending under one key and the boolean is stored last, leaving 1, while
        // the integer cache keeps its own 7.
        Assert.Equal(1, _store.GetInt("both"));
        Assert.Equal(7, Prefs.Get("both", 0));
    }

    [Fact]
    public void Flush_before_any_write_does_nothing()
    {
        Prefs.Get("money", 0);
        Prefs.Flush();
        Assert.Empty(_store.WriteLog);
    }

    [Fact]
    public void Set_and_flush_stores_at_once_and_clear_forgets_everything_including_foreign_keys()
    {
        // Put straight into the store, past the cache, to show that Clear empties the store and
        // not just the keys Prefs has handled.
        _store.SetInt("ENABLE_PRIVACY_POLICY", 1);
        Prefs.SetAndFlush("money", 8);
        Prefs.SetAndFlush("isMuted", true);
        Assert.Equal(8, _store.GetInt("money"));
        Assert.Equal(1, _store.GetInt("isMuted"));
        Prefs.Clear();
        Assert.Empty(_store.Values);
        // Were the cache not cleared as well, this would still read 8.
        Assert.Equal(0, Prefs.Get("money", 0));
    }
}

[Collection("GameState")]
public sealed class GamePrefsTests
{
    private readonly MemorySettingsStore _store = new();

    public GamePrefsTests() => GameStatics.Reset(_store);

    [Fact]
    public void A_fresh_device_has_no_money_the_harley_selected_and_only_the_harley_available()
    {
        Assert.Equal(0, GamePrefs.Money);
        Assert.Equal(0, GamePrefs.Score);
        Assert.Equal(0, GamePrefs.BestScore);
        Assert.False(GamePrefs.isMuted);
        Assert.Equal((int)MotoEnum.Harley, GamePrefs.SelectedMoto);
        Assert.True(GamePrefs.GetMotoAvailable(MotoEnum.Harley));
        Assert.False(GamePrefs.GetMotoAvailable(MotoEnum.Cross));
        Assert.False(GamePrefs.GetMotoAvailable(MotoEnum.Police));
        Assert.False(GamePrefs.GetMotoAvailable(MotoEnum.Race));
        // Reading the defaults stores nothing, not even that the Harley is available.
        Assert.Empty(_store.Values);
    }

    [Fact]
    public void A_bought_motorbike_is_stored_under_its_member_name_never_its_number()
    {
        GamePrefs.SetMotoAvailable(MotoEnum.Police);
        Assert.Equal(1, _store.GetInt("has_moto_Police"));
        Assert.False(_store.HasKey("has_moto_2"));
        Assert.True(GamePrefs.GetMotoAvailable(MotoEnum.Police));
        // A value without a member name has only its number to give, so that is what the key falls
        // back to.
        Assert.Equal("has_moto_7", GamePrefs.MotoKey((MotoEnum)7));
    }

    [Fact]
    public void The_score_is_written_without_flush_and_the_next_flushed_write_carries_it()
    {
        for (int i = 1; i <= 100; i++) GamePrefs.Score = i;
        Assert.Empty(_store.WriteLog);
        // Money flushes at once, and a flush carries all pending keys, so the last score, 100,
        // goes with it.
        GamePrefs.Money = 10;
        Assert.Equal(100, _store.GetInt("score"));
        Assert.Equal(10, _store.GetInt("money"));
    }

    [Theory]
    [InlineData("money")]
    [InlineData("best_score")]
    [InlineData("isMuted")]
    [InlineData("selected_moto")]
    public void Every_other_saved_value_is_flushed_at_once(string key)
    {
        switch (key)
        {
            case "money": GamePrefs.Money = 3; break;
            case "best_score": GamePrefs.BestScore = 3; break;
            case "isMuted": GamePrefs.isMuted = true; break;
            case "selected_moto": GamePrefs.SelectedMoto = 3; break;
        }
        // The default of -1 shows up a key that was never stored; a boolean true is stored as 1.
        Assert.Equal(key == "isMuted" ? 1 : 3, _store.GetInt(key, -1));
    }

    [Theory]
    [InlineData(StatusEnum.None, false)]
    [InlineData(StatusEnum.Market, false)]
    [InlineData(StatusEnum.Play, true)]
    [InlineData(StatusEnum.Pause, false)]
    [InlineData(StatusEnum.End, false)]
    public void Is_playing_is_true_only_in_play(StatusEnum status, bool playing)
    {
        Game.status = status;
        Assert.Equal(status, Game.m_status);
        Assert.Equal(playing, Game.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_scene_applies_the_saved_mute_setting_when_it_starts(bool muted)
    {
        _store.SetInt("isMuted", muted ? 1 : 0);
        var host = new GameHost(_store);
        // Starts as the opposite of the saved setting, so the change can only come from the scene.
        host.Audio.Muted = !muted;
        GameScenes.RegisterAll(host, new GameConfig());
        host.Scenes.LoadNow(GameScenes.Game);
        // Loading alone must not apply the setting; it takes effect in the first frame.
        Assert.Equal(!muted, host.Audio.Muted);
        host.Step(1 / 60f);
        Assert.Equal(muted, host.Audio.Muted);
        Assert.Equal(StatusEnum.None, Game.status);
    }
}
