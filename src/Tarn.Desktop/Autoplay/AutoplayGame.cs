using Tarn.UI;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// The bot's way through the game: the camp's battles one after another from the top of the list, back to the camp
/// after each, then one closing line with the battles won and the coins the camp shows; or one battle of the list,
/// played a number of times. It reads the camp as a player does: the battle buttons "Btn_Battle1" … in the list, their
/// lock, the arrow to the next map's page when the battle is on another, and the coin counter.
/// </summary>
internal sealed class AutoplayGame
{
    private const string ListName = "Com_List";
    private const string BattleButton = "Btn_Battle";
    private const string NextMapButton = "Btn_NextMap";
    private const int Locked = 1;

    private readonly int _only;
    private readonly int _runs;
    private int _next = 1;
    private int _played;
    private int _won;

    /// <param name="battle">The one battle to play (1 = the first of the list), or 0 for every battle in order.</param>
    /// <param name="runs">How many times that one battle is played.</param>
    public AutoplayGame(int battle = 0, int runs = 1)
    {
        _only = battle;
        _runs = runs;
        if (battle > 0) _next = battle;
    }

    /// <summary>The closing line, once every battle to play was played.</summary>
    public string Summary { get; private set; }

    public void BattleEnded(bool won)
    {
        if (won) _won++;
        _played++;
        if (_only == 0) _next++;
    }

    /// <summary>
    /// What to tap next in the camp: the next battle's button, or the map arrow while that battle's page is not shown;
    /// null when the camp is not on the screen or every battle was played (then <see cref="Summary"/> is set). A locked
    /// battle cannot be played and counts as not won.
    /// </summary>
    public UiObject NextBattle()
    {
        if (BotEyes.FindVisible(ListName) is not UiComponent list) return null;
        var listed = Listed(list);
        if (listed == 0) return null;
        while (_only == 0 ? _next <= listed : _played < _runs && _only <= listed)
        {
            var button = (UiComponent)list.GetChild(BattleButton + _next);
            if (button.GetController("Ctrl_Lock")?.SelectedIndex == Locked)
            {
                BattleEnded(won: false);
                continue;
            }
            return button.Visible ? button : BotEyes.FindVisible(NextMapButton);
        }
        var coins = Numbers((BotEyes.FindVisible("Txt_Coins") as UiTextField)?.Text);
        var shown = coins.Count > 0 ? coins[0] : 0;
        Summary = _only == 0
            ? $"autoplay: game finished, {_won} of {listed} battles won, {shown} coins"
            : $"autoplay: battle {_only} played {_played} times, {_won} won, {shown} coins";
        return null;
    }

    private static int Listed(UiComponent list)
    {
        var n = 0;
        while (list.GetChild(BattleButton + (n + 1)) is UiComponent) n++;
        return n;
    }

    /// <summary>The whole numbers in a text as a player reads them: "Stage 2 / 5" gives 2 and 5.</summary>
    public static List<long> Numbers(string text)
    {
        // Coins go up to the 64-bit limit: an int would wrap.
        var numbers = new List<long>(2);
        var value = -1L;
        foreach (var c in (text ?? "") + " ")
        {
            if (char.IsAsciiDigit(c)) value = (value < 0 ? 0 : value * 10) + (c - '0');
            else if (value >= 0)
            {
                numbers.Add(value);
                value = -1;
            }
        }
        return numbers;
    }
}
