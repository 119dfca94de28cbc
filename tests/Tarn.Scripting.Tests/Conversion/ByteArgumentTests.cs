/*
 * Checks how a Lua argument turns into bytes, by passing it to Counter's Hex from a script and
 * comparing the hex text or the error.
 */
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Conversion;

public class ByteArgumentTests
{
    /// <summary>
    /// Each byte shows as two hex digits, so 72 and 105 give "4869". The float 2.0 counts as whole
    /// and gives 02, and a zero byte doesn't end a string.
    /// </summary>
    [Theory]
    [InlineData("'Hi'", "4869")]
    [InlineData("'\\0\\255'", "00FF")]
    [InlineData("{72, 105}", "4869")]
    [InlineData("{0, 255, 2.0}", "00FF02")]
    [InlineData("{}", "")]
    public void Strings_and_tables_of_whole_numbers_in_0_to_255_are_bytes(string argument, string hex)
    {
        using var t = LuaBoundHost.Create();
        Assert.Equal(hex, t.Eval($"return Test.Counter.New():Hex({argument})"));
    }

    /// <summary>
    /// Positions count from 1, as in Lua.
    /// </summary>
    [Theory]
    [InlineData("{256}", "element 1: number 256 out of range")]
    [InlineData("{1, -1}", "element 2: number -1 out of range")]
    [InlineData("{1.5}", "element 1: number has no integer representation")]
    [InlineData("{1, 2, 'x'}", "element 3: number expected, got string")]
    [InlineData("true", "table expected, got boolean")]
    public void Other_elements_are_refused_by_their_position(string argument, string error)
    {
        using var t = LuaBoundHost.Create();
        var e = Assert.ThrowsAny<Exception>(() => t.Eval($"return Test.Counter.New():Hex({argument})"));
        Assert.Contains(error, e.Message);
    }
}
