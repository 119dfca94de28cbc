namespace Tarn.Fuzz;

/// <summary>Runs a target over inputs in this process and collects the ones that escape it.</summary>
public static class FuzzReplay
{
    public static List<(string Name, string Error)> Run(Action<byte[]> target, IEnumerable<(string Name, byte[] Data)> inputs)
    {
        var crashes = new List<(string, string)>();
        foreach (var (name, data) in inputs)
        {
            try
            {
                target(data);
            }
            catch (Exception e)
            {
                crashes.Add((name, e.GetType().Name + ": " + e.Message + " " + e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()));
            }
        }
        return crashes;
    }
}
