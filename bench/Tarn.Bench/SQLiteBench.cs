/*
 * Reads a generated SQLite table twice over, once through the game's reader and once through the
 * raw API, and reduces each pass to a sum. Setup writes the database to a temporary folder, points
 * the engine's data path at it, opens both readers and insists that the sums agree. Both loops
 * must therefore read the same columns with the same conversions, and a change to one needs the
 * same change in the other.
 */
using BenchmarkDotNet.Attributes;
using SQLitePCL;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// Every row of a 10 000-row, 8-column table through the scripts' cursor (ReadNextRow, GetRow and one
/// Next…Column per column) against the same query stepped directly on the raw interface.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SQLiteBench
{
    private const int Rows = 10_000;
    private const string Table = "stage";
    /// <summary>
    /// Both bounds are inclusive. The leading rowid takes result column 0, so the table's own
    /// columns are 1 to 8.
    /// </summary>
    private const string Query = "SELECT rowid, * FROM \"stage\" WHERE rowid BETWEEN ?1 AND ?2";

    private string _root;
    private string _dbPath;
    private EngineWorld _world;
    private SQLiteStaticReader _reader;
    private sqlite3 _raw;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "tarn-bench-db-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(_root, "data");
        // Must match where the reader looks for "db/static.db" once the world's data path is set
        // to the data folder.
        _dbPath = Path.Combine(data, GameConst.GameName, "update", "db", "static.db");
        Directory.CreateDirectory(Path.GetDirectoryName(_dbPath));
        Batteries_V2.Init();
        Check(raw.sqlite3_open_v2(_dbPath, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null));
        // The reward column reaches 10 000 030 000 in the last row and passes the 32-bit range
        // from row 2148 on, so both loops read it as 64-bit.
        Check(raw.sqlite3_exec(db, """
            CREATE TABLE stage (id INTEGER, wave INTEGER, reward INTEGER, speed REAL, name TEXT, model TEXT, scale REAL, flags INTEGER);
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 10000)
            INSERT INTO stage SELECT i, i % 7, i * 1000003, i * 0.5, 'stage_' || i, 'Battle/Role/Enemy' || (i % 13), 1.25, i % 2 FROM n;
            """));
        Check(raw.sqlite3_close(db));

        _world = new EngineWorld(new EngineOptions { PersistentDataPath = data, StreamingAssetsPath = Path.Combine(_root, "StreamingAssets") });
        _world.Log.Enabled = false;
        ResourceLoad.InitSearchPaths();
        _reader = SQLiteStaticReader.Create("db/static.db");
        Check(raw.sqlite3_open_v2(_dbPath, out _raw, raw.SQLITE_OPEN_READONLY, null));
        // Proves that the two loops do equal work before they are compared, and runs each once
        // ahead of measuring.
        if (ReaderLoop() != RawLoop()) throw new InvalidOperationException("the two loops disagree");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The database handle and the world go before the folder, since some systems refuse to
        // delete open files.
        raw.sqlite3_close(_raw);
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long RawLoop()
    {
        Check(raw.sqlite3_prepare_v2(_raw, Query, out var stmt));
        raw.sqlite3_bind_int64(stmt, 1, 1);
        // Parameters are numbered from 1. Rowids 1 to 10 000 are the rows the reader addresses as
        // 0 to Rows - 1.
        raw.sqlite3_bind_int64(stmt, 2, Rows);
        long sum = 0;
        while (raw.sqlite3_step(stmt) == raw.SQLITE_ROW)
        {
            sum += raw.sqlite3_column_int(stmt, 0);
            sum += raw.sqlite3_column_int(stmt, 1);
            sum += raw.sqlite3_column_int(stmt, 2);
            sum += raw.sqlite3_column_int64(stmt, 3);
            // The cast drops the fraction of each value, not of the total: row 3 has speed 1.5 and
            // adds 1.
            sum += (long)raw.sqlite3_column_double(stmt, 4);
            sum += raw.sqlite3_column_text(stmt, 5).utf8_to_string().Length;
            sum += raw.sqlite3_column_text(stmt, 6).utf8_to_string().Length;
            sum += (long)raw.sqlite3_column_double(stmt, 7);
            sum += raw.sqlite3_column_int(stmt, 8);
        }
        // An unfinalized statement would make the later sqlite3_close fail as busy.
        raw.sqlite3_finalize(stmt);
        return sum;
    }

    [Benchmark]
    public long ReaderLoop()
    {
        if (!_reader.PreReadAtIndex(Table, 0, Rows - 1)) throw new InvalidOperationException("query failed");
        long sum = 0;
        while (_reader.ReadNextRow())
        {
            // The Next calls take no index and move along the row, so they must follow the table's
            // column order.
            sum += _reader.GetRow();
            sum += _reader.NextIntColumn();
            sum += _reader.NextIntColumn();
            sum += _reader.NextLongColumn();
            sum += (long)_reader.NextDoubleColumn();
            sum += _reader.NextTextColumn().Length;
            sum += _reader.NextTextColumn().Length;
            sum += (long)_reader.NextDoubleColumn();
            sum += _reader.NextIntColumn();
        }
        return sum;
    }

    /// <summary>
    /// For calls that report success as SQLITE_OK; sqlite3_step returns SQLITE_ROW or SQLITE_DONE
    /// and must not pass through here.
    /// </summary>
    private static void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw new InvalidOperationException("sqlite error " + rc);
    }
}
