using System.Collections;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// Removes an effect object after a delay of game time, so bullet time keeps effects on screen longer.
/// Only the first request counts.
/// </summary>
public class DelayedDestroyController : Behaviour
{
    public bool bDoing;
    public bool bWhenStart;
    public float destroyDelay = 2.5f;

    protected override void Start()
    {
        if (bWhenStart) DelayDestroy(destroyDelay);
    }

    public void DelayDestroy(float delayTime)
    {
        if (bDoing) return;
        destroyDelay = delayTime;
        bDoing = true;
        StartCoroutine(RecycleAfter(delayTime));
    }

    private IEnumerator RecycleAfter(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        InstanceManager.Recycle.RecycleTran(Transform);
    }
}
