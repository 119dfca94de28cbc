using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// A reward coin: held still until launched, then flies under physics and, at its first touch of the floor,
/// reports where it landed and goes to the recycler.
/// </summary>
public class BattleRewardBehaviour : Behaviour
{
    public delegate void DoneDelegate(Vector3 pos);

    private Rigidbody _rigidbody;
    private CapsuleCollider _collider;
    private DoneDelegate _doneCall;
    // Two floor colliders can begin touching in the same step; the coin lands once.
    private bool _landed;

    protected override void Awake()
    {
        _rigidbody = GameObject.GetOrAddComponent<Rigidbody>();
        _rigidbody.UseGravity = true;
        _rigidbody.IsKinematic = true;
        _collider = GameObject.GetOrAddComponent<CapsuleCollider>();
        _collider.IsTrigger = true;
    }

    /// <summary>Releases the coin to physics with one upward push of <paramref name="jumpHeight"/>.</summary>
    public void InitJumpData(float jumpHeight, DoneDelegate doneCall)
    {
        _doneCall = doneCall;
        _rigidbody.IsKinematic = false;
        _rigidbody.AddForce(new Vector3(0f, jumpHeight, 0f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_landed || other.GameObject.Layer != (int)BattleLayer.BattleFloor) return;
        _landed = true;
        _doneCall?.Invoke(Transform.Position);
        InstanceManager.Recycle.RecycleTran(Transform);
    }
}
