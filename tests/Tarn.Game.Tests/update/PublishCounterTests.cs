using Tarn.Game.Tests.resources;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>The replay counter's own file: what a missing, written or damaged one reads as, and how it moves.</summary>
public sealed class PublishCounterTests : IDisposable
{
    private readonly ResourceSandbox _box = new();

    public PublishCounterTests() => _box.Boot();

    public void Dispose() => _box.Dispose();

    [Theory]
    [InlineData(null, 0L, false)]
    [InlineData("12", 12L, false)]
    [InlineData(" 7\n", 7L, false)]
    // Damage reads as no publish applied, with one warning; every record is still checked against its signature.
    [InlineData("twelve", 0L, true)]
    [InlineData("-3", 0L, true)]
    [InlineData("", 0L, true)]
    public void The_file_reads_as_its_number_and_a_damaged_one_as_none(string text, long number, bool warned)
    {
        if (text != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(PublishCounter.FilePath)!);
            File.WriteAllText(PublishCounter.FilePath, text);
        }

        Assert.Equal(number, PublishCounter.Read());
        Assert.Equal(warned, _box.Logged(PublishCounter.FileName + " is damaged, ignored"));
    }

    [Fact]
    public void Raising_writes_a_higher_number_and_never_lowers_it()
    {
        Assert.True(PublishCounter.Raise(9));
        Assert.True(PublishCounter.Raise(4));

        Assert.Equal(9L, PublishCounter.Read());
        Assert.Equal("9", File.ReadAllText(PublishCounter.FilePath));
    }
}
