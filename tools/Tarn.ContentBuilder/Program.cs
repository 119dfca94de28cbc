using Tarn.ContentBuilder;

string src = null, output = null, publish = null;
var force = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--src" when i + 1 < args.Length: src = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--publish" when i + 1 < args.Length: publish = args[++i]; break;
        case "--force": force = true; break;
        default:
            Console.Error.WriteLine($"content: unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: content --src DIR --out DIR [--publish DIR] [--force]");
            return 2;
    }
}
if (src == null || output == null)
{
    Console.Error.WriteLine("usage: content --src DIR --out DIR [--publish DIR] [--force]");
    return 2;
}

try
{
    var build = new ContentBuild(src, output, Console.WriteLine);
    build.Run(force);
    if (publish != null) build.Publish(publish);
    return 0;
}
catch (BuildError e)
{
    Console.Error.WriteLine($"content: {e.Message}");
    return 1;
}
