/*
 * Gives the binding tests members whose results can be worked out by hand. Much of it hangs on
 * Value: a constructor and Set write it, and Doubled, Add and ToString read it. Subscribe and
 * Unsubscribe edit the Changed delegate, which Set raises.
 */
using System.Numerics;

namespace Tarn.Scripting.Tests.Fixtures;

/// <summary>A class with one of every kind of member the binding handles.</summary>
public sealed class Counter
{
    public const string Kind = "counter";

    public readonly int Fixed = 7;

    public string Label;

    public Counter() { }

    public Counter(int start) => Value = start;

    public static int Created { get; set; }

    public int Value { get; set; }

    public int Doubled => Value * 2;

    /// <summary>
    /// Throws on every read, to show how an exception in a getter reaches a script.
    /// </summary>
    public int Broken => throw new InvalidOperationException("no value");

    public Mood Mood { get; set; } = Mood.Calm;

    public Action<int> Changed;

    public double Add(double a, double b) => a + b + Value;

    public string Describe(int n) => "int " + n;

    public string Describe(string s) => "string " + s;

    public string Describe(Counter c) => "counter " + c.Value;

    public string Describe(int a, int b) => "pair " + (a + b);

    public string Describe(double d) => "double " + d;

    public string Greet(string name = "world", int times = 1) => string.Concat(Enumerable.Repeat("hi " + name + ";", times));

    public void Fail() => throw new InvalidOperationException("boom");

    public int Sum(int[] values) => values.Sum();

    public int CountAll(List<string> items) => items.Count;

    public int Total(Dictionary<string, int> scores) => scores.Values.Sum();

    public int[] Range(int n) => Enumerable.Range(1, n).ToArray();

    public Vector3 Scale(Vector3 v, float k) => v * k;

    public Quaternion Identity() => Quaternion.Identity;

    /// <summary>
    /// half is set for odd input too, rounded toward zero: 8 gives 4 and true, 7 gives 3 and false.
    /// </summary>
    public bool TryHalf(int n, out int half)
    {
        half = n / 2;
        return n % 2 == 0;
    }

    public void Set(int v)
    {
        // Stored before the callbacks run, so they already see the new Value.
        Value = v;
        Changed?.Invoke(v);
    }

    public void Subscribe(Action<int> callback) => Changed += callback;

    public void Unsubscribe(Action<int> callback) => Changed -= callback;

    public Func<int, int> Transformer { get; set; }

    /// <summary>
    /// Gives -1 while no Transformer is set.
    /// </summary>
    public int Apply(int x) => Transformer?.Invoke(x) ?? -1;

    public object Echo(object value) => value;

    public Counter Self() => this;

    public string Mooded(Mood mood) => mood.ToString();

    /// <summary>
    /// Words(3) gives w1, w2, w3; zero gives an empty list.
    /// </summary>
    public List<string> Words(int n) => Enumerable.Range(1, n).Select(i => "w" + i).ToList();

    public static Counter Make(int start) => new(start) { Label = "made" };

    public override string ToString() => $"Counter({Value})";
}

/// <summary>
/// The gap between 0 and 5 keeps a value from being mistaken for its position.
/// </summary>
public enum Mood
{
    Calm,
    Angry = 5,
}
