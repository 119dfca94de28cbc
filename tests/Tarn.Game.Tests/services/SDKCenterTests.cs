/*
 * Checks the registry of bridges and whether the managed imports agree with the native library.
 * The names from QelcoreLibrary.ImportedFunctions are compared with the LibraryImport attributes
 * found by reflection, and each must also be declared in the native header.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class SDKCenterTests : IDisposable
{
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_registry_holds_one_bridge_each_and_no_crash_reporter()
    {
        var center = SDKCenter.GetInstance();

        Assert.Same(center, SDKCenter.GetInstance());
        Assert.Same(SDKCenter.GetAccount(), SDKCenter.GetAccount());
        Assert.NotNull(SDKCenter.GetShare());
        Assert.NotNull(SDKCenter.GetPush());
        Assert.NotNull(SDKCenter.GetGameVoice());
        Assert.NotNull(SDKCenter.GetGameAnalysis());
        // Unlike the other bridges this one is null, so callers have to allow for that.
        Assert.Null(SDKCenter.GetBugReport());
    }

    [Fact]
    public void The_built_library_has_every_imported_function()
    {
        var header = File.ReadAllText(Path.Combine(RepositoryFolder.Root, "native", "qelcore", "qelcore.h"));

        Assert.Null(QelcoreLibrary.Problem);
        var imported = QelcoreLibrary.ImportedFunctions().ToArray();
        // The two known names guard against an empty list, on which Assert.All would pass.
        Assert.Contains("CAccountInit", imported);
        Assert.Contains("CDictionayNextStringValue", imported);
        // The word boundary and the bracket demand the whole name: "Init" would not match
        // "CAccountInit(".
        Assert.All(imported, name => Assert.Matches($@"\b{name}\(", header));
    }

    [Fact]
    public void The_build_time_import_list_is_every_import_declaration()
    {
        // DeclaredOnly keeps inherited methods from being listed again, and an import without an
        // EntryPoint counts under its method name.
        var declared =
            from type in typeof(SDKCenter).Assembly.GetTypes()
            from method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            let import = method.GetCustomAttribute<LibraryImportAttribute>()
            where import != null && import.LibraryName == CoreDLLName.QELCoreDLL
            select import.EntryPoint ?? method.Name;

        // Both sides are sorted, since reflection order means nothing here; a missing, extra or
        // doubled name still fails.
        Assert.Equal(declared.Order(StringComparer.Ordinal), QelcoreLibrary.ImportedFunctions().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void No_event_is_posted_while_the_bridges_start()
    {
        var mark = Qelcore.LogLines().Length;

        _ = SDKCenter.GetInstance();

        // Only callback lines are forbidden; the library may log other things while it starts.
        Assert.DoesNotContain(Qelcore.LogSince(mark), line => line.Contains(": callback "));
    }
}
