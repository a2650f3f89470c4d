namespace Lanesplit.Engine.UI;

/// <summary>A UI element that writes a line or lines of text inside its rectangle.</summary>
/// <remarks>A text lets taps through unless told otherwise, so a label never hides the button it sits on.</remarks>
public sealed class Text : Graphic
{
    /// <summary>A black text that lets taps through.</summary>
    public Text()
    {
        Color = new Color32(0, 0, 0, 255);
        RaycastTarget = false;
    }

    /// <summary>The words shown.</summary>
    public string Value
    {
        get
        {
            // Words set from characters become a string only when someone asks for one.
            if (_fromChars)
            {
                _value = new string(_chars!, 0, _length);
                _fromChars = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>The words shown, as characters; reading them never makes a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Sets the words from characters, kept in a buffer of the text's own, so a line that changes while
    /// the game runs (a distance, a time) makes no new string each time.</summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _fromChars = true;
    }

    private string _value = "";
    private char[]? _chars;
    private int _length;
    private bool _fromChars;

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The bitmap font to write with, or null for the renderer's own.</summary>
    public string? FontName { get; set; }

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Text)source;
        CopyGraphic(s);
        Value = s.Value;
        FontSize = s.FontSize;
        FontName = s.FontName;
        Alignment = s.Alignment;
    }
}
