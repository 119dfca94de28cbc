namespace Tarn.Engine;

/// <summary>A bundle opening on a pool thread. Reading <see cref="AssetBundle"/> before it is done waits for it.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly Task<(AssetBundle? bundle, string error)> _task;
    private AssetBundle? _bundle;
    private bool _taken;

    internal AssetBundleCreateRequest(string path, Func<(AssetBundle?, string)> open)
    {
        Path = path;
        _task = Task.Run(open);
    }

    public string Path { get; }

    public bool IsDone => _taken || _task.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The opened bundle (null when the file was not a bundle); waits for the open when needed.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (_taken) return _bundle;
            var (bundle, error) = _task.GetAwaiter().GetResult();
            _taken = true;
            _bundle = bundle;
            if (bundle == null) EngineDebug.LogWarning(error);
            else AssetBundle.Register(bundle);
            return bundle;
        }
    }
}
