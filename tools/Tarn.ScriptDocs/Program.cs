/*
 * Fills the one given folder through ScriptDocsWriter, which also deletes any other file found
 * there.
 */
using Tarn.ScriptDocs;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: scriptdocs OUTDIR   (writes the script API reference and the editor definitions)");
    return 2;
}
var written = ScriptDocsWriter.WriteTo(args[0], ScriptApi.Json());
Console.WriteLine($"script API: {written} files in {Path.GetFullPath(args[0])}");
return 0;
