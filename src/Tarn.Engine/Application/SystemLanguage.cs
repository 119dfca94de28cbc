/*
 * Lists the reportable languages; Chinese stands beside its two script-specific values.
 */
namespace Tarn.Engine;

public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Russian,
    Portuguese,
    Italian,
}
