namespace Tarn.Bench;

/// <summary>The benchmark's method on a class without properties, whose objects find methods without a call.</summary>
public sealed class LuaBenchMethods
{
    public double Add(double a, double b) => a + b;
}
