using System.Text.RegularExpressions;

namespace Meadowglass.Engine.Resources;

/// <summary>
/// One line of a template or scene file with the lines indented under it. A line is either an
/// assignment ("Key: value") or a block line ("keyword argument", "- item").
/// </summary>
public sealed partial class TemplateNode
{
    private readonly List<TemplateNode> _children = new();

    internal TemplateNode(int line, int indent, string key, string value, bool isAssignment)
    {
        Line = line;
        Indent = indent;
        Key = key;
        Value = value;
        IsAssignment = isAssignment;
    }

    /// <summary>1-based line number in the file.</summary>
    public int Line { get; }
    public int Indent { get; }
    /// <summary>The name before ':' of an assignment, the first word of a block line, or "-" for a list item.</summary>
    public string Key { get; }
    /// <summary>The text after ':' or after the first word, trimmed.</summary>
    public string Value { get; }
    public bool IsAssignment { get; }
    public IReadOnlyList<TemplateNode> Children => _children;

    public override string ToString() => IsAssignment ? $"{Key}: {Value}" : $"{Key} {Value}";

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)\s*:(.*)$")]
    private static partial Regex AssignmentPattern();

    /// <summary>
    /// Splits a file into its tree of lines. Blank lines and lines starting with '#' are skipped.
    /// Indentation is spaces only; the first line under a block sets that block's indentation and
    /// its siblings must match it. A line that breaks these rules is reported and skipped together
    /// with the lines indented under it.
    /// </summary>
    internal static List<TemplateNode> Parse(string text, Action<int, string> error)
    {
        var top = new List<TemplateNode>();
        var stack = new List<TemplateNode>();
        int? topIndent = null;
        var childIndent = new Dictionary<TemplateNode, int>();
        var skipDeeperThan = -1;
        var lines = text.Split('\n');
        bool LinesUp(int indent) =>
            indent == topIndent || stack.Exists(b => b.Indent == indent || childIndent.GetValueOrDefault(b, -1) == indent);
        for (var n = 0; n < lines.Length; n++)
        {
            var raw = lines[n].TrimEnd('\r');
            var body = raw.TrimStart(' ', '\t');
            if (body.Length == 0 || body[0] == '#') continue;
            var lead = raw[..^body.Length];
            if (skipDeeperThan >= 0)
            {
                // The block of a skipped line goes with it, unless a line lines up with an open block again.
                if (lead.Length > skipDeeperThan && !LinesUp(lead.Length)) continue;
                skipDeeperThan = -1;
            }
            if (lead.Contains('\t'))
            {
                error(n + 1, "indentation uses a tab; indent with spaces");
                skipDeeperThan = lead.Length;
                continue;
            }
            var indent = lead.Length;
            while (stack.Count > 0 && stack[^1].Indent >= indent) stack.RemoveAt(stack.Count - 1);
            var parent = stack.Count > 0 ? stack[^1] : null;
            int expected;
            if (parent == null) expected = topIndent ??= indent;
            else if (!childIndent.TryGetValue(parent, out expected)) childIndent[parent] = expected = indent;
            if (indent != expected)
            {
                error(n + 1, $"indentation of {indent} spaces does not line up with the lines above ({expected} expected)");
                skipDeeperThan = indent;
                continue;
            }
            var node = ParseLine(n + 1, indent, body.TrimEnd());
            if (parent == null) top.Add(node); else parent._children.Add(node);
            stack.Add(node);
        }
        return top;
    }

    private static TemplateNode ParseLine(int line, int indent, string body)
    {
        if (body == "-" || body.StartsWith("- ", StringComparison.Ordinal))
            return new TemplateNode(line, indent, "-", body[1..].Trim(), false);
        var m = AssignmentPattern().Match(body);
        if (m.Success) return new TemplateNode(line, indent, m.Groups[1].Value, m.Groups[2].Value.Trim(), true);
        var space = body.IndexOf(' ');
        return space < 0
            ? new TemplateNode(line, indent, body, "", false)
            : new TemplateNode(line, indent, body[..space], body[(space + 1)..].Trim(), false);
    }
}
