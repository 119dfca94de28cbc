namespace TarnCore;

/// <summary>Every open static-data connection, paused, resumed and closed together.</summary>
internal sealed class SQLiteLifecycle : IDatabaseLifecycle
{
    public void PauseAll() => SQLite.PauseAll();

    public void ResumeAll() => SQLite.ResumAll();

    public void CloseAll() => SQLite.CloseAll();
}
