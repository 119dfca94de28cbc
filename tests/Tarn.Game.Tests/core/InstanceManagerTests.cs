/*
 * Covers how InstanceManager creates managers on demand and keeps them as components on one shared
 * "GameManager" object. The first read of an accessor adds the component and registers it under a
 * name, and later reads return the same one. ContainManager and GetManager look up by that name
 * without creating anything.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.core;

public sealed class InstanceManagerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Accessors_create_once_and_share_one_holder()
    {
        var first = InstanceManager.Loom;
        Assert.Same(first, InstanceManager.Loom);
        _ = InstanceManager.Runloop;
        _ = InstanceManager.Debug;

        var holder = GameObject.Find("GameManager");
        Assert.NotNull(holder);
        Assert.Same(holder, first.GameObject);
        // The transform plus one component per registered manager.
        Assert.Equal(4, holder.Components.Count);
        // Being in the persistent scene is what lets the managers outlive scene loads.
        Assert.Same(_host.World.PersistentScene, holder.Scene);
    }

    [Fact]
    public void Existing_GameManager_object_becomes_the_holder()
    {
        // Made before an accessor is read, so the first manager has to find this object by name
        // and move it to the persistent scene instead of making a second holder.
        var existing = new GameObject("GameManager");
        var loom = InstanceManager.Loom;
        Assert.Same(existing, loom.GameObject);
        Assert.Same(_host.World.PersistentScene, existing.Scene);
    }

    [Fact]
    public void Runloop_is_registered_under_RunloopManager()
    {
        _ = InstanceManager.Runloop;
        Assert.True(InstanceManager.Instance.ContainManager(InstanceManager.RunloopName));
        // The literal pins the value of the constant, which the line above would accept whatever
        // it was.
        Assert.True(InstanceManager.Instance.ContainManager("RunloopManager"));
        Assert.False(InstanceManager.Instance.ContainManager("Runloop"));
    }

    [Fact]
    public void GetManager_is_null_for_unknown_names_and_a_wrong_type_is_a_cast_error()
    {
        // Loom has not been read yet in this test, so the name is unknown, and the lookup must not
        // create it.
        Assert.Null(InstanceManager.Instance.GetManager<LoomManager>("LoomManager"));
        _ = InstanceManager.Loom;
        Assert.Throws<InvalidCastException>(() => InstanceManager.Instance.GetManager<Runloop>("LoomManager"));
    }

    [Fact]
    public void Managers_are_not_created_off_the_main_thread()
    {
        // The container is made on the main thread first, so the error below comes from creating
        // the manager.
        _ = InstanceManager.Instance;
        Exception error = null;
        // Recorded inside the worker, because an exception that escapes a thread ends the process.
        var worker = new Thread(() => error = Record.Exception(() => _ = InstanceManager.Loom));
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.False(InstanceManager.Instance.ContainManager(InstanceManager.LoomName));
    }
}
