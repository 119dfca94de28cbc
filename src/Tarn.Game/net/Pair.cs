namespace TarnCore;

/// <summary>One registration on the event bus: the receiving object, its method name and the resolved method.</summary>
public readonly record struct Pair(object obj, string funcname, IEventMethod method);
