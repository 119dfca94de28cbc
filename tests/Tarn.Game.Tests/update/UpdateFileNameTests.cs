/*
 * Checks that the two published records and their ".sig" files are reserved names, whatever their
 * letter case, while the same name in a subfolder or with a further suffix is not.
 */
using TarnCore;

namespace Tarn.Game.Tests.update;

public sealed class UpdateFileNameTests
{
    [Theory]
    [InlineData("appinfo.json", true)]
    [InlineData("assetinfo.json", true)]
    [InlineData("appinfo.json.sig", true)]
    [InlineData("AssetInfo.json.SIG", true)]
    [InlineData("Lua/appinfo.json.sig", false)]
    [InlineData("appinfo.json.sig.bak", false)]
    [InlineData("Lua/Main.lua", false)]
    public void The_records_and_their_signatures_are_reserved(string name, bool reserved) =>
        Assert.Equal(reserved, UpdateFileName.IsReserved(name));
}
