namespace EndlessDrive.Game;

/// <summary>Where coins come from, or go to.</summary>
public enum CoinSource { Pickup, Ad, Wheel, Promo, Race, Purchase }

/// <summary>A change of the balance: the balance after it, the coins it moved (negative for a spend) and why.</summary>
public readonly record struct CoinChange(int Balance, int Amount, CoinSource Source);

/// <summary>
/// The player's coins: the one owner of the balance stored under "coins". Income saturates at the
/// largest 32-bit balance instead of wrapping to a negative one; a spend the balance does not cover
/// is refused; the balance is never negative (a stored one damaged below zero reads as 0, and income
/// heals it). Every change is announced, so the counters on screen follow it.
/// </summary>
public static class Wallet
{
    public const string KEY = "coins";

    /// <summary>After every change of the balance, on the frame thread.</summary>
    public static event Action<CoinChange>? Changed;

    public static int Balance => Math.Max(0, Prefs.GetInt(KEY));

    /// <summary>Adds income; the balance stops at <see cref="int.MaxValue"/>. Returns the new balance.</summary>
    public static int Add(int amount, CoinSource source)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var before = Balance;
        return Write(before, (int)Math.Min((long)before + amount, int.MaxValue), source);
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; otherwise changes nothing and returns false.</summary>
    public static bool TrySpend(int price, CoinSource source = CoinSource.Purchase)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        var before = Balance;
        if (before < price) return false;
        Write(before, before - price, source);
        return true;
    }

    /// <summary>Puts the balance at an amount outright (a reward that replaces the balance).</summary>
    public static void Set(int balance, CoinSource source)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(balance);
        Write(Balance, balance, source);
    }

    /// <summary>Drops every listener; the class-wide reset calls it, so a world that is gone hears nothing more.</summary>
    public static void ForgetListeners() => Changed = null;

    private static int Write(int before, int after, CoinSource source)
    {
        Prefs.SetInt(KEY, after);
        Changed?.Invoke(new CoinChange(after, after - before, source));
        return after;
    }
}
