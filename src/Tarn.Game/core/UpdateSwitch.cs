namespace TarnCore;

/// <summary>The running game's update mode, behind <see cref="GameConst.UpdateMode"/>: off until the settings say otherwise.</summary>
internal sealed class UpdateSwitch
{
    private static readonly Func<UpdateSwitch> s_make = static () => new UpdateSwitch();

    /// <summary>The running world's switch, made on first use.</summary>
    internal static UpdateSwitch Current => GameContext.Current.Get(s_make);

    public bool On;
}
