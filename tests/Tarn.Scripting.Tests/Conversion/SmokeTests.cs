/*
 * Checks that a bare host runs a chunk and prints a Vector3 with three decimals.
 */
namespace Tarn.Scripting.Tests.Conversion;

public class SmokeTests
{
    [Fact]
    public void Runs_a_chunk()
    {
        using var t = new LuaTestHost();
        Assert.Equal(3L, t.Eval("return 1 + 2"));
        Assert.Equal("Vector3(1.000, 2.000, 3.000)", t.Eval("return tostring(Vector3(1,2,3))"));
    }
}
