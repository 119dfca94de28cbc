/*
 * Follows the update settings from the packaged gameconfig.json and the command line into
 * GameConst.UpdateMode and the URL manager. Load reads the package, Override lays given values
 * over it and Apply puts the result into effect; ApplyAtStart covers the whole path using
 * CommandLineOptions.Current.
 */
using Tarn.Game.Tests.resources;
using TarnCore;

namespace Tarn.Game.Tests.update;

public sealed class UpdateConfigTests : IAsyncLifetime
{
    private readonly UpdateSite _site = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _site.DisposeAsync();

    [Fact]
    public async Task The_packaged_settings_with_the_command_line_over_them_switch_updates_on_and_name_the_candidate_servers()
    {
        _site.Both("gameconfig.json", """{"gameKey":"1_2_3_4","updateMode":false,"updateUrl":"http://127.0.0.1:1/","updateUrl2":"http://127.0.0.1:2/"}""")
            .ShipOnly("lua/Main.lua", "return 1").NextOnly("lua/Main.lua", "return 2");
        await _site.StartAsync();
        // Starts from the opposite value, so the later true has to come from ApplyAtStart.
        GameConst.UpdateMode = false;

        Assert.False(UpdateConfig.Load().updateMode);
        CommandLineOptions.Current.UpdateMode = true;
        // Only the first address is overridden; the second must keep its packaged value.
        CommandLineOptions.Current.UpdateUrl = _site.BaseUrl;
        UpdateConfig.ApplyAtStart(InstanceManager.Url);

        Assert.True(GameConst.UpdateMode);
        Assert.Equal(_site.BaseUrl, InstanceManager.Url.GetUpdateUrl(false));
        Assert.Equal("http://127.0.0.1:2/", InstanceManager.Url.GetUpdateUrl(true));
        var down = new ResDownloader();
        Assert.Equal((ResDownloader.UpdateMode.UpdateRes, null), _site.Check(down));
        Assert.Equal(["Lua/Main.lua"], down.Updates.Select(e => e.bundleName));
    }

    /// <summary>
    /// The cases are no file, JSON cut off in the middle, and valid JSON without update keys.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"updateMode\": ")]
    [InlineData("{\"gameKey\":\"1\"}")]
    public void Without_settings_updates_stay_off(string gameConfig)
    {
        using var sandbox = new ResourceSandbox();
        if (gameConfig != null) sandbox.Package("gameconfig.json", gameConfig);
        sandbox.Boot();
        // Starts as true, so Apply has to switch it off actively.
        GameConst.UpdateMode = true;

        var config = UpdateConfig.Load().Override(mode: null, url: null);
        config.Apply(InstanceManager.Url);

        Assert.False(GameConst.UpdateMode);
        Assert.Equal("", InstanceManager.Url.GetUpdateUrl(false));
        Assert.Equal("", InstanceManager.Url.GetUpdateUrl(true));
    }
}
