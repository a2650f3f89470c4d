/*
 * Pins down the contract of the static event table Hermes: which listeners a broadcast reaches, in
 * what order, and what adding and removing do to the entries. Most tests register handlers that
 * write to a list, broadcast, and compare the list with the expected calls. The table outlives a
 * test, so it is reset before each one.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Core;

[Collection("GameState")]
public sealed class HermesTests
{
    private enum OtherEvent { Zero = 0, One = 1 }

    /// <summary>
    /// Each handler writes its kind as well as its value, so the list shows which form of broadcast
    /// arrived and in what order.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> calls = new();
        public void OnInt(int v) => calls.Add($"int {v}");
        public void OnBool(bool v) => calls.Add($"bool {v}");
        public void OnFloat(float v) => calls.Add($"float {v}");
        public void OnNone() => calls.Add("none");
        public void OnArray(int[] v) => calls.Add($"array {string.Join(",", v)}");
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one; the exact counts
    /// below rely on starting from an empty table.
    /// </summary>
    public HermesTests() => GameStatics.Reset(new MemorySettingsStore());

    [Fact]
    public void A_broadcast_for_an_id_without_listeners_or_of_the_wrong_kind_calls_nobody()
    {
        var l = new Listener();
        // Broadcasting to an id with no entry must pass quietly, with or without an argument.
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        Hermes.Broadcast(HermesEvent.StartGame, true);
        Hermes.AddListener<bool>(HermesEvent.StartGame, l.OnBool);
        // The entry now holds a bool listener, so an int, no argument and an array of bool are all
        // the wrong kind and are dropped without an error.
        Hermes.Broadcast<int>(HermesEvent.StartGame, 1);
        Hermes.Broadcast(HermesEvent.StartGame);
        Hermes.BroadcastArray(HermesEvent.StartGame, new[] { true });
        Assert.Empty(l.calls);
        // The right kind still gets through, which shows the silence above did not come from a
        // lost listener.
        Hermes.Broadcast(HermesEvent.StartGame, false);
        Assert.Equal(new[] { "bool False" }, l.calls);
    }

    [Fact]
    public void Every_form_calls_its_listeners_in_adding_order_with_the_argument()
    {
        var a = new Listener();
        var b = new Listener();
        var order = new List<string>();
        // Two handlers on one id show the order; the float and array forms below show that the
        // argument arrives unchanged.
        Hermes.AddListener(HermesEvent.SwitchCamera, () => order.Add("first"));
        Hermes.AddListener(HermesEvent.SwitchCamera, () => order.Add("second"));
        Hermes.AddListener<float>(HermesEvent.LoopPointReached, a.OnFloat);
        Hermes.AddListenerArray<int>(HermesEvent.GotCoin, b.OnArray);
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        Hermes.Broadcast(HermesEvent.LoopPointReached, 1000f);
        Hermes.BroadcastArray(HermesEvent.GotCoin, new[] { 1, 2 });
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal(new[] { "float 1000" }, a.calls);
        Assert.Equal(new[] { "array 1,2" }, b.calls);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_one_removal_leaves_it_once_even_when_built_afresh()
    {
        var l = new Listener();
        // Each mention of l.OnInt makes a new delegate. Delegates are equal when target and method
        // match, so the table must neither merge the two nor need the same instance for removal.
        Hermes.AddListener<int>(HermesEvent.MotoSelected, l.OnInt);
        Hermes.AddListener<int>(HermesEvent.MotoSelected, l.OnInt);
        Hermes.Broadcast(HermesEvent.MotoSelected, 2);
        Assert.Equal(2, l.calls.Count);
        // A listener made separately from the same object and handler is equal to the one added.
        Hermes.RemoveListener<int>(HermesEvent.MotoSelected, new Callback<int>(l.OnInt));
        l.calls.Clear();
        Hermes.Broadcast(HermesEvent.MotoSelected, 3);
        Assert.Equal(new[] { "int 3" }, l.calls);
    }

    [Fact]
    public void Removal_takes_the_most_recently_added_equal_listener()
    {
        var a = new Listener();
        var b = new Listener();
        var order = new List<string>();
        Callback<int> ha = v => order.Add("a"), hb = v => order.Add("b");
        Hermes.AddListener(HermesEvent.MotoSelected, ha);
        Hermes.AddListener(HermesEvent.MotoSelected, hb);
        // The list is now a, b, a. Taking the last a leaves a, b, whereas taking the first would
        // leave b, a, so the order tells the two apart.
        Hermes.AddListener(HermesEvent.MotoSelected, ha);
        Hermes.RemoveListener(HermesEvent.MotoSelected, ha);
        Hermes.Broadcast(HermesEvent.MotoSelected, 0);
        Assert.Equal(new[] { "a", "b" }, order);
        _ = a; _ = b;
    }

    [Fact]
    public void Listeners_of_other_objects_are_not_equal_and_failed_removals_change_nothing()
    {
        var a = new Listener();
        var b = new Listener();
        Hermes.AddListener<int>(HermesEvent.MotoSelected, a.OnInt);
        // Three removals that match nothing: the same method on another object, another kind under
        // the same id, and an id without an entry.
        Hermes.RemoveListener<int>(HermesEvent.MotoSelected, b.OnInt);
        Hermes.RemoveListener<float>(HermesEvent.MotoSelected, a.OnFloat);
        Hermes.RemoveListener(HermesEvent.SwitchCamera, a.OnNone);
        Assert.Equal(1, Hermes.Count());
        Hermes.Broadcast(HermesEvent.MotoSelected, 1);
        Assert.Equal(new[] { "int 1" }, a.calls);
        Assert.Empty(b.calls);
    }

    [Fact]
    public void Removing_the_last_listener_deletes_the_entry()
    {
        var l = new Listener();
        Hermes.AddListener<int>(HermesEvent.MotoSelected, l.OnInt);
        Hermes.AddListener<bool>(HermesEvent.StartGame, l.OnBool);
        // Count gives the number of ids with an entry, so removing the only int listener takes it
        // from 2 to 1.
        Assert.Equal(2, Hermes.Count());
        Hermes.RemoveListener<int>(HermesEvent.MotoSelected, l.OnInt);
        Assert.Equal(1, Hermes.Count());
        Hermes.Broadcast(HermesEvent.MotoSelected, 5);
        Assert.Empty(l.calls);
    }

    [Fact]
    public void Mixing_listener_kinds_under_one_id_is_refused_and_leaves_the_listeners_as_they_were()
    {
        var l = new Listener();
        Hermes.AddListener<int>(HermesEvent.MotoSelected, l.OnInt);
        // The first listener fixes the kind for the id. Any exception type is accepted; what
        // matters is that the refused add changes nothing.
        Assert.ThrowsAny<Exception>(() => Hermes.AddListener<float>(HermesEvent.MotoSelected, l.OnFloat));
        Assert.ThrowsAny<Exception>(() => Hermes.AddListener(HermesEvent.MotoSelected, l.OnNone));
        Hermes.Broadcast(HermesEvent.MotoSelected, 1);
        Assert.Equal(new[] { "int 1" }, l.calls);
        // ListenerCount looks at the listeners under one id, where Count looks at the ids.
        Assert.Equal(1, Hermes.ListenerCount(HermesEvent.MotoSelected));
    }

    [Fact]
    public void The_listeners_called_are_those_present_when_the_broadcast_began()
    {
        var calls = new List<string>();
        Callback? late = null;
        Callback second = () => calls.Add("second");
        // Changes the list in the middle of its own broadcast, adding one listener and removing
        // another that has not yet run.
        Callback first = () =>
        {
            calls.Add("first");
            late = () => calls.Add("late");
            Hermes.AddListener(HermesEvent.SwitchCamera, late);
            Hermes.RemoveListener(HermesEvent.SwitchCamera, second);
        };
        Hermes.AddListener(HermesEvent.SwitchCamera, first);
        Hermes.AddListener(HermesEvent.SwitchCamera, second);
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        // The running broadcast keeps to its starting list: the removed listener still runs and
        // the added one waits.
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        // Left in place, this listener would add another "late" on the next broadcast. With it
        // gone, the result shows that both changes took hold.
        Hermes.RemoveListener(HermesEvent.SwitchCamera, first);
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void An_error_in_a_listener_ends_the_broadcast_and_reaches_the_broadcaster()
    {
        var calls = new List<string>();
        // The failing listener is added first, so the missing "after" proves that the rest of the
        // list was skipped.
        Hermes.AddListener(HermesEvent.SwitchCamera, () => throw new InvalidOperationException("boom"));
        Hermes.AddListener(HermesEvent.SwitchCamera, () => calls.Add("after"));
        Assert.Throws<InvalidOperationException>(() => Hermes.Broadcast(HermesEvent.SwitchCamera));
        Assert.Empty(calls);
    }

    [Fact]
    public void A_null_listener_on_a_new_id_makes_an_empty_entry_that_broadcasts_to_nobody()
    {
        // The cast picks the form without an argument, as a bare null does not say which kind is
        // meant.
        Hermes.AddListener(HermesEvent.SwitchCamera, (Callback)null!);
        Assert.Equal(1, Hermes.Count());
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        var l = new Listener();
        // An empty entry does not fix a kind, so an int listener may still be added under the id.
        Hermes.AddListener<int>(HermesEvent.SwitchCamera, l.OnInt);
        Hermes.Broadcast(HermesEvent.SwitchCamera, 4);
        Assert.Equal(new[] { "int 4" }, l.calls);
    }

    [Fact]
    public void The_same_number_in_another_enumeration_is_another_id()
    {
        var l = new Listener();
        Hermes.AddListener<bool>(HermesEvent.StartGame, l.OnBool);
        // The enumeration's type is part of the id, so this makes a second entry and does not
        // clash with the bool listener.
        Hermes.AddListener<int>(OtherEvent.One, l.OnInt);
        Assert.Equal(2, Hermes.Count());
        Hermes.Broadcast(OtherEvent.One, 9);
        // Passed as a plain Enum, the value still finds its entry.
        Hermes.Broadcast((Enum)HermesEvent.StartGame, true);
        Assert.Equal(new[] { "int 9", "bool True" }, l.calls);
    }
}
