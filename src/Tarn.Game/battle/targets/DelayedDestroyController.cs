using Tarn.Engine;

namespace TarnGame;

// CONTRACT STUB: replaced by the helpers' implementation.
public class DelayedDestroyController : Behaviour
{
    public bool bDoing;
    public bool bWhenStart;
    public float destroyDelay = 2.5f;
    public void DelayDestroy(float delayTime) => throw new NotImplementedException();
}
