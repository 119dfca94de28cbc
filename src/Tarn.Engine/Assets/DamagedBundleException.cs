namespace Tarn.Engine;

/// <summary>
/// An asset cannot be had because the bundle file holding it is damaged (cut short, overwritten, unreadable inside):
/// the message names the file and what was wrong, which a missing asset's name would hide.
/// </summary>
public sealed class DamagedBundleException : Exception
{
    public DamagedBundleException(string bundleFile, string problem)
        : base($"bundle {bundleFile} is damaged: {problem}")
    {
        BundleFile = bundleFile;
        Problem = problem;
    }

    public string BundleFile { get; }

    public string Problem { get; }
}
