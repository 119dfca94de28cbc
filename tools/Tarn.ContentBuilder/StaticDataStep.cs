/*
 * Turns each SQL script directly in the content data folder into a SQLite database file and
 * reports its name, hash and size to the caller. Run picks the scripts and writes the results;
 * Build executes one script against a throwaway database in the temp folder and hands back that
 * file's bytes. A script that fails throws before its own output is written.
 */
using SQLitePCL;

namespace Tarn.ContentBuilder;

/// <summary>Builds each content/data/*.sql script into a read-only SQLite file under "Release/db/".</summary>
public sealed class StaticDataStep
{
    private readonly SourceTree _tree;
    private readonly string _packageDir;

    public StaticDataStep(SourceTree tree, string packageDir)
    {
        _tree = tree;
        _packageDir = packageDir;
    }

    public List<BuiltFile> Run(HashSet<string> written)
    {
        var result = new List<BuiltFile>();
        var scripts = _tree.Files(ContentLayout.DataDir, recursive: false).Where(f => f.relative.EndsWith(".sql", StringComparison.Ordinal)).ToList();
        if (scripts.Count == 0) return result;
        // Sets up the native SQLite provider, which must happen before the first raw call in
        // Build.
        Batteries_V2.Init();
        foreach (var (_, sql) in scripts)
        {
            var name = ContentLayout.DataPrefix + Path.GetFileNameWithoutExtension(sql) + ".db";
            var bytes = Build(sql);
            ContentBuild.WriteIfChanged(Path.Combine(_packageDir, name), bytes, written);
            result.Add(new BuiltFile(name, ContentBuild.Sha256(bytes), bytes.Length, Array.Empty<(string, string)>(), Array.Empty<string>()));
        }
        return result;
    }

    private static byte[] Build(string sqlFile)
    {
        var temp = Path.Combine(Path.GetTempPath(), "tarn-data-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            var rc = raw.sqlite3_open_v2(temp, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
            if (rc != raw.SQLITE_OK) throw new BuildError(sqlFile, "cannot create a database: " + raw.sqlite3_errstr(rc).utf8_to_string());
            try
            {
                rc = raw.sqlite3_exec(db, File.ReadAllText(sqlFile), null, null, out var error);
                if (rc != raw.SQLITE_OK) throw new BuildError(sqlFile, "SQL error: " + error);
                // Rewrites the file without the free pages that deletes and drops in the script
                // leave behind.
                raw.sqlite3_exec(db, "VACUUM", null, null, out _);
            }
            finally
            {
                // Runs on failure too, and before the read and the delete below, so neither meets
                // a file this connection still holds open.
                raw.sqlite3_close_v2(db);
            }
            return File.ReadAllBytes(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
