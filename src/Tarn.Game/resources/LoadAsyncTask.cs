namespace TarnCore;

/// <summary>A named background preload: the bundles it holds, and the call to make when they are ready.</summary>
public sealed class LoadAsyncTask
{
    public string name;
    public bool isStop;
    public List<AssetBundleInfo> requestList = new();
    public Action doneCall;
}
