namespace Tarn.Engine;

/// <summary>A bundle opening on a pool thread. Reading <see cref="AssetBundle"/> before it is done waits for it.</summary>
public sealed class AssetBundleCreateRequest
{
    private readonly Task<(AssetBundle? bundle, string error)> _task;
    private AssetBundle? _bundle;
    private string? _problem;
    private bool _taken;

    internal AssetBundleCreateRequest(string path, Func<(AssetBundle?, string)> open)
    {
        Path = path;
        _task = Task.Run(open);
    }

    public string Path { get; }

    public bool IsDone => _taken || _task.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The opened bundle (null, with a warning, when the file was not a bundle); waits for the open when needed.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            var logged = _taken;
            var bundle = Take(out var problem);
            if (bundle == null && !logged) EngineDebug.LogWarning(AssetBundle.OpenFailure(Path, problem));
            return bundle;
        }
    }

    /// <summary>As <see cref="AssetBundle"/> without the warning: null and what was wrong when the file did not open.</summary>
    public AssetBundle? Take(out string? problem)
    {
        if (!_taken)
        {
            var (bundle, error) = _task.GetAwaiter().GetResult();
            _taken = true;
            _bundle = bundle;
            _problem = bundle == null ? error : null;
            if (bundle != null) AssetBundle.Register(bundle);
        }
        problem = _problem;
        return _bundle;
    }
}
