namespace Meadowglass.Tools.Run;

/// <summary>One step of a run script: a verb and its arguments, with where it came from.</summary>
public sealed record ScriptStep(string Verb, IReadOnlyList<string> Args, int Line)
{
    /// <summary>The most game time one wait may step: every frame is played, so a longer one would not return.</summary>
    public const float MaxWaitSeconds = 3600f;

    public static string WaitTooLongMessage(string asked) =>
        $"wait {asked}: one wait steps at most {MaxWaitSeconds} s of game time; split a longer one";

    /// <summary>
    /// Steps separated by newlines or ';'. '#' starts a comment. Words are separated by spaces;
    /// a word in double quotes may hold spaces.
    /// </summary>
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var ln = 0; ln < lines.Length; ln++)
        {
            var line = lines[ln];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            foreach (var part in line.Split(';'))
            {
                var words = SplitWords(part);
                if (words.Count == 0) continue;
                steps.Add(new ScriptStep(words[0].ToLowerInvariant(), words.Skip(1).ToArray(), ln + 1));
            }
        }
        return steps;
    }

    private static List<string> SplitWords(string s)
    {
        var words = new List<string>();
        var i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            if (i >= s.Length) break;
            if (s[i] == '"')
            {
                var end = s.IndexOf('"', i + 1);
                if (end < 0) end = s.Length;
                words.Add(s[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                var start = i;
                while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                words.Add(s[start..i]);
            }
        }
        return words;
    }
}
