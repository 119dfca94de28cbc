namespace Tarn.Bench;

/// <summary>The CLR object the script benchmarks call into.</summary>
public sealed class LuaBenchTarget
{
    public double Value { get; set; }

    public double Add(double a, double b) => a + b + Value;

    public int Length(string s) => s.Length;

    public static double AddStatic(double a, double b) => a + b;
}
