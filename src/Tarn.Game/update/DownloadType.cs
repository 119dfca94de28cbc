namespace TarnCore;

/// <summary>What the start-up flow does once everything is current.</summary>
public enum DownloadType
{
    /// <summary>Start-up: launch the scripts.</summary>
    GameUpdate = 0,

    /// <summary>In-game download: tell the scripts.</summary>
    GameDownloadByStep = 1,
}
