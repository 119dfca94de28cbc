/*
 * Copies an object tree in separate passes, whose order matters. CopyTree first builds dormant
 * objects and components and records every source and copy pair in a map. CopyFields then fills
 * the components, using the complete map to turn references inside the tree into references to the
 * copies. After that the root is placed, and ActivateTree finally reports the behaviours to the
 * scheduler, so their callbacks find filled members and a finished hierarchy.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>
/// Deep copy of object trees for instantiation. The serialised members (public fields, fields marked
/// <see cref="SerializeFieldAttribute"/>, public settable properties) are copied; references to objects inside the copied tree are
/// re-pointed to their copies; lists, arrays, dictionaries and serializable plain classes are copied, not shared.
/// Lifecycle callbacks of the copies run once the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Given a component, copies the whole subtree of the object that owns it, but not that
    /// object's ancestors, and returns the matching component from the map.
    /// </summary>
    public static EngineObject Clone(EngineObject original, Transform? parent, bool worldPositionStays)
    {
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.Owner,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };
        if (sourceRoot.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{sourceRoot.Name}'.");

        var world = EngineWorld.Require();
        // Keys are compared by identity, so a component class that overrides Equals cannot make
        // two sources share one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyTree(sourceRoot, world.ActiveScene, map);
        copyRoot.Name = sourceRoot.Name + "(Clone)";
        foreach (var pair in map)
        {
            // Waits until the map is full, because a member may refer to an object later in the
            // tree. Transforms are left out: CopyTree has set their local values, and running
            // their world-space setters here would overwrite those.
            if (pair.Key is Component src && src is not Transform) CopyFields(src, (Component)pair.Value, map);
        }

        if (parent != null)
        {
            copyRoot.Transform.SetParent(parent, worldPositionStays);
            if (!worldPositionStays)
            {
                // The copy keeps the source's local pose under the new parent. A source at local
                // (1,0,0) placed under an unrotated, unscaled parent at (5,0,0) ends up at world
                // (6,0,0).
                copyRoot.Transform.LocalPosition = sourceRoot.Transform.LocalPosition;
                copyRoot.Transform.LocalRotation = sourceRoot.Transform.LocalRotation;
                copyRoot.Transform.LocalScale = sourceRoot.Transform.LocalScale;
            }
        }
        else
        {
            // The copy has no parent, so it takes the source's world position and rotation. Scale
            // is taken from the local value: a source of scale 1 under a parent of scale 2 gives a
            // copy of scale 1.
            copyRoot.Transform.Position = sourceRoot.Transform.Position;
            copyRoot.Transform.Rotation = sourceRoot.Transform.Rotation;
            copyRoot.Transform.LocalScale = sourceRoot.Transform.LocalScale;
        }

        ActivateTree(copyRoot, world);
        return original is GameObject ? copyRoot : map[original];
    }

    /// <summary>Runs the attach lifecycle (Awake, OnEnable) of every behaviour in a tree built dormant.</summary>
    internal static void ActivateTree(GameObject root, EngineWorld world)
    {
        // Collected into a list first, because the callbacks may change the tree. Inactive objects
        // are included; the scheduler decides how far each behaviour wakes.
        var behaviours = new List<Behaviour>();
        root.CollectInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours) world.Behaviours.OnAttached(b);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.KeptWhole)]
    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        // Every copy starts as a root of the scene; for children, the SetParent call below takes
        // it off the root list again.
        var copy = new GameObject(source.Name, scene) { Layer = source.Layer, Tag = source.Tag };
        // Done while the copy holds just its transform, so the copied components get no change
        // callback from this call.
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c is Transform) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true) ?? throw new InvalidOperationException($"{c.GetType().FullName} cannot be made."));
            // Copied by hand because SerializedMember stops at Behaviour and its bases, so
            // CopyFields would not carry the flag over.
            if (c is Behaviour sb && cc is Behaviour cb) cb.Enabled = sb.Enabled;
            copy.AttachNew(cc, lifecycle: false);
            map[c] = cc;
        }
        foreach (var child in source.Transform.ChildrenInternal)
        {
            var childCopy = CopyTree(child.Owner, scene, map);
            // SetParent appends, so the copies keep the sibling order of the source.
            childCopy.Transform.SetParent(copy.Transform, false);
            childCopy.Transform.LocalPosition = child.LocalPosition;
            childCopy.Transform.LocalRotation = child.LocalRotation;
            childCopy.Transform.LocalScale = child.LocalScale;
        }
        return copy;
    }

    /// <summary>
    /// Both objects must have the same type, as the members are looked up on the source's type
    /// alone. Base class members are written first.
    /// </summary>
    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var m in SerializedMember.Of(source.GetType()))
            m.SetValue(target, CopyValue(m.GetValue(source), map, 0));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.KeptWhole)]
    [return: NotNullIfNotNull(nameof(value))]
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // An object outside the copied tree is not in the map, so the copy goes on
                // pointing at the same one as the source.
                return map.TryGetValue(eo, out var copy) ? copy : eo;
            case string:
                return value;
            case Delegate:
                return value;
        }
        var type = value.GetType();
        // A struct is returned as it is, so references inside it are neither copied nor
        // re-pointed. Reference types nested deeper than 16 levels of collections stay shared.
        if (type.IsValueType || depth > 16) return value;
        if (value is Array array)
        {
            // Uses the runtime array type, so a derived element type survives even when the member
            // is declared with a base element type.
            var copyArray = Array.CreateInstanceFromArrayType(type, array.Length);
            for (var i = 0; i < array.Length; i++) copyArray.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copyArray;
        }
        // Matches List itself; a class derived from it falls through to the tests below.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copyList = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copyList.Add(CopyValue(item, map, depth + 1));
            return copyList;
        }
        if (value is IDictionary dictionary && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copyDictionary = (IDictionary)Activator.CreateInstance(type)!;
            // Keys go through CopyValue as well, so a key that is an object of the tree becomes
            // its copy.
            foreach (DictionaryEntry entry in dictionary) copyDictionary.Add(CopyValue(entry.Key, map, depth + 1), CopyValue(entry.Value, map, depth + 1));
            return copyDictionary;
        }
        if (type.IsDefined(typeof(SerializableAttribute)) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copyObj = Activator.CreateInstance(type)!;
            CopyFields(value, copyObj, map);
            return copyObj;
        }
        // Other reference types stay shared between source and copy.
        return value;
    }
}
