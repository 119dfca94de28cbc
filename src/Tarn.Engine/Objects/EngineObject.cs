namespace Tarn.Engine;

/// <summary>Base of everything that lives in the engine world: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Stable for the life of the process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy(EngineObject)"/> until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool Exists => !IsDestroyed;

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAliveObject(EngineObject obj) => obj != null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineWorld.Require().Destroyer.Schedule(obj, 0f);
    }

    /// <summary>Destroys the object once <paramref name="delay"/> seconds of scaled time have passed.</summary>
    public static void Destroy(EngineObject obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineWorld.Require().Destroyer.Schedule(obj, delay);
    }

    /// <summary>Destroys the object now, running its destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        DeferredDestroyer.DestroyNow(obj);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go == null) return;
        go.Transform.Root.Owner.MoveToScene(EngineWorld.Require().PersistentScene);
    }

    /// <summary>Deep copy of a scene object tree (or of the tree a component belongs to, returning the copied component).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return (T)ObjectCloner.Clone(original, parent, worldPositionStays);
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
