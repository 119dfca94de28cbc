using Tarn.Engine;

namespace TarnCore;

/// <summary>Ties bundle uses to a scene object: when the object goes, its bundles lose that use.</summary>
public sealed class ABListener : Behaviour
{
    private readonly List<AssetBundleInfo> m_useInfoList = new();

    public void AddListener(AssetBundleInfo abInfo)
    {
        m_useInfoList.Add(abInfo);
        abInfo.AddUse();
    }

    protected override void OnDestroy()
    {
        foreach (var info in m_useInfoList)
        {
            info.SubUse();
            AssetBundleManager.CheckAssetBundleInfo(info.abName);
        }
        m_useInfoList.Clear();
    }
}
