using System.Text.RegularExpressions;

namespace Tarn.Hostile;

/// <summary>
/// One hostile input given to the real game: how the content or data folder is damaged, the options it runs with,
/// and which lines of its output tell what the player sees and what the log says about the damage. A row with a
/// <see cref="GameServer"/> reply plays against a game server on 127.0.0.1 that sends it.
/// </summary>
internal sealed record HostileRow(
    string Class,
    string Input,
    Action<Workspace> Damage,
    string[] Options,
    Regex Sees,
    Regex Logged,
    int LimitSeconds = 30,
    Func<string> GameServer = null);
