namespace Tarn.Game.Tests.ui;

/// <summary>The repository's content/ui, built once for a test class.</summary>
public sealed class RepositoryUi : IDisposable
{
    public UiTestContent Content { get; } = new UiTestContent().Repository("ui");

    public void Dispose() => Content.Dispose();
}
