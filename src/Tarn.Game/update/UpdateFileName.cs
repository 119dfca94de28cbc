namespace TarnCore;

/// <summary>
/// Names from the published index become paths in the update directory, so only plain relative names
/// ("res/x.bundle", "Lua/a.lua") may be written: nothing absolute, no "." or ".." segments, no backslashes or drive letters.
/// </summary>
internal static class UpdateFileName
{
    public const string Refusal = "the name is not a relative path inside the update directory";

    public const string UnlistedRefusal = "the name is a record of the game or belongs to no index list";

    /// <summary>The game's own records and their signatures: a published entry may never replace them.</summary>
    public static bool IsReserved(string name) =>
        name.Equals(PathConst.APP_INFO_FILE_NAME, StringComparison.OrdinalIgnoreCase)
        || name.Equals(PathConst.ASSET_INFO_FILE_NAME, StringComparison.OrdinalIgnoreCase)
        || name.Equals(UpdateSignature.SignatureName(PathConst.APP_INFO_FILE_NAME), StringComparison.OrdinalIgnoreCase)
        || name.Equals(UpdateSignature.SignatureName(PathConst.ASSET_INFO_FILE_NAME), StringComparison.OrdinalIgnoreCase);

    public static bool IsSafe(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || name.AsSpan().IndexOfAny('\\', ':', '\0') >= 0) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
}
