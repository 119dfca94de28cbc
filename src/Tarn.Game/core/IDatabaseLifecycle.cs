namespace TarnCore;

/// <summary>The static-data databases as the application's lifecycle drives them.</summary>
public interface IDatabaseLifecycle
{
    void PauseAll();

    void ResumeAll();

    void CloseAll();
}
