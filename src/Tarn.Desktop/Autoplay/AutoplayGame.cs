using Tarn.UI;

namespace Tarn.Desktop.Autoplay;

/// <summary>
/// The bot's way through the whole game: the camp's battles one after another from the top of the list, back to
/// the camp after each, then one closing line with the battles won and the coins the camp shows. It reads the camp
/// as a player does: the battle buttons "Btn_Battle1" … on the screen, their lock, and the coin counter.
/// </summary>
internal sealed class AutoplayGame
{
    private const string BattleButton = "Btn_Battle";
    private const int Locked = 1;

    private int _next = 1;
    private int _won;

    /// <summary>The closing line, once every battle of the camp was played.</summary>
    public string Summary { get; private set; }

    public void BattleEnded(bool won)
    {
        if (won) _won++;
        _next++;
    }

    /// <summary>
    /// The button of the next battle to play, or null when the camp is not on the screen or every battle was played
    /// (then <see cref="Summary"/> is set). A locked battle cannot be played and counts as not won.
    /// </summary>
    public UiObject NextBattle()
    {
        var listed = ListedBattles();
        if (listed == 0) return null;
        while (_next <= listed)
        {
            var button = BotEyes.FindVisible(BattleButton + _next);
            if ((button as UiComponent)?.GetController("Ctrl_Lock")?.SelectedIndex != Locked) return button;
            BattleEnded(won: false);
        }
        var coins = Numbers((BotEyes.FindVisible("Txt_Coins") as UiTextField)?.Text);
        Summary = $"autoplay: game finished, {_won} of {listed} battles won, {(coins.Count > 0 ? coins[0] : 0)} coins";
        return null;
    }

    private static int ListedBattles()
    {
        var n = 0;
        while (BotEyes.FindVisible(BattleButton + (n + 1)) != null) n++;
        return n;
    }

    /// <summary>The whole numbers in a text as a player reads them: "Stage 2 / 5" gives 2 and 5.</summary>
    public static List<int> Numbers(string text)
    {
        var numbers = new List<int>(2);
        var value = -1;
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
