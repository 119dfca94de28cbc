namespace Tarn.ContentBuilder;

/// <summary>One file of the built package, as the bundle index lists it.</summary>
public sealed record BuiltFile(string Name, string Hash, long Size, IReadOnlyList<(string ResourceName, string ResourcePath)> Resources, IReadOnlyList<string> Depends);
