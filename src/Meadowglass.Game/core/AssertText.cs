using System.Runtime.CompilerServices;

namespace Meadowglass.Game;

/// <summary>
/// The text of a soft assertion, written only when the condition has failed: most assertions
/// hold, and their messages would otherwise be formatted on every call in the frame.
/// </summary>
[InterpolatedStringHandler]
public ref struct AssertText
{
    private DefaultInterpolatedStringHandler _text;

    public AssertText(int literalLength, int formattedCount, bool assert, out bool shouldAppend)
    {
        shouldAppend = !assert;
        _text = shouldAppend ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    public string ToStringAndClear() => _text.ToStringAndClear();
}
