namespace Tarn.ContentBuilder;

/// <summary>A source that cannot be built: names the file and the reason.</summary>
public sealed class BuildError : Exception
{
    public BuildError(string file, string reason) : base($"{file}: {reason}")
    {
        File = file;
        Reason = reason;
    }

    public string File { get; }

    public string Reason { get; }
}
