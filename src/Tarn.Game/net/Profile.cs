/*
 * Times the section between start and end, and logs a warning when it lasted 100 ms or more.
 */
namespace TarnCore;

/// <summary>A stopwatch on local time that warns about sections of 100 ms or more.</summary>
public sealed class Profile
{
    public const int WarnMilliseconds = 100;

    private readonly TimeProvider _clock;

    public DateTime startTime;
    public string _name = "";

    public Profile(string name) : this(name, TimeProvider.System) { }

    internal Profile(string name, TimeProvider clock)
    {
        _name = name;
        _clock = clock;
    }

    public void start() => startTime = _clock.GetLocalNow().DateTime;

    public void end()
    {
        // The cast drops the fraction, so 99.9 ms counts as 99 and logs nothing, while exactly 100
        // warns.
        var ms = (long)(_clock.GetLocalNow().DateTime - startTime).TotalMilliseconds;
        if (ms >= WarnMilliseconds) Dbg.WARNING_MSG("Profile::profile(): '" + _name + "' took " + ms + " ms");
    }
}
