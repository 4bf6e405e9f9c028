using System.Globalization;

namespace EndlessDrive.Game.Shell;

// The level named after the coin balance.
public sealed partial class GameManager
{
    private int shownLevelBalance = int.MinValue;

    /// <summary>The largest level whose threshold the balance passes (strictly); 0 when it passes none.</summary>
    public static int LevelFor(int balance, int[] thresholds)
    {
        var index = 0;
        for (var i = 0; i < thresholds.Length; i++)
            if (balance > thresholds[i]) index = i;
        return index;
    }

    /// <summary>The level text; above the last threshold there is no next level to count toward.</summary>
    public static string LevelText(int balance, string[] names, int[] thresholds)
    {
        var index = LevelFor(balance, thresholds);
        var head = "Current level:\n<size=150%><color=green>" + names[index] + "</color></size>\n";
        if (index + 1 >= thresholds.Length) return head + "<size=70%>top level</size>";
        var missing = thresholds[index + 1] - balance;
        return head + string.Format(CultureInfo.InvariantCulture, "<size=70%>{0} more coins to the next level</size>", missing);
    }

    /// <summary>Writes the level text; it is rebuilt only when the balance has changed, so the timer costs nothing at rest.</summary>
    public void ShowCurrentLevel()
    {
        if (levelNames.Length == 0 || coinsForLevelNames.Length == 0) return;
        var balance = Wallet.Balance;
        if (balance == shownLevelBalance) return;
        shownLevelBalance = balance;
        currentLevelTxt.text = LevelText(balance, levelNames, coinsForLevelNames);
    }
}
