namespace TarnCore;

/// <summary>
/// Replaces files that must never be left half-written (the app record, the bundle index, downloads): the
/// new content goes to the target name followed by a new GUID, reaches the disk, and is then renamed over
/// the target in one step, so a crash leaves the old file or the new one.
/// </summary>
public static class SafeFileWriter
{
    /// <summary>Replaces <paramref name="target"/>; an <paramref name="ownerOnly"/> file is readable and writable by its owner alone.</summary>
    public static void Write(string target, byte[] data, bool ownerOnly = false)
    {
        var temp = target + NewGuidText();
        try
        {
            // The new file is made with its mode, so a secret is never readable by others, not even for a moment.
            ResourceLoad.WriteDataFile(data, temp, ownerOnly);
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
