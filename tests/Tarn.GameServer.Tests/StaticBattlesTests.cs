namespace Tarn.GameServer.Tests;

/// <summary>The battles and their yields come from the game's static data, whatever battles it holds.</summary>
public sealed class StaticBattlesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-static-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // Two battles: a role pays 10 coins (and can be hit in the head), a barrel 5; two roles of one kind in a stage
    // pay the most either pays, as the battle scripts pay by kind.
    private const string Data = """
        CREATE TABLE battle(id INTEGER PRIMARY KEY, nameKey TEXT, infoKey TEXT, difficulty INTEGER, unlockAfter INTEGER, reward INTEGER);
        INSERT INTO battle VALUES (4, 'b4', 'i4', 1, 0, 100), (9, 'b9', 'i9', 2, 4, 1000);
        CREATE TABLE stage(id INTEGER PRIMARY KEY, battle INTEGER, ord INTEGER, layout INTEGER);
        INSERT INTO stage VALUES (1, 4, 1, 101), (2, 4, 2, 102), (3, 9, 1, 103);
        CREATE TABLE target(id INTEGER PRIMARY KEY, stage INTEGER, ord INTEGER, name TEXT, staticId INTEGER, modelPath TEXT,
          aiFile TEXT, hp INTEGER, isTarget INTEGER, addCoin INTEGER, addExp INTEGER, modelScale REAL);
        INSERT INTO target VALUES
          (1, 1, 1, 'a', 1001, '', '', 90, 1, 10, 0, 1), (2, 1, 2, 'b', 1001, '', '', 90, 1, 7, 0, 1), (3, 1, 3, 'c', 2001, '', '', 0, 0, 5, 0, 1),
          (4, 2, 1, 'd', 3001, '', '', 0, 0, 0, 0, 1), (5, 3, 1, 'e', 1002, '', '', 90, 1, 20, 0, 1);
        """;

    [Fact]
    public void The_yield_of_a_battle_is_its_reward_its_coins_and_a_head_shot_a_role()
    {
        var sql = Path.Combine(_dir, "static.sql");
        File.WriteAllText(sql, Data);
        var fromScript = StaticBattles.Load(sql);
        Assert.Equal(new[] { 4, 9 }, fromScript.Battles);
        Assert.Equal(100 + 10 + 10 + 5 + 2 * StaticBattles.HeadShotScore, fromScript.MaxScore(4));
        Assert.Equal(1000 + 20 + StaticBattles.HeadShotScore, fromScript.MaxScore(9));
        Assert.False(fromScript.Knows(1));

        // The SQLite file the game reads gives the same.
        var file = Path.Combine(_dir, "static.db");
        using (var db = SqliteDatabase.Open(file, readOnly: false)) db.Exec(Data);
        var fromFile = StaticBattles.Load(file);
        Assert.Equal(fromScript.Battles.Select(fromScript.MaxScore), fromFile.Battles.Select(fromFile.MaxScore));
    }

    [Fact]
    public void The_shipped_data_knows_every_battle_the_camp_lists()
    {
        var shipped = StaticBattles.Load(Path.Combine(AppContext.BaseDirectory, "static.sql"));
        Assert.Contains(1, shipped.Battles);
        Assert.All(shipped.Battles, b => Assert.InRange(shipped.MaxScore(b), 1, ResultRules.MaxScore));
    }

    [Fact]
    public void Missing_static_data_stops_the_server_with_its_name()
    {
        var e = Assert.Throws<StoreException>(() => StaticBattles.Load(Path.Combine(_dir, "nothing.db")));
        Assert.Contains("nothing.db", e.Message);
    }
}
