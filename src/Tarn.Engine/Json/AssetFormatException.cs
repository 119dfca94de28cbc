namespace Tarn.Engine;

/// <summary>Asset data that cannot be read: names the asset and the field at fault.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string asset, string field, string problem, Exception? inner = null)
        : base($"Asset '{asset}': field '{field}': {problem}", inner)
    {
        Asset = asset;
        Field = field;
        Problem = problem;
    }

    public string Asset { get; }

    public string Field { get; }

    public string Problem { get; }
}
