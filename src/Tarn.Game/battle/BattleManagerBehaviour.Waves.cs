/*
 * Keeps each stage's target list by level id and turns the current stage's list into live objects.
 * SetWaveTargetData comes first: it stores the scripts' list and overwrites placements in it from
 * the stage's JSON layout. UpdateCurWave later looks up _curLevel, moves the camera and passes the
 * entries to SpawnTarget, which loads the model, attaches the behaviour for its layer, applies an
 * AI file and starts the entrance. The TargetItem objects are changed in place, so both the layout
 * and the stage offset end up in the scripts' own entries.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>The stages: their registration with the layout files, and the spawn of the current one.</summary>
public partial class BattleManagerBehaviour
{
    public const string LayoutFileFormat = "Config/Battle/battle_{0}.json";
    public const string AIFileFormat = "Config/Battle/AI/{0}.json";
    private static readonly CompositeFormat s_layoutFile = CompositeFormat.Parse(LayoutFileFormat);
    private static readonly CompositeFormat s_aiFile = CompositeFormat.Parse(AIFileFormat);

    /// <summary>Registers a stage's targets and places them as its layout file says.</summary>
    public void SetWaveTargetData(int levelId, List<TargetItem> targetItems)
    {
        ArgumentNullException.ThrowIfNull(targetItems);
        if (_waveTargetDic.ContainsKey(levelId))
            throw new ArgumentException($"stage {levelId} is already registered; call ClearWaveTargetData before registering it again");
        // Stored before the layout is read, so a stage with no usable layout is still registered
        // and keeps the scripts' placement.
        _waveTargetDic.Add(levelId, targetItems);

        var layout = ReadLayout(levelId);
        if (layout?.targetList == null) return;
        var file = string.Format(CultureInfo.InvariantCulture, s_layoutFile, levelId);
        // Entries pair up by index: with 5 targets and 3 layout entries, targets 0 to 2 are placed
        // from the file and 3 and 4 stay as they were; surplus layout entries are ignored.
        var count = Math.Min(targetItems.Count, layout.targetList.Count);
        for (var i = 0; i < count; i++)
        {
            var placed = layout.targetList[i];
            var item = targetItems[i];
            if (placed == null || item == null) continue;
            // A place no shot reaches leaves the stage unwinnable: the scripts' placement stands instead.
            if ((BattleDataLimits.Point("position", placed.position) ?? BattleDataLimits.Point("angles", placed.angles)) is { } bad)
            {
                // Leaves before any field is written, so showType and delayTime of this target
                // stay unchanged too.
                LayoutWarning(file, i, bad + ", the entry is skipped");
                continue;
            }
            item.position = placed.position;
            item.angles = placed.angles;
            item.showType = Enum.IsDefined(placed.showType) ? placed.showType : ShowType.Show;
            if (item.showType != placed.showType) LayoutWarning(file, i, $"\"showType\" {(int)placed.showType} is not a known entrance, {ShowType.Show} is used");
            // -1: no delay of its own.
            var delayProblem = placed.delayTime == -1f ? null : BattleDataLimits.Time("delayTime", placed.delayTime);
            // An exact -1 skips the range check and stays without a warning; a value the check
            // rejects also becomes -1, but is logged.
            item.delayTime = delayProblem == null ? placed.delayTime : -1f;
            if (delayProblem != null) LayoutWarning(file, i, delayProblem + ", no delay is used");
        }
    }

    private static void LayoutWarning(string file, int entry, string problem) =>
        LogUtil.LogWarning($"stage layout {file}: targetList[{entry}]: {problem}");

    public void ClearWaveTargetData()
    {
        _fixedOffset = Vector3.Zero;
        _waveTargetDic.Clear();
    }

    /// <summary>Places the camera at the current stage and spawns its targets with their entrances and AI.</summary>
    public void UpdateCurWave()
    {
        // Runs before the lookup, so an unregistered stage still moves the camera and empties the
        // destroy list before the error is logged.
        _passLevelBehaviour.UpdateCameraPosition(_fixedOffset + BattleConst.CameraOffset);
        _destroyTargetList.Clear();
        if (!_waveTargetDic.TryGetValue(_curLevel, out var items))
        {
            LogUtil.LogError("can not UpdateCurWave");
            return;
        }
        foreach (var item in items)
        {
            if (item != null) SpawnTarget(item);
        }
    }

    private void SpawnTarget(TargetItem item)
    {
        // The entry keeps the rig-relative position from now on: the move steps read it.
        item.position += _fixedOffset;
        var target = ResourceLoad.LoadPrefab(item.modelPath);
        if (target == null)
        {
            LogUtil.LogError($"the target {item.modelPath} of stage {_curLevel} could not be loaded");
            return;
        }
        var trans = target.Transform;
        trans.SetParent(_fixedTrans, false);
        // Local to the rig: offset (0, 0, 50) plus entry (1, 0, 5) gives (1, 0, 55).
        trans.LocalPosition = item.position;
        trans.LocalEulerAngles = item.angles;
        trans.LocalScale = new Vector3(item.modelScale);
        AddTarget(target, item);

        var behaviour = AttachBehaviour(target, item);
        if (!string.IsNullOrEmpty(item.aiFile))
        {
            var aiFile = string.Format(CultureInfo.InvariantCulture, s_aiFile, item.aiFile);
            var ai = FileUtils.Instance.GetDataFromFile(aiFile);
            // A missing AI file is passed over silently; the target spawns without that
            // configuration.
            if (ai != null) behaviour.ToConfigAI(TextAsset.DecodeUtf8(ai), true, aiFile);
        }

        var born = target.GetOrAddComponent<BattleBornBehaviour>();
        born.InitShowData(item.delayTime, item.showType);
        born.PlayBorn();
    }

    /// <summary>
    /// Picks the behaviour by the model's layer and reuses one the object already carries. The
    /// caller needs the result to hand over the AI text.
    /// </summary>
    private BattleObjectBehaviour AttachBehaviour(GameObject target, TargetItem item)
    {
        switch ((BattleLayer)target.Layer)
        {
            case BattleLayer.BattleBarrel:
                var broken = target.GetOrAddComponent<BrokenBehaviour>();
                broken.BattleMgr = this;
                return broken;
            case BattleLayer.BattleRole:
                var role = target.GetOrAddComponent<BattleRoleBehaviour>();
                role.BattleMgr = this;
                role.InitUI(item.hp, item.hp);
                return role;
            default:
                return target.GetOrAddComponent<BattleObjectBehaviour>();
        }
    }

    /// <summary>The stage's layout file, or null when it is missing or damaged (then the scripts' placement stands).</summary>
    private static WaveItem ReadLayout(int levelId)
    {
        var file = string.Format(CultureInfo.InvariantCulture, s_layoutFile, levelId);
        var bytes = FileUtils.Instance.GetDataFromFile(file);
        if (bytes == null) return null;
        try
        {
            return FieldJson.FromJson<WaveItem>(TextAsset.DecodeUtf8(bytes));
        }
        catch (JsonException e)
        {
            // Only malformed JSON is handled here; a missing file has already returned null
            // without a log entry.
            LogUtil.LogError($"damaged stage layout {file}: {e.Message}");
            return null;
        }
    }
}
