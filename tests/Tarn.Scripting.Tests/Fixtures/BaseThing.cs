namespace Tarn.Scripting.Tests.Fixtures;

/// <summary>A base class bound with all it declares, after a derived class named one of its members.</summary>
public class BaseThing
{
    public int Level = 3;
}
