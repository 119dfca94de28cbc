namespace Tarn.Engine;

/// <summary>The host classes a world's <see cref="JavaBridge"/> answers, by full name; any thread may look up.</summary>
internal sealed class JavaClassRegistry
{
    private readonly Dictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);

    public void Register(JavaClassDefinition definition)
    {
        lock (_classes)
        {
            if (!_classes.TryAdd(definition.FullName, definition))
                throw new InvalidOperationException($"Java class '{definition.FullName}' is registered already.");
        }
    }

    public JavaClassDefinition? Find(string? fullName)
    {
        lock (_classes) return fullName != null && _classes.TryGetValue(fullName, out var d) ? d : null;
    }

    public void Clear()
    {
        lock (_classes) _classes.Clear();
    }
}
