namespace Tarn.Engine;

/// <summary>How a member's type is held in object-tree files.</summary>
internal enum SerializedKind
{
    /// <summary>Not representable (delegates, interfaces...): never written, an error when read.</summary>
    Unsupported,
    String,
    Bool,
    Integer,
    Float,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    /// <summary>Written as Euler angles in degrees.</summary>
    Quaternion,
    Color,
    Array,
    List,
    /// <summary>A Dictionary with string, integer or enum keys, as a JSON object keyed by their text.</summary>
    Dictionary,
    /// <summary>A scene object or component inside the same tree, by path.</summary>
    ObjectReference,
    /// <summary>A plain [Serializable] class or struct, as a JSON object of its members.</summary>
    Record,
    /// <summary>An asset (clip, controller, mesh...), by asset path through the resolver.</summary>
    Asset,
}
