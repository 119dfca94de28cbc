namespace TarnGame;

/// <summary>Data of the start step, which has none.</summary>
[Serializable]
public class StartAIData
{
}
