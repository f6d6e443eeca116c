/*
 * Turns template text into typed .NET values and reports bad text through a false result. TryParse
 * trims the text and unwraps nullable types, then hands strings to TryUnquote and other types to
 * TryParseNonString, whose failure becomes a message worded by Describe. TrySplitList stands
 * apart: it only cuts a list into item texts, which can then be parsed one at a time. The class
 * keeps no state, so calls need no order.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// The plain value syntax of template files: numbers (invariant culture), true/false, strings
/// (bare to the end of the line, or in double quotes with \" \\ \n \t escapes), enums by name
/// ('|' joins flags), vectors "x, y[, z[, w]]" (parentheses optional), colours as hex, and rects
/// "x, y, width, height".
/// </summary>
public static class TemplateValues
{
    /// <summary>True for the types <see cref="TryParse"/> reads.</summary>
    public static bool IsPlain(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Keep this list in step with TryParseNonString and Describe: a type added only here would
        // count as plain yet fail to parse.
        return type == typeof(string) || type == typeof(bool) || type.IsEnum || type == typeof(Color)
               || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Rect)
               || IsInteger(type) || type == typeof(float) || type == typeof(double);
    }

    /// <summary>Reads <paramref name="text"/> as a value of <paramref name="type"/>; on failure gives the reason.</summary>
    public static bool TryParse(string text, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        text = text.Trim();
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            // Only a nullable type has a "none": for int? it succeeds with a null value, while for
            // a string the same word is ordinary text.
            if (text is "none" or "null") return true;
            type = under;
        }
        if (type == typeof(string))
        {
            if (TryUnquote(text, out var s, out error)) { value = s; return true; }
            return false;
        }
        var ok = TryParseNonString(text, type, out value);
        if (!ok) error = $"'{text}' is not a {Describe(type)}";
        return ok;
    }

    private static bool TryParseNonString(string text, Type type, out object? value)
    {
        value = null;
        const NumberStyles num = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(bool))
        {
            if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
            if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            return false;
        }
        if (type == typeof(float))
        {
            // NumberStyles.Float takes a sign, a decimal point and an exponent, but no thousands
            // separators. The finite check turns away NaN and values too big for a float, such as
            // 1e39, which parse as infinity.
            if (!float.TryParse(text, num, inv, out var f) || !float.IsFinite(f)) return false;
            value = f; return true;
        }
        if (type == typeof(double))
        {
            if (!double.TryParse(text, num, inv, out var d) || !double.IsFinite(d)) return false;
            value = d; return true;
        }
        if (IsInteger(type))
        {
            // Integers are read as a long and then narrowed. ChangeType throws when the value does
            // not fit, so 300 for a byte or -1 for a uint ends as false.
            if (!long.TryParse(text, NumberStyles.Integer, inv, out var l)) return false;
            try { value = Convert.ChangeType(l, type, inv); return true; }
            catch (OverflowException) { return false; }
        }
        if (type.IsEnum) return TryParseEnum(text, type, out value);
        if (type == typeof(Color))
        {
            if (!text.StartsWith('#') || !Color.TryParseHex(text, out var c)) return false;
            value = c; return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Rect))
        {
            var want = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            // A Vector3 may leave out z (0).
            var min = type == typeof(Vector3) ? 2 : want;
            if (!TryParseFloats(text, min, want, out var v)) return false;
            // TryParseFloats has held the count between min and want, so these indexes are in
            // range and only z can be missing.
            value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
                : type == typeof(Vector3) ? new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f)
                : type == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3])
                : new Rect(v[0], v[1], v[2], v[3]);
            return true;
        }
        return false;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong);

    private static bool TryParseEnum(string text, Type type, out object? value)
    {
        value = null;
        long bits = 0;
        var names = Enum.GetNames(type);
        // Parts are joined by bitwise or: with A = 1 and B = 4, "A | B" gives 5. One unknown or
        // empty part fails the whole text.
        foreach (var part in text.Split('|'))
        {
            var p = part.Trim();
            // The exact spelling is tried first because an enum may hold names that differ only in
            // case, where the looser match would take whichever is listed first.
            var name = names.FirstOrDefault(n => n == p) ?? names.FirstOrDefault(n => n.Equals(p, StringComparison.OrdinalIgnoreCase));
            if (name != null) bits |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
            else if (long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) bits |= n;
            else return false;
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>2 to <paramref name="max"/> numbers separated by commas or spaces, optionally in parentheses.</summary>
    public static bool TryParseFloats(string text, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        var t = text.Trim();
        if (t.StartsWith('(') && t.EndsWith(')')) t = t[1..^1];
        // Dropping empty entries lets "1, 2" split at both the comma and the space and still count
        // as two numbers.
        var parts = t.Split(new[] { ',', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < min || parts.Length > max) return false;
        var list = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out list[i]) || !float.IsFinite(list[i]))
                return false;
        // Handed out only once every part has parsed; on failure the caller gets the empty array.
        values = list;
        return true;
    }

    /// <summary>A bare string as it stands, or a double-quoted one with its escapes resolved.</summary>
    public static bool TryUnquote(string text, out string value, out string error)
    {
        error = "";
        value = text;
        // Without an opening quote nothing is resolved, so a backslash in a bare string stays a
        // backslash.
        if (!text.StartsWith('"')) return true;
        var sb = new StringBuilder();
        for (var i = 1; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '"')
            {
                if (i != text.Length - 1) { error = "text after the closing quote"; return false; }
                value = sb.ToString();
                return true;
            }
            if (ch == '\\' && i + 1 < text.Length)
            {
                // Stepping over the escaped character keeps \" from being taken as the closing
                // quote. Characters other than n and t stand for themselves, which covers \\ and
                // \" too.
                var e = text[++i];
                sb.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
                continue;
            }
            sb.Append(ch);
        }
        error = "the string has no closing quote";
        return false;
    }

    /// <summary>Splits "[a, b, (1, 2), "c, d"]" at its top-level commas; false when it is not a bracketed list.</summary>
    public static bool TrySplitList(string text, out List<string> items)
    {
        items = new List<string>();
        var t = text.Trim();
        if (!t.StartsWith('[') || !t.EndsWith(']')) return false;
        t = t[1..^1];
        // Without this exit, "[]" would reach the final Add and give one empty item instead of
        // none.
        if (t.Trim().Length == 0) return true;
        var depth = 0;
        var quoted = false;
        var start = 0;
        for (var i = 0; i < t.Length; i++)
        {
            var ch = t[i];
            if (quoted)
            {
                // Skipping the character after a backslash matches TryUnquote, so an escaped quote
                // does not end the string early and expose its commas.
                if (ch == '\\') i++;
                else if (ch == '"') quoted = false;
                continue;
            }
            switch (ch)
            {
                case '"': quoted = true; break;
                case '(' or '[': depth++; break;
                case ')' or ']': depth--; break;
                // Items keep their quotes and parentheses, so "a, (1, 2)" gives a and (1, 2),
                // ready for a later parse.
                case ',' when depth == 0:
                    items.Add(t[start..i].Trim());
                    start = i + 1;
                    break;
            }
        }
        // The last item has no comma after it, so it is added here; "[a,]" therefore gives a and
        // an empty item.
        items.Add(t[start..].Trim());
        // On an open quote or unbalanced brackets the result is false, yet items already holds the
        // pieces cut so far.
        return !quoted && depth == 0;
    }

    /// <summary>
    /// The text completes "is not a ..." in TryParse, so keep each one a noun phrase.
    /// </summary>
    public static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (IsInteger(type)) return "whole number";
        if (type == typeof(bool)) return "true/false";
        if (type == typeof(Color)) return "colour (#rrggbb or #rrggbbaa)";
        if (type.IsEnum) return $"{type.Name} ({string.Join(", ", Enum.GetNames(type))})";
        if (type == typeof(Vector2)) return "vector x, y";
        if (type == typeof(Vector3)) return "vector x, y[, z]";
        if (type == typeof(Vector4)) return "vector x, y, z, w";
        if (type == typeof(Rect)) return "rect x, y, width, height";
        return type.Name;
    }
}
