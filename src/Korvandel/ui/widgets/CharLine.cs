using System.Globalization;

/// <summary>
/// A line of text put together in a kept buffer and shown through <see cref="Text.SetContent"/>, so that a
/// number the HUD shows can change every second without making a string. The buffer grows only for a line
/// longer than any before (a new language's label).
/// </summary>
public sealed class CharLine
{
    private char[] chars;

    public CharLine(int capacity = 32) => chars = new char[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, Length);

    public CharLine Clear()
    {
        Length = 0;
        return this;
    }

    public CharLine Add(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(chars.AsSpan(Length));
        Length += text.Length;
        return this;
    }

    /// <summary>A whole number, in the invariant culture, with an optional format ("00").</summary>
    public CharLine Add(int number, string? format = null)
    {
        int written;
        while (!number.TryFormat(chars.AsSpan(Length), out written, format, CultureInfo.InvariantCulture))
            Room(chars.Length - Length + 16);
        Length += written;
        return this;
    }

    /// <summary>The line into the text, which keeps it without a string of its own making.</summary>
    public void ShowIn(Text? text) => text?.SetContent(Chars);

    private void Room(int more)
    {
        if (Length + more > chars.Length)
            Array.Resize(ref chars, Math.Max(chars.Length * 2, Length + more));
    }
}
