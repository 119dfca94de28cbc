using SQLitePCL;

namespace Tarn.Game.Tests.resources;

/// <summary>Real SQLite files for the tests, written through the raw interface.</summary>
internal static class StaticDataFile
{
    public static void Create(string path, string sql)
    {
        Batteries_V2.Init();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null));
        try
        {
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(db, sql, out string error));
            Assert.Null(error);
        }
        finally
        {
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_close(db));
        }
    }

    /// <summary>How many of this process's file descriptors are open on <paramref name="path"/>.</summary>
    public static int OpenDescriptors(string path)
    {
        var full = Path.GetFullPath(path);
        var count = 0;
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget == full) count++;
            }
            catch (IOException)
            {
                // The descriptor closed while we looked.
            }
        }
        return count;
    }
}
