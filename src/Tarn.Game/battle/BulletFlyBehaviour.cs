using System.Numerics;
using Tarn.Engine;

namespace TarnGame;

// CONTRACT STUB: the flying bullet is written separately; the merge replaces this file.
/// <summary>The bullet of one shot: flies straight, resolves what it crosses and reports its end.</summary>
public class BulletFlyBehaviour : Behaviour
{
    public float speedRatio = 1f;
    public string atkEffect = "";
    public int aimLv;

    public void Fire(Vector3 dir, int aimLv, Action doneCall) => throw new NotImplementedException();

    public void SetSpeedRatio(float ratio) => throw new NotImplementedException();

    public void SetAtkEffect(string effectName) => throw new NotImplementedException();
}
