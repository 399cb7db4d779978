/*
 * Plays scripted polls into PadKeys and compares the presses it reports. Run splits a script into
 * polls, turns each held list into a bit mask with Held, and calls Update with the poll's time.
 * One PadKeys carries its state from poll to poll, so a script's times must rise. The stick theory
 * needs no such object: PadKeys.Stick is given the earlier mask as an argument.
 */
using System.Globalization;
using Vantor.Desktop.Input;
using Vantor.Engine;

namespace Vantor.Tests.Desktop;

/// <summary>The gamepad's held buttons turned into key-like presses.</summary>
public sealed class PadKeysTests
{
    // Polls as "time:held" (buttons joined by '+', '-' for none); presses as "time:button".
    [Theory]
    [InlineData("0:a 0.1:a 0.2:- 0.3:a", "0:a 0.3:a")]
    [InlineData("0:a+b+start+y 0.5:a+b+start+y", "0:a 0:b 0:start 0:y")]
    [InlineData("0:right 0.1:right 0.39:right 0.4:right 0.45:right 0.5:right 0.6:right 0.65:-", "0:right 0.4:right 0.5:right 0.6:right")]
    [InlineData("0:right 1:right 1.02:right 1.05:right", "0:right 1:right 1.05:right")]
    [InlineData("0:right 0.2:right+down 0.5:right+down 0.65:right+down", "0:right 0.2:down 0.65:down")]
    [InlineData("0:right+down 0.4:right+down 0.5:down 0.85:down 0.95:down", "0:right 0.4:right 0.95:down")]
    [InlineData("0:left 0.3:- 0.35:left 0.7:left 0.75:left", "0:left 0.35:left 0.75:left")]
    [InlineData("0:up 0.1:up+a 0.4:up+a", "0:up 0.1:a 0.4:up")]
    public void Buttons_press_once_and_directions_repeat_like_held_keys(string polls, string expected)
    {
        // A held direction first repeats after 0.4 s. A late poll at 1 gives one press, not a
        // burst for the repeats missed, and the next comes at 1.05, so the late poll does not
        // restart the rhythm. A direction added later takes over the repeating: down joins right
        // at 0.2 and repeats at 0.65.
        var keys = new PadKeys();
        Assert.Equal(expected, Run(keys, polls));
    }

    [Fact]
    public void What_is_held_when_the_pad_appears_waits_for_its_release()
    {
        var keys = new PadKeys();
        // Reset marks a and left as already held, so neither presses nor repeats at first. a is
        // let go by 0.9 and presses at 1; left is let go only at 1.1 and presses at 1.2.
        keys.Reset(Held("a+left"));
        Assert.Equal("1:a 1.2:left", Run(keys, "0:a+left 0.5:a+left 0.9:left 1:a+left 1.1:a 1.2:a+left"));
    }

    /// <summary>
    /// Negative y is up, a tie such as 0.7, 0.7 goes to the horizontal, and NaN on one axis gives
    /// nothing even with the other at 0.9. The last three cases start from a held right: 0.4 keeps
    /// it, 0.2 lets it go, and y at 0.4 is too little to turn it to down.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, "-")]
    [InlineData(0.6f, 0f, "right")]
    [InlineData(-0.6f, 0.2f, "left")]
    [InlineData(0.4f, -0.7f, "up")]
    [InlineData(0.1f, 0.9f, "down")]
    [InlineData(0.7f, 0.7f, "right")]
    [InlineData(float.NaN, 0.9f, "-")]
    [InlineData(0.4f, 0.1f, "right", "right")]
    [InlineData(0.2f, 0.1f, "-", "right")]
    [InlineData(0.1f, 0.4f, "-", "right")]
    public void The_stick_leans_one_way_past_the_dead_zone_and_holds_until_its_release(float x, float y, string expected, string before = "-") =>
        Assert.Equal(Held(expected), PadKeys.Stick(x, y, Held(before)));

    private static string Run(PadKeys keys, string polls)
    {
        var presses = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            var (time, held) = (poll[..poll.IndexOf(':')], poll[(poll.IndexOf(':') + 1)..]);
            // The label reuses the script's own time text, so no number formatting can upset the
            // comparison.
            keys.Update(double.Parse(time, CultureInfo.InvariantCulture), Held(held), b => presses.Add($"{time}:{b.ToString().ToLowerInvariant()}"));
        }

        return string.Join(" ", presses);
    }

    /// <summary>
    /// Names are parsed without regard to case and their bits are ORed together; an unknown name
    /// throws.
    /// </summary>
    private static uint Held(string buttons) => buttons == "-" ? 0
        : buttons.Split('+').Aggregate(0u, (m, b) => m | PadKeys.Bit(Enum.Parse<PadButton>(b, true)));
}
