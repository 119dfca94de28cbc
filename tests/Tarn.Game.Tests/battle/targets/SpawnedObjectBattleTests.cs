/*
 * Plays spawned stage objects through the battle scene frame by frame and checks timing, events
 * and logs. Every test case gets its own TargetBattle, since xUnit constructs the class anew for
 * it, and Dispose ends its host. The entrance test uses Spawn alone, so the entrance itself must
 * switch the AI on, while the mixed AI test uses Role, which switches it on at once. Events come
 * back as the whole history so far, and log checks look only at lines after a mark.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>Spawned stage objects: the entrance switching the AI on, barrels breaking, the shipped AI files.</summary>
[Collection(ShippedTargetsCollection.Name)]
public sealed class SpawnedObjectBattleTests : IDisposable
{
    private readonly TargetBattle _battle;

    /// <summary>
    /// At 0.05 s a frame, the waits below are whole frames: 0.1 s is 2 and 0.5 s is 10.
    /// </summary>
    public SpawnedObjectBattleTests(ShippedContent shipped) => _battle = new TargetBattle(shipped, 0.05);

    public void Dispose() => _battle.Host.Dispose();

    /// <summary>
    /// The names come from the repository's config folder, while the test asks FileUtils for the
    /// files, so one that does not arrive there fails its own case.
    /// </summary>
    private static string[] AiFiles() =>
        Directory.EnumerateFiles(Path.Combine(update.RepositoryContent.Root, "config", "Battle", "AI"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<string> Files() => new(AiFiles());

    private Transform[] Smokes() => _battle.FixedPoint.Children.Where(t => t.Name.StartsWith("Smoke", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Both time scales go through the same waits, so the entrance has to keep its pace when game
    /// time slows to a tenth.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void A_smoke_entrance_shows_the_smoke_at_once_the_figure_half_a_second_later_and_starts_its_AI_a_second_after_that(float timeScale)
    {
        Time.TimeScale = timeScale;
        var item = TargetBattle.Entry("Battle/Role/Raider", new Vector3(1, 0, 9), "ai_move_patrol");
        item.showType = ShowType.ShowWithEffect;
        item.delayTime = 0f;
        var role = _battle.Spawn(item);
        var runner = role.GetComponent<BattleAIBehaviour>();
        Assert.False(role.ActiveSelf);

        _battle.Host.Step();
        var smoke = Assert.Single(Smokes());
        Assert.Equal(new Vector3(1, 1.3f, 9), smoke.LocalPosition);
        Assert.False(role.ActiveSelf);

        _battle.Host.RunSeconds(0.4);
        Assert.False(role.ActiveSelf);
        // One step and 0.4 s make 0.45 s with the figure still hidden; this wait brings 0.55 s,
        // past the half second.
        _battle.Host.RunSeconds(0.1);
        Assert.True(role.ActiveSelf);
        Assert.False(runner._bRun);

        _battle.Host.RunSeconds(0.9);
        Assert.False(runner._bRun);
        Assert.Equal(item.position, role.Transform.LocalPosition);
        // Counted from the check that saw the figure appear, 0.9 s is too early and 1.0 s is
        // enough.
        _battle.Host.RunSeconds(0.1);
        Assert.True(runner._bRun);
        _battle.Host.RunSeconds(0.5);
        Assert.NotEqual(item.position, role.Transform.LocalPosition);
        Assert.Equal("run", TargetBattle.State(role.GetComponent<BattleRoleBehaviour>()));
    }

    [Fact]
    public void A_barrel_breaks_after_its_stages_reports_once_and_blows_its_pieces_apart()
    {
        var item = TargetBattle.Entry("Battle/Barrel/Barrel", new Vector3(0, 0, 12), staticId: 44);
        item.addCoin = 0;
        var barrel = _battle.Spawn(item).GetComponent<BrokenBehaviour>();
        _battle.Manager._curLevel = 2;
        _battle.Host.Step();
        var center = barrel.Transform.Position;

        Assert.Equal((false, true), (barrel.CheckCanThrough(2), barrel.CheckCanThrough(3)));
        Assert.True(barrel.OnTriggerBreak(center, 1));
        Assert.True(barrel.OnTriggerBreak(center, 1));
        // Two breaks, both returning true, have used up stages 0 and 1, which leaves stage 2, the
        // last, on show.
        Assert.Equal(new[] { false, false, true }, barrel.transformList.Select(t => t.GameObject.ActiveSelf));
        Assert.Empty(_battle.Events());
        var pieces = barrel.colliderDic[2];
        var before = pieces.Select(p => Vector3.Distance(p.Transform.Position, center)).ToArray();

        Assert.False(barrel.OnTriggerBreak(center, 1));
        // This hit finds the barrel already broken; the single event below shows that it reports
        // nothing more.
        Assert.False(barrel.OnTriggerBreak(center, 2));

        Assert.Equal(new[] { $"BattleDestroyObjEventName 44 (0.00,0.00,12.00)" }, _battle.Events());
        Assert.Single(Smokes());
        _battle.Host.RunSeconds(0.5);
        var after = pieces.Select(p => Vector3.Distance(p.Transform.Position, center)).ToArray();
        Assert.All(pieces, p => Assert.True(p.Enabled && !p.GetComponent<Rigidbody>().IsKinematic));
        // One piece may stay within 0.5 of the centre, since physics decides where they land; the
        // mean distance must still grow by more than 1.
        Assert.True(after.Count(d => d > 0.5f) >= pieces.Length - 1, $"pieces at {string.Join(", ", after)} from the centre");
        Assert.True(after.Average() > before.Average() + 1f, $"mean distance {before.Average()} → {after.Average()}");
        _battle.Host.RunSeconds(0.6);
        Assert.Equal(new[] { "BattleDestroyObjEventName 44 (0.00,0.00,12.00)", "BattleResultEventName true 2" }, _battle.Events());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_AI_file_is_read_where_the_stage_spawn_looks_and_parses_without_a_warning(string name)
    {
        var data = TarnCore.FileUtils.Instance.GetDataFromFile($"Config/Battle/AI/{name}.json");
        Assert.NotNull(data);
        var runner = new GameObject("target").AddComponent<BattleAIBehaviour>();
        // Marked after the component is added, so only what parsing logs is counted.
        var mark = _battle.LogMark;

        runner.ParseAIData(System.Text.Encoding.UTF8.GetString(data), name);

        Assert.NotEmpty(runner._aiList);
        Assert.Empty(_battle.ComplaintsSince(mark));
    }

    [Fact]
    public void A_figure_runs_the_mixed_AI_for_twenty_seconds_without_a_complaint()
    {
        var mark = _battle.LogMark;
        var role = _battle.Role("Battle/Role/Guard", new Vector3(3, 0, 10), "ai_mixed");
        var runner = role.GetComponent<BattleAIBehaviour>();
        var kinds = new HashSet<Type>();
        var perched = false;

        // 400 frames of 0.05 s are the twenty seconds.
        for (var frame = 0; frame < 400; frame++)
        {
            _battle.Host.Step();
            if (runner.GetActiveAI() is { } step) kinds.Add(step.GetType());
            perched |= role.Transform.LocalPosition.Y > 4f;
        }

        Assert.Equal(5, kinds.Count);
        Assert.True(perched, "never reached the tree");
        Assert.Empty(_battle.ComplaintsSince(mark));
        Assert.True(runner._bRun);
    }
}
