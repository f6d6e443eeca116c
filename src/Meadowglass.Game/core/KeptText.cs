using System.Text;

namespace Meadowglass.Game;

/// <summary>
/// A text built again at every save that mostly comes out the same: while a build matches the last
/// one, the last string is given back instead of a new copy.
/// </summary>
internal sealed class KeptText
{
    private readonly StringBuilder _sb = new();
    private string _last = "";

    /// <summary>The emptied builder of the next text.</summary>
    public StringBuilder Start() => _sb.Clear();

    /// <summary>The text built since <see cref="Start"/>.</summary>
    public string Finish()
    {
        if (!_sb.Equals(_last.AsSpan())) _last = _sb.ToString();
        return _last;
    }
}
