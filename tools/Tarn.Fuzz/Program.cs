/*
 * Command line of the fuzzer: it looks up the target named first, then fuzzes one input, writes
 * seeds or replays files. The exit code is 0 on success, 1 when a replay found crashes and 2 for
 * bad arguments.
 */
using SharpFuzz;
using Tarn.Fuzz;

const string usage = """
    usage: Tarn.Fuzz TARGET                       one input per run, under afl-fuzz (see ./tarn fuzz)
           Tarn.Fuzz TARGET --replay PATH...      each file (or each file of each folder) once; crashes are printed
           Tarn.Fuzz TARGET --seeds DIR [REPO]    writes the target's seed inputs into DIR
           Tarn.Fuzz --list                       the targets
    """;

if (args.Length == 1 && args[0] == "--list")
{
    foreach (var name in FuzzTargets.All.Keys) Console.WriteLine(name);
    return 0;
}
if (args.Length == 0 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine(args.Length == 0 ? usage : $"Tarn.Fuzz: no target '{args[0]}' (--list names them)");
    return 2;
}
if (args.Length == 1)
{
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // Nothing is caught here: an exception the target lets through must reach the fuzzer to
        // count as a crash.
        target(memory.ToArray());
    });
    return 0;
}
if (args[1] == "--seeds" && args.Length is 3 or 4)
{
    Directory.CreateDirectory(args[2]);
    foreach (var (name, data) in FuzzSeeds.For(args[0], args.Length == 4 ? args[3] : Directory.GetCurrentDirectory()))
        File.WriteAllBytes(Path.Combine(args[2], name), data);
    return 0;
}
if (args[1] != "--replay")
{
    Console.Error.WriteLine(usage);
    return 2;
}
// Folders are searched recursively; any other path is kept as given.
var files = args.Skip(2).SelectMany(p => Directory.Exists(p) ? Directory.EnumerateFiles(p, "*", SearchOption.AllDirectories) : [p]).ToList();
// The files are read lazily, each as the replay loop reaches it, so they are not all loaded up
// front.
var crashes = FuzzReplay.Run(target, files.Select(f => (f, File.ReadAllBytes(f))));
foreach (var (file, error) in crashes) Console.WriteLine($"crash {file}: {error}");
Console.WriteLine($"{files.Count} inputs, {crashes.Count} crashes");
return crashes.Count == 0 ? 0 : 1;
