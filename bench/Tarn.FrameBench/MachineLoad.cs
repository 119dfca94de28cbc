namespace Tarn.FrameBench;

/// <summary>Other work on the machine slows software GL, whose rasteriser uses every core: the figures say how busy it was.</summary>
internal static class MachineLoad
{
    public static string Describe()
    {
        var load = File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        return $"{Environment.ProcessorCount} cores, load average {load}";
    }
}
