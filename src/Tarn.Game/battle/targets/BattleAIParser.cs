using System.Text.Json;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// Builds steps from an AI file text. Damaged input never leaves a half-built step: a bad entry is skipped
/// with one warning naming the source and its position in "aiItems" (0-based), and a file that cannot be
/// read at all gives one warning and no steps.
/// </summary>
internal static class BattleAIParser
{
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Appends one step per usable entry of <paramref name="dataJson"/> to <paramref name="steps"/>, in file order.</summary>
    public static void AppendSteps(string dataJson, string sourceName, List<BattleAI> steps)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(dataJson ?? "", s_documentOptions);
        }
        catch (JsonException e)
        {
            WarnFile(sourceName, "it is not valid JSON (" + e.Message + ")");
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                WarnFile(sourceName, "its top level is not a JSON object");
                return;
            }
            // An absent or null list is simply an empty sequence.
            if (!root.TryGetProperty("aiItems", out var items) || items.ValueKind == JsonValueKind.Null) return;
            if (items.ValueKind != JsonValueKind.Array)
            {
                WarnFile(sourceName, "\"aiItems\" is not an array");
                return;
            }
            var index = 0;
            foreach (var entry in items.EnumerateArray())
            {
                var step = BuildStep(entry, out var problem);
                if (step != null) steps.Add(step);
                else if (problem != null) WarnEntry(sourceName, index, problem);
                index++;
            }
        }
    }

    /// <summary>The entry's step, or null: with <paramref name="problem"/> set when the entry is damaged.</summary>
    private static BattleAI BuildStep(JsonElement entry, out string problem)
    {
        problem = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "the entry is not a JSON object";
            return null;
        }
        BattleAIItem item;
        try
        {
            item = FieldJson.FromJson<BattleAIItem>(entry.GetRawText());
        }
        catch (JsonException e)
        {
            problem = "a member has the wrong type (" + e.Message + ")";
            return null;
        }
        switch (item.aiType)
        {
            case AIType.Dodge:
                return TryReadData<DodgeAIData>(item.aiJson, out var dodge, out problem) ? new BattleDodgeAI(dodge) : null;
            case AIType.Flash:
                return TryReadData<FlashAIData>(item.aiJson, out var flash, out problem) ? new BattleFlashAI(flash) : null;
            case AIType.Move:
                return TryReadData<MoveAIData>(item.aiJson, out var move, out problem) ? new BattleMoveAI(move) : null;
            case AIType.Delay:
                return TryReadData<DelayAIData>(item.aiJson, out var delay, out problem) ? new BattleDelayAI(delay) : null;
            case AIType.JumpTree:
                return TryReadData<TreeAIData>(item.aiJson, out var tree, out problem) ? new BattleTreeAI(tree) : null;
            case AIType.Start:
                // Only code adds a start step; a file may carry the kind, which is no damage.
                return null;
            default:
                problem = "\"aiType\" " + (int)item.aiType + " is not a known step kind";
                return null;
        }
    }

    /// <summary>Reads a step's data record from its own JSON object text.</summary>
    private static bool TryReadData<T>(string aiJson, out T data, out string problem)
    {
        data = default;
        problem = null;
        if (string.IsNullOrWhiteSpace(aiJson))
        {
            problem = "\"aiJson\" is missing or empty";
            return false;
        }
        try
        {
            using (var document = JsonDocument.Parse(aiJson, s_documentOptions))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"aiJson\" is not a JSON object";
                    return false;
                }
            }
            data = FieldJson.FromJson<T>(aiJson);
            problem = BattleDataLimits.Problem(data);
            return problem == null;
        }
        catch (JsonException e)
        {
            problem = "\"aiJson\" is not a valid " + typeof(T).Name + " (" + e.Message + ")";
            return false;
        }
    }

    private static void WarnFile(string sourceName, string problem) =>
        LogUtil.LogWarning("AI file \"" + sourceName + "\" gives no steps: " + problem);

    private static void WarnEntry(string sourceName, int index, string problem) =>
        LogUtil.LogWarning("AI file \"" + sourceName + "\": aiItems[" + index + "] skipped: " + problem);
}
