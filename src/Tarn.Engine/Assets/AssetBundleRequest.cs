namespace Tarn.Engine;

/// <summary>
/// A background asset load. Assets are built on the main thread, so the request finishes at the start of
/// the next frame (or at once when <see cref="Asset"/> is read earlier).
/// </summary>
public sealed class AssetBundleRequest
{
    private readonly AssetBundle _bundle;
    private readonly string _path;
    private readonly Type _type;
    private readonly bool _all;
    private object? _asset;
    private object[]? _allAssets;

    internal AssetBundleRequest(AssetBundle bundle, string path, Type type, bool all)
    {
        _bundle = bundle;
        _path = path;
        _type = type;
        _all = all;
        AssetRequestPump.Enqueue(this);
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public object? Asset
    {
        get
        {
            Complete();
            return _asset;
        }
    }

    public object[]? AllAssets
    {
        get
        {
            Complete();
            return _allAssets;
        }
    }

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        if (_bundle.IsUnloaded) return;
        if (_all)
        {
            var list = new List<object>();
            foreach (var p in _bundle.AssetPaths)
            {
                var a = _bundle.LoadAsset(p, _type);
                if (a != null) list.Add(a);
            }
            _allAssets = list.ToArray();
            _asset = _allAssets.Length > 0 ? _allAssets[0] : null;
        }
        else
        {
            _asset = _bundle.LoadAsset(_path, _type);
            _allAssets = _asset == null ? Array.Empty<object>() : new[] { _asset };
        }
    }
}
