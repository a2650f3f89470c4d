using System.Globalization;

namespace Lanesplit.Gameplay;

/// <summary>The screens' number texts, written into a caller's buffer so a label can be set every frame without
/// making a new string.</summary>
internal static class NumberText
{
    /// <summary>Money and prices: "$ " and the integer in decimal, no grouping.</summary>
    public static int Money(Span<char> buffer, int value)
    {
        buffer[0] = '$';
        buffer[1] = ' ';
        value.TryFormat(buffer[2..], out int written, default, CultureInfo.InvariantCulture);
        return written + 2;
    }

    /// <summary>The score: the integer in decimal.</summary>
    public static int Score(Span<char> buffer, int value)
    {
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>The speed: rounded to a whole number, halves away from zero, with at least three digits.</summary>
    public static int Speed(Span<char> buffer, float value)
    {
        int whole = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        whole.TryFormat(buffer, out int written, "000", CultureInfo.InvariantCulture);
        return written;
    }

    public static string Money(int value)
    {
        Span<char> buffer = stackalloc char[16];
        return new string(buffer[..Money(buffer, value)]);
    }

    public static string Score(int value) => value.ToString(CultureInfo.InvariantCulture);
}
