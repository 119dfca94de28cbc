using Tarn.Engine;

namespace Tarn.Engine.Tests.Input;

public sealed class KeyChangesTests
{
    /// <summary>
    /// Polls one frame per space-separated token; in a token D and U are Escape going down and up before the poll,
    /// d and u the Return key, - nothing. Out per frame: the keys that went down, then '/', the keys that went up.
    /// </summary>
    private static string Frames(string polls)
    {
        var changes = new KeyChanges();
        var frame = new InputFrame();
        var result = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            frame.Clear();
            foreach (var c in poll)
            {
                if (c is 'D' or 'U') changes.Add(KeyCode.Escape, c == 'D');
                if (c is 'd' or 'u') changes.Add(KeyCode.Return, c == 'd');
            }
            changes.Poll(frame);
            result.Add(Keys(frame.Down) + "/" + Keys(frame.Up));
        }
        return string.Join(" ", result);
    }

    private static string Keys(IEnumerable<KeyCode> keys) =>
        string.Concat(keys.Select(k => k == KeyCode.Escape ? "E" : "R").Order());

    [Theory]
    [InlineData("D - U", "E/ / /E")]
    // A tap shorter than a frame is seen: down and up in one frame.
    [InlineData("DU -", "E/E /")]
    // A second tap waits for the next frame, in order.
    [InlineData("DUDU - -", "E/E E/E /")]
    [InlineData("DdUu -", "ER/ER /")]
    [InlineData("DUd -", "ER/E /")]
    [InlineData("U -", "/E /")]
    public void Presses_and_releases_come_out_in_order_and_a_tap_inside_a_frame_is_seen(string polls, string expected) =>
        Assert.Equal(expected, Frames(polls));

    [Fact]
    public void A_tap_inside_one_frame_reads_as_pressed_and_released_and_leaves_the_key_up()
    {
        var changes = new KeyChanges();
        using var host = new EngineHost();
        host.World.Input.Provider = new TapProvider(changes);
        changes.Add(KeyCode.Escape, true);
        changes.Add(KeyCode.Escape, false);
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(host.World.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(host.World.Input.GetKey(KeyCode.Escape));
    }

    private sealed class TapProvider(KeyChanges changes) : IInputProvider
    {
        public void Poll(InputFrame frame) => changes.Poll(frame);
    }
}
