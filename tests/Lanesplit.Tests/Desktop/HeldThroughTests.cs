using Lanesplit.Desktop;

namespace Lanesplit.Tests.Desktop;

public sealed class HeldThroughTests
{
    // Each frame: 'A' the ad has the input and the key is down, 'a' the ad has it and the key is up,
    // 'G' the game has it and the key is down, 'g' the game has it and the key is up.
    // The expected string is what the game reads on its frames ('1' down, '0' up), in order.
    [Theory]
    [InlineData("AGGGg", "0000")] // Escape closes the ad and is still down for three frames: no press for the page beneath
    [InlineData("AGgG", "001")] // let go, then pressed again: a real press
    [InlineData("AaGG", "11")] // pressed and let go while the ad showed: the next press is the game's
    [InlineData("aGg", "10")] // up when the ad went away: pressed afterwards, as ever
    [InlineData("GgAAGgAG", "10000")] // every time the ad takes the input anew
    public void A_key_held_while_the_ad_had_the_input_counts_as_up_until_it_is_let_go(string frames, string read)
    {
        var held = new HeldThrough(2);
        var seen = new System.Text.StringBuilder();
        foreach (char f in frames)
        {
            bool down = char.IsUpper(f);
            if (char.ToUpperInvariant(f) == 'A') held.Note(1, down);
            else seen.Append(held.Pass(1, down) ? '1' : '0');
            // Another input beside it is never touched.
            Assert.True(held.Pass(0, true));
        }
        Assert.Equal(read, seen.ToString());
    }
}
