/*
 * Turns a tree of scene objects into indented JSON text. Both public methods end in Write, which
 * sets up one path scope and one member writer for the call and then lets WriteNode walk each tree
 * depth-first, parents before children. A scene wraps its roots in an "objects" array, while a
 * template is the root node itself. Only the type registry and the asset resolver outlive a call.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>Writes scene objects as object-tree files, in the format <see cref="ObjectTreeReader"/> reads.</summary>
public sealed class ObjectTreeWriter
{
    private static readonly JsonWriterOptions s_options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public ObjectTreeWriter(ComponentTypeRegistry? types = null, IAssetResolver? assets = null)
    {
        Types = types ?? ComponentTypeRegistry.Default;
        Assets = assets;
    }

    public ComponentTypeRegistry Types { get; }

    /// <summary>Gives the paths of referenced assets; null means a tree with asset references cannot be written.</summary>
    public IAssetResolver? Assets { get; }

    public string WriteTemplate(GameObject root, string assetName)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Write(new[] { root }, assetName, isScene: false);
    }

    public string WriteScene(IReadOnlyList<GameObject> roots, string assetName)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return Write(roots, assetName, isScene: true);
    }

    private string Write(IReadOnlyList<GameObject> roots, string assetName, bool isScene)
    {
        var json = new AssetJson(assetName);
        // The scope spans all the roots given, so in a scene a reference from one root's tree into
        // another's still has a path.
        var values = new MemberValueWriter(json, Assets, new ObjectTreeScope(roots, isScene));
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffered bytes into the stream, so this block must
        // close before the stream is read.
        using (var w = new Utf8JsonWriter(stream, s_options))
        {
            if (isScene)
            {
                w.WriteStartObject();
                w.WritePropertyName("objects");
                w.WriteStartArray();
                foreach (var root in roots) WriteNode(w, root, values);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            else
            {
                WriteNode(w, roots[0], values);
            }
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteNode(Utf8JsonWriter w, GameObject go, MemberValueWriter values)
    {
        var t = go.Transform;
        // Names only, from the topmost ancestor down; it serves as a label such as
        // "Body/Head:Light", not as a reference path.
        var path = ObjectTreeScope.Describe(go);
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        w.WriteNumber("layer", go.Layer);
        w.WriteBoolean("active", go.ActiveSelf);
        w.WriteString("tag", go.Tag);
        WriteVector(w, "position", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        // The reader assigns "rotation" to the local Euler angles, so the quaternion is converted
        // first.
        var euler = MemberValueWriter.EulerForFile(t.LocalRotation);
        WriteVector(w, "rotation", euler.X, euler.Y, euler.Z);
        WriteVector(w, "scale", t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        // The transform counts as a component but is skipped below, so a count of 1 means nothing
        // to list and the key is left out.
        if (go.Components.Count > 1)
        {
            w.WritePropertyName("components");
            w.WriteStartArray();
            foreach (var c in go.Components)
            {
                // Its data is already in position, rotation and scale.
                if (c is Transform) continue;
                var typeName = Types.NameOf(c.GetType());
                w.WriteStartObject();
                w.WriteString("type", typeName);
                // The reader rejects "enabled" on a component that is not a Behaviour.
                if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
                w.WritePropertyName("fields");
                values.WriteMembers(w, c, $"{path}:{c.GetType().Name}");
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (t.ChildCount > 0)
        {
            w.WritePropertyName("children");
            w.WriteStartArray();
            // Reference paths may name a child by index, such as "#2", so sibling order must
            // survive in the file.
            foreach (var child in t.Children) WriteNode(w, child.Owner, values);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        w.WriteNumberValue(x);
        w.WriteNumberValue(y);
        w.WriteNumberValue(z);
        w.WriteEndArray();
    }
}
