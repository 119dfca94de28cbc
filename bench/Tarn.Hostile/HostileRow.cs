using System.Text.RegularExpressions;

namespace Tarn.Hostile;

/// <summary>
/// One hostile input given to the real game: how the content or data folder is damaged, the options it runs with,
/// and which lines of its output tell what the player sees and what the log says about the damage.
/// </summary>
internal sealed record HostileRow(
    string Class,
    string Input,
    Action<Workspace> Damage,
    string[] Options,
    Regex Sees,
    Regex Logged,
    int LimitSeconds = 30);
