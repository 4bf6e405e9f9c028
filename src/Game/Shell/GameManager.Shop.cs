using System.Globalization;
using EndlessDrive.Game.Ads;

namespace EndlessDrive.Game.Shell;

// The car shop: pages of car buttons, lock badges with prices, buying and selecting.
public sealed partial class GameManager
{
    /// <summary>The first car won only through a promo code; special lock i covers car this + i.</summary>
    public const int FIRST_CODE_CAR = 85;

    /// <summary>Rebuilds the lock badges over the cars not owned and binds every shown car button.</summary>
    public void RefreshLocks()
    {
        foreach (var badge in allLocks) Destroy(badge);
        allLocks.Clear();
        for (var i = 0; i < tiktokLocks.Length; i++)
            tiktokLocks[i].SetActive(Prefs.GetInt(CarKey(FIRST_CODE_CAR + i)) != 1);
        for (var i = 0; i < carButtons.Length; i++)
        {
            var button = carButtons[i];
            if (!button.gameObject.activeSelf) continue;
            if (Prefs.GetInt(CarKey(i)) != 1)
            {
                var badge = Instantiate(lockPrefab, button);
                allLocks.Add(badge);
                var price = badge.GetComponentInChildren<Label>(true);
                if (price != null) price.text = carPrices[i].ToString(CultureInfo.InvariantCulture);
            }
            var click = button.gameObject.GetComponent<Button>();
            if (click == null) continue;
            var index = i;
            click.onClick.RemoveAllListeners();
            click.onClick.AddListener(() => OnCarButtonPressed(index));
        }
    }

    /// <summary>Selects an owned car; buys a car the balance covers; otherwise does nothing.</summary>
    public void OnCarButtonPressed(int carIndex)
    {
        if (Prefs.GetInt(CarKey(carIndex)) == 1)
        {
            SetCar(carIndex);
            return;
        }
        if (!Wallet.TrySpend(carPrices[carIndex])) return;
        Prefs.SetInt(CarKey(carIndex), 1);
        SetCar(carIndex);
        RefreshLocks();
        ShowInterstitialAd();
    }

    public void ShowShop()
    {
        Driving.MainCamera.Instance!.isShop = true;
        shopPanel.SetActive(true);
        brusko.SetActive(false);
        env.SetActive(false);
        mainMenuPanel.SetActive(false);
        shopCar.SetActive(true);
        RefreshLocks();
    }

    public void CloseShop()
    {
        Driving.MainCamera.Instance!.isShop = false;
        mainMenuPanel.SetActive(true);
        shopPanel.SetActive(false);
        brusko.SetActive(true);
        env.SetActive(true);
        shopCar.SetActive(false);
    }

    /// <summary>Moves by <paramref name="dir"/> pages, staying within the first and the last.</summary>
    public void MovePage(int dir)
    {
        currentPageIndex = Math.Clamp(currentPageIndex + dir, 0, pages.Length - 1);
        foreach (var page in pages) page.SetActive(false);
        foreach (var indicator in pagesUI) indicator.SetActive(false);
        pagesUI[currentPageIndex].SetActive(true);
        pages[currentPageIndex].SetActive(true);
    }

    /// <summary>An interstitial through the build's ad backend; nothing waits for it.</summary>
    private static void ShowInterstitialAd()
    {
        if (isMobileAds)
        {
            var wrapper = FindObjectOfType<InterstitialAdExample>();
            if (wrapper == null) Log.Error("no mobile ad wrapper in the scene");
            else wrapper.ShowAd();
        }
        else if (WEBGL) CPMStar.ShowInterstitial(null);
    }

    private static string CarKey(int index) => "car" + index.ToString(CultureInfo.InvariantCulture);
}
