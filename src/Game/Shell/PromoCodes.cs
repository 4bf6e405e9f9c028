namespace EndlessDrive.Game.Shell;

public enum PromoRewardKind { Coins, Car, Staff }

public readonly record struct PromoReward(PromoRewardKind Kind, int Amount);

/// <summary>The game's promo codes: each pays coins or a car once per device; the staff code also switches mobile ads off.</summary>
public static class PromoCodes
{
    public const int STAFF_BALANCE = 890000;

    public static readonly IReadOnlyDictionary<string, PromoReward> All = new Dictionary<string, PromoReward>(StringComparer.Ordinal)
    {
        ["quickcashtoracers"] = Coins(5000),
        ["cutlass"] = Coins(1300),
        ["aidkit"] = Coins(3000),
        ["hoodiefun"] = Coins(400),
        ["videobuddyfan"] = Coins(1500),
        ["boss"] = Coins(500),
        ["mrmind"] = Coins(500),
        ["funportal.zz"] = Coins(400),
        ["playcheckerr"] = Coins(20000),
        ["clipcashout"] = Coins(300),
        ["novax"] = Car(21),
        ["racecar7"] = Car(28),
        ["orangey"] = Car(29),
        ["gowin"] = Car(84),
        ["roadhog"] = Car(85),
        ["zuf"] = Car(86),
        ["sweetbull"] = Car(87),
        ["truetoros"] = Car(88),
        ["herosupercar"] = Car(89),
        ["kart"] = Car(90),
        ["rubyred"] = Car(91),
        ["zenith"] = Car(92),
        ["b52gift"] = Car(93),
        ["clipstarcoupe"] = Car(94),
        ["thatfake"] = Car(95),
        ["rotorbladerotorblade"] = Car(96),
        ["saluteairforce"] = Car(97),
        ["bluechops"] = Car(98),
        ["staffreward"] = new(PromoRewardKind.Staff, STAFF_BALANCE),
    };

    /// <summary>Spaces go and letters are lowered; a tab or other white space stays and so does not match.</summary>
    public static string Clean(string typed) => typed.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();

    private static PromoReward Coins(int amount) => new(PromoRewardKind.Coins, amount);

    private static PromoReward Car(int index) => new(PromoRewardKind.Car, index);
}

/// <summary>Puts a text on the system clipboard.</summary>
public static class ClipboardExtension
{
    public static void CopyToClipboard(string str) => Application.Device.ClipboardText = str;
}
