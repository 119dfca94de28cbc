/*
 * Times one AnimatorSystem run of 1/60 s over a scene built once in Setup. Setup creates 200 roots
 * that share one controller and one looping clip, starts each animator at its own point of the
 * loop, and keeps the system it takes from the world's loop. The benchmark runs that system
 * directly, so stepping the rest of the loop stays out of the figure. The bone hierarchy and the
 * clip's track paths both get their names from BoneName and have to stay in step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Bench;

/// <summary>One frame of animation for 200 animated objects of 20 bones each (four chains of five).</summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private const int Objects = 200;
    private const int Chains = 4;
    private const int BonesPerChain = 5;

    private EngineWorld _world;
    private AnimatorSystem _system;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        var controller = new AnimatorController("bench", new[] { new AnimatorState("run", BuildClip(), loop: true) });
        for (var i = 0; i < Objects; i++)
        {
            var root = new GameObject("Role" + i);
            for (var c = 0; c < Chains; c++)
            {
                // Each chain starts again at the root and each new bone becomes the parent of the
                // next, so chain 1 runs c1b0/c1b1/c1b2/c1b3/c1b4, the paths that BonePath writes
                // into the tracks.
                var parent = root.Transform;
                for (var b = 0; b < BonesPerChain; b++)
                {
                    var bone = new GameObject(BoneName(c, b)).Transform;
                    bone.SetParent(parent, false);
                    parent = bone;
                }
            }
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            // Spread the objects over the loop so they do not all sample the same instant.
            animator.Play("run", 0, i / (float)Objects);
        }
        _system = _world.Loop.GetSystem<AnimatorSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void AnimatorUpdate200x20() => _system.Run(_world, 1f / 60f);

    private static string BoneName(int chain, int bone) => $"c{chain}b{bone}";

    private static string BonePath(int chain, int bone)
    {
        // Joins the names from the chain's first bone down and leaves the root out: chain 2, bone
        // 1 gives "c2b0/c2b1".
        var parts = new string[bone + 1];
        for (var b = 0; b <= bone; b++) parts[b] = BoneName(chain, b);
        return string.Join("/", parts);
    }

    /// <summary>A 1 s clip at 30 frames per second: a rotation track on every bone, a position track on each chain's first bone.</summary>
    private static AnimationClip BuildClip()
    {
        // 31 keys enclose 30 intervals of 1/30 s, so the last key falls at 30 / 30f = 1, the
        // clip's length.
        const int keys = 31;
        var times = new float[keys];
        for (var k = 0; k < keys; k++) times[k] = k / 30f;
        // Ends with 24 tracks, 4 chains of 5 rotations and 1 position, all built on the one times
        // array.
        var tracks = new List<AnimationTrack>();
        for (var c = 0; c < Chains; c++)
        {
            for (var b = 0; b < BonesPerChain; b++)
            {
                var angles = new Vector3[keys];
                for (var k = 0; k < keys; k++) angles[k] = new Vector3(MathF.Sin(k * 0.2f + b) * 30f, c * 90f, MathF.Cos(k * 0.2f) * 10f);
                tracks.Add(new AnimationTrack(BonePath(c, b), AnimatedProperty.LocalEulerAngles, AnimationInterpolation.Linear, times, angles));
            }
            var positions = new Vector3[keys];
            for (var k = 0; k < keys; k++) positions[k] = new Vector3(c, MathF.Sin(k * 0.2f) * 0.1f, 0f);
            tracks.Add(new AnimationTrack(BonePath(c, 0), AnimatedProperty.LocalPosition, AnimationInterpolation.Linear, times, positions));
        }
        return new AnimationClip("run", 1f, 30f, tracks);
    }
}
