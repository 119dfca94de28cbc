namespace TarnCore;

/// <summary>The player's language; stored in the app record as its integer.</summary>
public enum LanguageType
{
    None = 0,
    Zh_cn = 1,
    En = 2,
}
