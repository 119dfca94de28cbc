namespace Tarn.Game.Tests.battle.targets;

/// <summary>The classes that play targets on the shipped content share one build of it.</summary>
[CollectionDefinition(Name)]
public sealed class ShippedTargetsCollection : ICollectionFixture<ShippedContent>
{
    public const string Name = "Shipped targets";
}
