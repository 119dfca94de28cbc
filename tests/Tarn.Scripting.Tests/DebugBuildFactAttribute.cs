namespace Tarn.Scripting.Tests;

/// <summary>A test of a check that only debug builds compile in (a conditional method); release builds skip it.</summary>
public sealed class DebugBuildFactAttribute : FactAttribute
{
    public DebugBuildFactAttribute()
    {
#if !DEBUG
        Skip = "release builds leave the stack balance checks out; run the tests with -c Debug";
#endif
    }
}
