using Tarn.ContentBuilder;

const string Usage = "usage: content --src DIR --out DIR [--publish DIR] [--key FILE] [--force] [--watch]";
string src = null, output = null, publish = null, keyFile = null;
var force = false;
var watch = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--src" when i + 1 < args.Length: src = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--publish" when i + 1 < args.Length: publish = args[++i]; break;
        case "--key" when i + 1 < args.Length: keyFile = args[++i]; break;
        case "--force": force = true; break;
        case "--watch": watch = true; break;
        default:
            Console.Error.WriteLine($"content: unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
if (src == null || output == null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

try
{
    using var key = ResolveKey();
    if (key != null) Console.WriteLine($"update key: this build embeds the public half of {key.Path} (fingerprint {key.Fingerprint})");
    if (watch)
    {
        using var stop = new CancellationTokenSource();
        // Ctrl+C, or the end of ./tarn run --watch, stops it; the staging folder goes with it.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var watcher = new ContentWatch(src, output, key, Console.WriteLine);
        watcher.Run(stop.Token);
        return 0;

        void Stop(System.Runtime.InteropServices.PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
        }
    }
    var build = new ContentBuild(src, output, Console.WriteLine, key);
    build.Run(force);
    if (publish != null) build.Publish(publish);
    return 0;
}
catch (BuildError e)
{
    Console.Error.WriteLine($"content: {e.Message}");
    return 1;
}

// A named key, or the default one when publishing, is made on first use. A plain build takes the default key
// only if it exists: it never creates a secret on its own, and without a key it ships none and accepts no update.
SigningKey ResolveKey()
{
    if (keyFile != null) return SigningKey.LoadOrCreate(keyFile, Console.WriteLine);
    var path = SigningKey.DefaultPath();
    if (publish != null) return SigningKey.LoadOrCreate(path ?? throw new BuildError("--key", "no config folder is known for the update signing key; name one with --key FILE"), Console.WriteLine);
    var key = path == null ? null : SigningKey.LoadIfExists(path);
    if (key == null) Console.WriteLine($"no update signing key at {path}: this build ships no update key and accepts no update (a publish creates the key)");
    return key;
}
