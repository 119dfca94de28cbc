/*
 * Pins how ServerOptions.Parse reads a command line: defaults, the property each option sets, and
 * the exact error text for bad input. Parse returns the options with a null error, or null with
 * the error in its out parameter. The usage text is checked against the same option names, so a
 * renamed or removed option shows up here.
 */
using System.Net;

namespace Tarn.GameServer.Tests;

public sealed class ServerOptionsTests
{
    [Fact]
    public void Options_set_what_they_name_and_the_limits_have_their_defaults()
    {
        var d = ServerOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((IPAddress.Loopback, 7100, null, null), (d.Address, d.Port, d.ScoresPath, d.Database));
        Assert.Equal((8, 20, TimeSpan.FromSeconds(60)), (d.MaxPerAddress, d.RequestsPerSecond, d.IdleTimeout));
        Assert.EndsWith("tarn-server", d.DataDir);

        // Values differ from the defaults and mostly from each other, so an option wired to the
        // wrong property is noticed. Port 0 is accepted, while the error rows refuse -1 and 65536.
        var o = ServerOptions.Parse(["--port", "0", "--bind", "0.0.0.0", "--scores", "s.json", "--max-connections", "3", "--idle-timeout", "9",
            "--data-dir", "d", "--database", "Host=127.0.0.1;Username=tarn", "--max-per-address", "2", "--requests-per-second", "4",
            "--write-timeout", "5", "--static-data", "x.db", "--database-connections", "6"], out var error)!;
        Assert.Null(error);
        // Relative paths come back as full paths, resolved against the current directory.
        Assert.Equal((IPAddress.Any, 0, Path.GetFullPath("s.json"), 3, TimeSpan.FromSeconds(9)), (o.Address, o.Port, o.ScoresPath, o.MaxConnections, o.IdleTimeout));
        Assert.Equal((Path.GetFullPath("d"), "Host=127.0.0.1;Username=tarn", 2, 4, TimeSpan.FromSeconds(5), Path.GetFullPath("x.db"), 6),
            (o.DataDir, o.Database, o.MaxPerAddress, o.RequestsPerSecond, o.WriteTimeout, o.StaticDataPath, o.DatabaseConnections));
    }

    [Fact]
    public void The_help_lists_every_option_the_parser_takes()
    {
        foreach (var option in new[] { "--port", "--bind", "--data-dir", "--database", "--scores", "--static-data", "--max-connections",
                     "--max-per-address", "--requests-per-second", "--idle-timeout", "--write-timeout", "--database-connections", "--probe", "--help" })
        {
            // The trailing space stops a longer option from standing in for a shorter one:
            // "--database-connections" does not satisfy "--database ".
            Assert.Contains(option + " ", ServerOptions.Usage);
            // "x" is a bad value for some options and a good one for others. Either outcome
            // passes, as long as a refusal does not call the option unknown.
            if (option != "--help") Assert.DoesNotContain("unknown", ServerOptions.Parse([option, "x"], out var error) == null ? error : "");
        }
    }

    [Theory]
    [InlineData("--port: '65536' is not valid", "--port", "65536")]
    [InlineData("--port: '-1' is not valid", "--port", "-1")]
    [InlineData("--port: 'seven' is not valid", "--port", "seven")]
    [InlineData("--bind: 'localhost:1' is not valid", "--bind", "localhost:1")]
    [InlineData("--max-connections: '0' is not valid", "--max-connections", "0")]
    [InlineData("--idle-timeout: '1.5' is not valid", "--idle-timeout", "1.5")]
    [InlineData("--port needs a value", "--port")]
    [InlineData("unknown option '--colour'", "--colour", "red")]
    [InlineData("unknown option '--frobnicate'", "--frobnicate")]
    public void A_bad_option_is_an_error_that_names_it(string expected, params string[] args)
    {
        // An option given alone arrives as a one-element array. "--port" then lacks its value, but
        // "--frobnicate" is reported as unknown, so the name is judged before the value.
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }
}
