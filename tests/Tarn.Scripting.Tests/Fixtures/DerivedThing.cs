/*
 * Inherits Level so a derived class can be registered naming it.
 */
namespace Tarn.Scripting.Tests.Fixtures;

public sealed class DerivedThing : BaseThing
{
}
