using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tarn.GameServer.Tests;

/// <summary>
/// A fact that needs the store its class names: in a class marked <see cref="IUsesPostgres"/> it is skipped, with the
/// reason, when no PostgreSQL server was started for the tests.
/// </summary>
[XunitTestCaseDiscoverer("Tarn.GameServer.Tests.StoreFactDiscoverer", "Tarn.GameServer.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute
{
}

/// <summary>Marks a test class whose store facts run against the PostgreSQL server of <see cref="TestPostgres"/>.</summary>
public interface IUsesPostgres
{
}

public sealed class StoreFactDiscoverer : FactDiscoverer
{
    public StoreFactDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink)
    {
    }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (typeof(IUsesPostgres).IsAssignableFrom(testMethod.TestClass.Class.ToRuntimeType()) && TestPostgres.Unavailable is { } reason)
        {
            return new[]
            {
                new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
                    discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason),
            };
        }
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
