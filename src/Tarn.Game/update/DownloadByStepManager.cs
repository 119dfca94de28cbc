using Tarn.Engine;

namespace TarnCore;

/// <summary>Runs the check and the download while the game runs: the scripts add it to an object of theirs.</summary>
public sealed class DownloadByStepManager : Behaviour
{
    protected override void Awake() => GameObject.AddComponent<DownloadView>().DownloadByStep();
}
