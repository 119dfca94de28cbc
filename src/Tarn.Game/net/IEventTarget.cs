namespace TarnCore;

/// <summary>
/// A listener that resolves its own methods by name (a script table, for instance) instead of having
/// its public methods looked up on its type. Two targets that stand for the same listener compare equal.
/// </summary>
public interface IEventTarget
{
    /// <summary>The method named <paramref name="funcname"/>, or null when the listener has none.</summary>
    IEventMethod FindMethod(string funcname);
}
