/*
 * Checks SQLiteStaticReader, and the SQLite connections under it, against a real database in the
 * sandbox's update folder. The constructor creates the file, lists it in the applied index, boots
 * the host and sets the search paths, so tests can open it by relative name. A test then runs a
 * query and takes columns one at a time; each Next call moves on by one column, so call order
 * matters. The later tests count open file descriptors to see when the shared connection is really
 * closed.
 */
using SQLitePCL;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public sealed class SQLiteStaticReaderTests : IDisposable
{
    private const string DbName = "db/static.db";

    private readonly ResourceSandbox _box = new();
    private readonly string _dbPath;

    public SQLiteStaticReaderTests()
    {
        _dbPath = Path.Combine(_box.UpdateDir, DbName);
        // Neither table declares a primary key, so SQLite numbers the rows 1, 2, 3 and so on in
        // insert order, distinct from the id values 10 to 40. The doubled quotes create names that
        // contain a quote, and 5000000000 does not fit in an int.
        StaticDataFile.Create(_dbPath, """
            CREATE TABLE item (id INTEGER, name TEXT, price REAL);
            INSERT INTO item VALUES (10, 'rifle', 1.5), (20, 'scope', 2.25), (30, NULL, 3.0), (40, 'it''s "quoted"', 4.0);
            CREATE TABLE "we""ird" ("ki""nd" TEXT, "level" INTEGER, "big" INTEGER);
            INSERT INTO "we""ird" VALUES ('a', 1, 5000000000), ('a', 2, 7), ('b', 1, 8), ('a', 1, 9);
            """);
        // Must follow the file's creation: an update file that is unlisted, or changed after
        // listing, is set aside instead of used.
        AppliedIndex.Admit(_dbPath);
        _box.Boot();
        ResourceLoad.InitSearchPaths();
    }

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Tuple elements are evaluated left to right, and GetRow has to come first because it returns
    /// -1 once a column has been taken.
    /// </summary>
    private static (int Row, int Id, string Name, double Price) ReadItem(SQLiteStaticReader r) =>
        (r.GetRow(), r.NextIntColumn(), r.NextTextColumn(), r.NextDoubleColumn());

    [Fact]
    public void Index_i_is_row_id_i_plus_1_and_ranges_include_both_ends()
    {
        var r = SQLiteStaticReader.Create(DbName);

        Assert.True(r.ReadAtIndex("item", 0));
        Assert.Equal((1, 10, "rifle", 1.5), ReadItem(r));
        Assert.True(r.ReadAtIndex("item", 3));
        Assert.Equal((4, 40, "it's \"quoted\"", 4.0), ReadItem(r));
        Assert.False(r.ReadAtIndex("item", 4));

        // Unlike ReadAtIndex, this does not consume a row: the first ReadNextRow yields row 1.
        // Indexes 0 to 2 give row ids 1 to 3.
        Assert.True(r.PreReadAtIndex("item", 0, 2));
        var rows = new List<int>();
        while (r.ReadNextRow()) rows.Add(r.GetRow());
        Assert.Equal(new[] { 1, 2, 3 }, rows);

        Assert.True(r.OpenTable("item"));
        Assert.Equal(4, r.GetTableRowCount());
    }

    [Fact]
    public void Columns_come_out_in_order_with_the_row_id_first_and_defaults_after_the_last()
    {
        var r = SQLiteStaticReader.Create(DbName);
        Assert.True(r.ReadAtIndex("item", 2));

        // The row id counts as a column, so three table columns give 4.
        Assert.Equal(4, r.ColumnCount());
        // Index 2 is row id 3, taken here as the first column; GetRow then finds the cursor past
        // it.
        Assert.Equal(3, r.NextIntColumn());
        Assert.Equal(-1, r.GetRow());
        Assert.Equal(30L, r.NextLongColumn());
        Assert.Equal("", r.NextTextColumn());
        Assert.Equal(3.0, r.NextDoubleColumn());
        Assert.Equal((0, 0L, 0.0, ""), (r.NextIntColumn(), r.NextLongColumn(), r.NextDoubleColumn(), r.NextTextColumn()));

        Assert.True(r.ReadAtIndex("item", 0));
        Assert.Equal(1, r.GetRow());
    }

    [Theory]
    [InlineData("it's \"quoted\"", 40)]
    [InlineData("scope", 20)]
    [InlineData("scope' OR '1'='1", 0)]
    public void A_key_value_matches_only_its_literal_text(string name, int id)
    {
        var r = SQLiteStaticReader.Create(DbName);

        // An id of 0 marks a case that must match nothing. Pasted into the SQL unescaped, the
        // third value would match every row.
        Assert.Equal(id != 0, r.ReadByKey("item", "name", name));
        if (id != 0) Assert.Equal(id, ReadItem(r).Id);
    }

    [Fact]
    public void Combo_keys_match_rows_satisfying_every_pair_and_are_then_forgotten()
    {
        var r = SQLiteStaticReader.Create(DbName);
        r.AddComboKey("ki\"nd", "b");
        // Replaces the "b" given for the same key. Were both kept, no row could satisfy them; with
        // "a" and level 1, rows 1 and 4 match.
        r.AddComboKey("ki\"nd", "a");
        r.AddComboKey("level", "1");

        Assert.True(r.ReadByComboKeyEnd("we\"ird"));
        var found = new List<(int, long)>();
        while (r.ReadNextRow())
        {
            var row = r.GetRow();
            r.NextTextColumn();
            r.NextIntColumn();
            found.Add((row, r.NextLongColumn()));
        }
        Assert.Equal(new[] { (1, 5000000000L), (4, 9L) }, found);

        // The previous call used up the keys, and an empty set of keys returns false instead of
        // selecting the whole table.
        Assert.False(r.ReadByComboKeyEnd("we\"ird"));
        Assert.False(r.ReadByComboKey("we\"ird", new Dictionary<string, string>()));
        Assert.True(r.ReadByKey("we\"ird", "level", "2"));
        Assert.Equal(2, r.GetRow());
    }

    [Fact]
    public void A_failed_query_returns_false_and_readers_on_one_name_share_a_connection()
    {
        var a = SQLiteStaticReader.Create(DbName);
        var b = SQLiteStaticReader.Create(DbName);

        Assert.False(a.ReadAtIndex("missing", 0));
        Assert.False(a.ReadByKey("item", "no\"such", "x"));
        // Accepts either outcome for a missing table: a failed open, or an open that counts zero
        // rows.
        Assert.False(a.OpenTable("missing") && a.GetTableRowCount() != 0);
        Assert.True(a.ReadAtIndex("item", 0));
        Assert.True(b.ReadAtIndex("item", 1));
        // Reader a was on row 1, but b's query moved it to row 2: the two share the current row as
        // well as the connection.
        Assert.Equal(2, a.GetRow());
        Assert.Equal(1, StaticDataFile.OpenDescriptors(_dbPath));
    }

    [Fact]
    public void A_database_that_does_not_resolve_gives_a_warning_and_empty_reads()
    {
        var r = SQLiteStaticReader.Create("db/missing.db");

        Assert.True(_box.Logged("SQLite can not open db/missing.db"));
        Assert.Null(SQLite.Create("db/missing.db"));
        Assert.False(r.Init("db/missing.db"));
        Assert.False(r.ReadAtIndex("item", 0));
        Assert.False(r.ReadNextRow());
        Assert.False(r.OpenTable("item"));
        Assert.Equal((0, "", 0, 0), (r.GetTableRowCount(), r.NextTextColumn(), r.NextIntColumn(), r.ColumnCount()));
    }

    [Fact]
    public void Pause_closes_every_connection_and_resume_reopens_it_for_a_repeated_query()
    {
        Assert.NotNull(InstanceManager.Game);
        _box.Host.Step();
        var r = SQLiteStaticReader.Create(DbName);
        Assert.True(r.ReadAtIndex("item", 0));

        _box.Host.World.NotifyPause(true);

        Assert.Equal(0, StaticDataFile.OpenDescriptors(_dbPath));
        // The running statement went with the connection, so reads give defaults until a query is
        // repeated after the resume.
        Assert.Equal((0, ""), (r.GetRow(), r.NextTextColumn()));
        Assert.False(r.ReadNextRow());

        _box.Host.World.NotifyPause(false);

        Assert.Equal(1, StaticDataFile.OpenDescriptors(_dbPath));
        Assert.True(r.ReadAtIndex("item", 1));
        Assert.Equal(2, r.GetRow());

        _box.Host.World.NotifyQuit();
        Assert.Equal(0, StaticDataFile.OpenDescriptors(_dbPath));
        // After quitting, a query fails and does not reopen the database.
        Assert.False(r.ReadAtIndex("item", 1));
    }

    [Fact]
    public void A_close_with_other_statements_still_running_finalizes_them_and_releases_the_file()
    {
        var db = SQLite.Create(DbName);
        // Prepared through the raw interface, so the wrapper did not create these statements. One
        // is stopped mid-row and the other never stepped; a plain sqlite3_close would report busy
        // while either remained.
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db.Handle, "SELECT * FROM item", out var running));
        Assert.Equal(raw.SQLITE_ROW, raw.sqlite3_step(running));
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db.Handle, "SELECT * FROM item", out var prepared));

        db.Close();

        Assert.True(running.IsInvalid);
        Assert.True(prepared.IsInvalid);
        Assert.False(db.IsOpen);
        Assert.Equal(0, StaticDataFile.OpenDescriptors(_dbPath));
        Assert.DoesNotContain(_box.Host.Log.Lines, l => l.Level >= LogLevel.Warning);
        // A closed connection is not handed out again under its name.
        Assert.NotSame(db, SQLite.Create(DbName));
    }
}
