using System.Text;

namespace Tarn.Hostile;

/// <summary>The Markdown table of what each hostile input did to the game.</summary>
internal static class ResultTable
{
    private const int MaxCell = 220;

    public static string Header =>
        "| Class | Input | Player sees | Log | Exit code | Peak resident memory |\n|---|---|---|---|---|---|";

    public static string Row(HostileRow row, RunResult result)
    {
        var lines = result.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var sees = lines.FirstOrDefault(l => row.Sees.IsMatch(l)) ?? "(nothing told)";
        var logged = lines.Where(l => row.Logged.IsMatch(l)).Distinct().ToList();
        var log = logged.Count == 0 ? "(no line)" : logged.Count == 1 ? logged[0] : $"{logged[0]} (and {logged.Count - 1} more)";
        var exit = result.EndedByTool ? $"still running after {row.LimitSeconds} s; ended by the tool with SIGTERM: {result.Ending}" : result.Ending;
        if (lines.Any(l => l.StartsWith("at ", StringComparison.Ordinal) && l.Contains('(')))
            exit += "; a stack trace on the console";
        return $"| {row.Class} | {row.Input} | {Cell(sees)} | {Cell(log)} | {exit} | {result.PeakKiB / 1024} MiB |";
    }

    private static string Cell(string text)
    {
        var cut = text.Length > MaxCell ? text[..MaxCell] + "…" : text;
        var cell = new StringBuilder("`");
        cell.Append(cut.Replace("`", "'").Replace("|", "\\|"));
        return cell.Append('`').ToString();
    }
}
