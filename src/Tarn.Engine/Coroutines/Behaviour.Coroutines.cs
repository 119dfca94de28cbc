/*
 * Starts coroutines owned by this behaviour, which needs a running world; StopAllCoroutines does
 * nothing when there is none.
 */
using System.Collections;

namespace Tarn.Engine;

public abstract partial class Behaviour
{
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineWorld.Require().Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => EngineWorld.Current?.Coroutines.StopAll(this);
}
