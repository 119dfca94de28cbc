/*
 * Compares the component types listed for an assembly with those a scan of it finds, and checks
 * that a registry resolves a registered type by its short and its full name.
 */
using System.Reflection;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.boot;

public sealed class ComponentTypeListTests
{
    public static TheoryData<string> Assemblies => new() { "Tarn.Engine", "Tarn.UI", "Tarn.Game" };

    /// <summary>
    /// Single throws for a name that none of the three assemblies bears, so a mistyped case fails.
    /// </summary>
    private static Assembly Named(string name) =>
        new[] { typeof(Component).Assembly, typeof(UiWorldPanel).Assembly, typeof(GameBoot).Assembly }.Single(a => a.GetName().Name == name);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_build_lists_every_component_type_a_scan_finds(string assembly)
    {
        var listed = ComponentTypeRegistry.ListedTypes(Named(assembly));

        Assert.NotNull(listed);
        // Both sides are sorted, so order does not count but a missing, extra or doubled type
        // does.
        Assert.Equal(ComponentTypeRegistry.ScannedTypes(Named(assembly)).Select(t => t.FullName).Order(StringComparer.Ordinal),
            listed.Select(t => t.FullName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_registered_assembly_resolves_its_components_by_short_name()
    {
        var registry = new ComponentTypeRegistry();

        registry.RegisterAssembly(typeof(GameBoot).Assembly);

        Assert.Equal(typeof(GameMain), registry.Resolve(nameof(GameMain)));
        Assert.Equal(typeof(GameMain), registry.Resolve(typeof(GameMain).FullName!));
    }
}
