using System.Numerics;
using Tarn.Engine;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// Where each live target's head and body were over the last frames, as an eye follows them: how fast they
/// move (world units per frame), whether they stand still, and their rhythm: the shortest time each has been
/// seen standing before it moved, vanished or ducked. Fixed-size tables, so a frame allocates nothing.
/// </summary>
internal sealed class TargetTracker
{
    public const int Capacity = 24;
    public const int Head = 0, Body = 1;

    private const int History = 8;
    // Farther than this in one frame is no run but a vanish and reappear: the track starts again.
    private const float JumpPerFrame = 1f;
    // Below this speed, units per frame (about 0.3 units a second), a part counts as standing still.
    private const float SteadySpeed = 0.005f;

    private readonly Transform[] _targets = new Transform[Capacity];
    private readonly Vector3[] _positions = new Vector3[Capacity * 2 * History];
    private readonly int[] _samples = new int[Capacity];
    private readonly int[] _newest = new int[Capacity];
    private readonly int[] _seenFrame = new int[Capacity];
    private readonly bool[] _still = new bool[Capacity];
    private readonly float[] _stillSince = new float[Capacity];
    private readonly float[] _shortestStill = new float[Capacity];

    /// <summary>The target in slot <paramref name="slot"/>, or null for a free slot.</summary>
    public Transform Target(int slot) => _targets[slot];

    /// <summary>Frames of track behind the slot's latest position.</summary>
    public int Samples(int slot) => _samples[slot];

    /// <summary>
    /// Looks at every live target under the rig this frame (game time <paramref name="now"/>, frame time
    /// <paramref name="dt"/>). A target out of view keeps its rhythm but loses its track; a dead one its slot.
    /// </summary>
    public void Observe(Transform rig, Camera camera, int frame, float now, float dt)
    {
        var children = rig.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!BotEyes.IsLiveTarget(t)) continue;
            var slot = SlotOf(t);
            if (slot < 0) continue;
            _seenFrame[slot] = frame;
            if (BotEyes.InView(t, camera)) Record(slot, BotEyes.PartPosition(t, Head), BotEyes.PartPosition(t, Body), now, dt);
            else Lose(slot, now);
        }
        for (var slot = 0; slot < Capacity; slot++)
        {
            if (_targets[slot] != null && _seenFrame[slot] != frame) _targets[slot] = null;
        }
    }

    /// <summary>In view now: a track to follow.</summary>
    public bool InView(int slot) => _samples[slot] > 0;

    /// <summary>
    /// The head has stood still for a while and, by the rhythm seen so far, stays so for <paramref name="seconds"/>
    /// of game time more.
    /// </summary>
    public bool StaysStill(int slot, float now, float seconds) =>
        _still[slot] && now - _stillSince[slot] + seconds < _shortestStill[slot];

    /// <summary>Forgets every track (a new stage, a new scene).</summary>
    public void Clear() => Array.Clear(_targets);

    /// <summary>The part's latest position.</summary>
    public Vector3 Position(int slot, int part) => _positions[Index(slot, part, _newest[slot])];

    /// <summary>The part's mean velocity over the recent frames, world units per frame; zero without a track.</summary>
    public Vector3 Velocity(int slot, int part)
    {
        var span = Math.Min(_samples[slot] - 1, History / 2);
        if (span <= 0) return Vector3.Zero;
        var newest = _newest[slot];
        var older = (newest - span + History) % History;
        return (_positions[Index(slot, part, newest)] - _positions[Index(slot, part, older)]) / span;
    }

    /// <summary>The part stood still through the whole recent track.</summary>
    public bool IsSteady(int slot, int part)
    {
        var count = _samples[slot];
        if (count < History) return false;
        var newest = _newest[slot];
        var latest = _positions[Index(slot, part, newest)];
        for (var k = 1; k < count; k++)
        {
            var p = _positions[Index(slot, part, (newest - k + History) % History)];
            if (Vector3.Distance(p, latest) > SteadySpeed * k) return false;
        }
        return true;
    }

    private int SlotOf(Transform t)
    {
        var free = -1;
        for (var slot = 0; slot < Capacity; slot++)
        {
            if (_targets[slot] == t) return slot;
            if (free < 0 && _targets[slot] == null) free = slot;
        }
        if (free < 0) return -1;
        _targets[free] = t;
        _samples[free] = 0;
        _still[free] = false;
        _shortestStill[free] = float.MaxValue;
        return free;
    }

    private void Record(int slot, Vector3 head, Vector3 body, float now, float dt)
    {
        if (_samples[slot] > 0 && Vector3.Distance(head, Position(slot, Head)) > JumpPerFrame) Lose(slot, now);
        var next = _samples[slot] == 0 ? 0 : (_newest[slot] + 1) % History;
        _positions[Index(slot, Head, next)] = head;
        _positions[Index(slot, Body, next)] = body;
        _newest[slot] = next;
        if (_samples[slot] < History) _samples[slot]++;
        var still = IsSteady(slot, Head);
        if (still == _still[slot]) return;
        if (still) _stillSince[slot] = now - (History - 1) * dt;
        else EndStill(slot, now);
        _still[slot] = still;
    }

    // Gone from where it stood: the track starts again, and a stand it ended counts for the rhythm.
    private void Lose(int slot, float now)
    {
        _samples[slot] = 0;
        if (_still[slot]) EndStill(slot, now);
        _still[slot] = false;
    }

    private void EndStill(int slot, float now) => _shortestStill[slot] = MathF.Min(_shortestStill[slot], now - _stillSince[slot]);

    private static int Index(int slot, int part, int sample) => (slot * 2 + part) * History + sample;
}
