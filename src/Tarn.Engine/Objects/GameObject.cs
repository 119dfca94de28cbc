/*
 * Binds a transform, a list of components and a scene into one object and keeps its derived active
 * state current. A new object gets its transform first, then joins its scene's root list;
 * Transform.SetParent later moves it out of that list. Components enter through AttachNew, which
 * links them to the object before a behaviour is reported to the world's scheduler. The tree
 * itself lives in the transforms, so active changes, child searches, scene changes and destruction
 * recurse through Transform.ChildrenInternal and the children's Owner.
 */
using System.Diagnostics.CodeAnalysis;
namespace Tarn.Engine;

/// <summary>A scene object: a name, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached: this object's own flag combined with its parent's cached value.
    /// RefreshActiveInHierarchy has to run after either one changes or the parent is swapped.
    /// </summary>
    private bool _activeInHierarchy = true;
    private int _layer;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, EngineWorld.Require().ActiveScene) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        // The transform is attached before anything else, so it sits at index 0 of the component
        // list. It takes no part in the scheduler's lifecycle.
        AttachNew(Transform, lifecycle: false);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public Transform Transform { get; }

    /// <summary>The scene whose root list holds this object's root.</summary>
    public Scene? Scene { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            // The cast lets one comparison reject both ends: -1 becomes 4294967295, which is above
            // 31.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public string Tag { get; set; } = "Untagged";

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Stops as soon as the cached value is unchanged, because descendants depend on this object
    /// only through that value. Switching off a parent thus skips the subtree of a child that was
    /// already off.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.Owner._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks run, so they and the children's refresh below read the new
        // state.
        _activeInHierarchy = now;
        // Snapshot: callbacks may add or remove components.
        var count = _components.Count;
        // The saved count leaves out components added by a callback, which were attached with the
        // new state already in place; the live count stops the index running past the end after
        // removals.
        for (var i = 0; i < count && i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(now);
        var children = Transform.ChildrenInternal;
        for (var i = 0; i < children.Count; i++) children[i].Owner.RefreshActiveInHierarchy();
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AttachNew(new T(), lifecycle: true);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.KeptWhole)]
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Transform is refused because the constructor has already given the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        return AttachNew((Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new ArgumentException($"{type.FullName} cannot be made.", nameof(type))), lifecycle: true);
    }

    /// <summary>The component of type <typeparamref name="T"/>, added when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// The back-reference and the list entry are set before the hooks run, so these can use the
    /// object. With lifecycle false the scheduler hears nothing; for a cloned tree,
    /// ObjectCloner.ActivateTree reports the behaviours later.
    /// </summary>
    internal Component AttachNew(Component component, bool lifecycle)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.GameObject = this;
        _components.Add(component);
        component.OnAttachedInternal();
        if (lifecycle && component is Behaviour b) EngineWorld.Require().Behaviours.OnAttached(b);
        return component;
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Tests in attach order and returns the first match. T may be a base class or an interface,
    /// since the test is a type check and not an exact comparison.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cannot have active descendants, so the whole branch can be skipped
        // here.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildrenInternal)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating, for per-frame use.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Adds this object's matches in attach order, then those of its children, so parents come
    /// before descendants. ObjectCloner.ActivateTree wakes behaviours in this order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.ChildrenInternal) child.Owner.CollectInChildren(into, includeInactive);
    }

    // ----- scenes and lookup -----

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        // Root lists hold parentless objects, so a child changes no list and just has its Scene
        // value rewritten along with its subtree.
        if (Transform.Parent == null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    /// <summary>
    /// Rewrites the Scene value down the tree and leaves the root lists alone; callers such as
    /// Transform.SetParent update those themselves.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildrenInternal) child.Owner.SetSceneRecursive(scene);
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name)
    {
        // By index: an enumerator over the read-only list would be boxed, and scripts and bots look up every frame.
        var scenes = EngineWorld.Require().LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var found = scenes[i].FindActive(name);
            if (found != null) return found;
        }
        return null;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's OnDestroy sees its children already gone (as callers expect of deep destroys).
        var children = Transform.ChildrenInternal;
        // Runs backwards because each destroyed child removes itself from this same list.
        for (var i = children.Count - 1; i >= 0; i--) children[i].Owner.DestroyNow();
        // Reverse attach order, so the transform goes last and is still there for the other
        // components' destroy callbacks.
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            c.RunDestroyCallbacks();
            c.IsDestroyed = true;
        }
        Transform.DetachFromParentForDestroy();
        // Detaching has already cleared the parent, so this also runs for former children;
        // removing an object that is not in the root list does nothing.
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        _components.Clear();
        // Set last, so the object still counts as alive while its callbacks run.
        IsDestroyed = true;
    }
}
