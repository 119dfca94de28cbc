/*
 * Checks that recycling takes an object out of play at once but destroys it only when the frame
 * ends, and that the recycle root is shared. Each test runs on its own EngineHost, which must
 * exist before scene objects are made.
 */
using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.audio;

public sealed class RecycleManagerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Recycled_objects_leave_their_parent_at_once_and_are_gone_after_the_frame()
    {
        var parent = new GameObject("wave");
        var target = new GameObject("target");
        target.Transform.SetParent(parent.Transform);
        target.Transform.LocalPosition = new Vector3(1, 2, 3);

        InstanceManager.Recycle.RecycleGO(target);
        Assert.Equal(0, parent.Transform.ChildCount);
        // This is the world position, so the local (1, 2, 3) set above is gone.
        Assert.Equal(new Vector3(100000, 100000, 100000), target.Transform.Position);
        Assert.True(target.Exists);

        _host.Step();
        Assert.False(target.Exists);
        Assert.Equal(0, InstanceManager.Recycle.recycleTrans.ChildCount);
    }

    [Fact]
    public void The_root_is_made_once_and_an_existing_one_is_reused()
    {
        // The holder and root are built before Recycle is first read, so the manager has to find
        // them by name.
        var holder = new GameObject("GameManager");
        var existing = new GameObject("RecycleRoot");
        existing.Transform.SetParent(holder.Transform);

        var recycle = InstanceManager.Recycle;
        Assert.Same(existing.Transform, recycle.recycleTrans);
        Assert.Single(holder.Transform.Children, c => c.GameObject.Name == "RecycleRoot");
        Assert.Same(recycle, InstanceManager.Recycle);
    }
}
