using System.Numerics;
using Tarn.Engine;

namespace Tarn.Game.Tests.battle;

/// <summary>Part of the test coin template: notes where the coin stood at each trigger contact, before it goes.</summary>
public sealed class LandingProbe : Behaviour
{
    public readonly List<Vector3> Contacts = new();

    protected override void OnTriggerEnter(Collider other) => Contacts.Add(Transform.Position);
}
