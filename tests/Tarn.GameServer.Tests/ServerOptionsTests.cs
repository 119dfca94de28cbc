/*
 * Checks ServerOptions.Parse on command-line arguments. Good input gives an options object and a
 * null error; bad input gives null and an error text containing the option's name.
 */
using System.Net;

namespace Tarn.GameServer.Tests;

public sealed class ServerOptionsTests
{
    [Fact]
    public void Options_set_what_they_name_and_default_to_the_loopback_port_7100()
    {
        var defaults = ServerOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((IPAddress.Loopback, 7100, null), (defaults.Address, defaults.Port, defaults.ScoresPath));

        var o = ServerOptions.Parse(["--port", "0", "--bind", "0.0.0.0", "--scores", "s.json", "--max-connections", "3", "--idle-timeout", "9"], out var error)!;
        Assert.Null(error);
        // The relative scores path comes back as a full path, and the idle timeout is read as
        // whole seconds. Port 0 is valid here, which leaves the choice of port to the system.
        Assert.Equal((IPAddress.Any, 0, Path.GetFullPath("s.json"), 3, TimeSpan.FromSeconds(9)),
            (o.Address, o.Port, o.ScoresPath, o.MaxConnections, o.IdleTimeout));
    }

    [Theory]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "seven")]
    [InlineData("--bind", "localhost:1")]
    [InlineData("--max-connections", "0")]
    [InlineData("--idle-timeout", "1.5")]
    [InlineData("--port")]
    [InlineData("--colour", "red")]
    public void A_bad_option_is_an_error_that_names_it(params string[] args)
    {
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.Contains(args[0], error);
    }
}
