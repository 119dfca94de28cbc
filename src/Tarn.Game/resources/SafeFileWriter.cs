namespace TarnCore;

/// <summary>
/// Replaces files that must never be left half-written (the app record, the bundle index, downloads): the
/// new content goes to the target name followed by a new GUID, reaches the disk, and is then renamed over
/// the target in one step, so a crash leaves the old file or the new one.
/// </summary>
public static class SafeFileWriter
{
    public static void Write(string target, byte[] data)
    {
        var temp = target + NewGuidText();
        try
        {
            ResourceLoad.WriteDataFile(data, temp);
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>A new GUID as 32 hexadecimal digits in groups of 8-4-4-4-12.</summary>
    public static string NewGuidText() => Guid.NewGuid().ToString("D");
}
