using System.Globalization;

namespace EndlessDrive.Game.Shell;

/// <summary>The car shop: pages of car buttons, lock badges with prices, buying and selecting.</summary>
public sealed class CarShop(GameManager gm)
{
    public GameObject shopCar = null!;
    public GameObject shopPanel = null!;
    public GameObject lockPrefab = null!;
    public Transform[] carButtons = [];
    public GameObject[] pagesUI = [];
    public List<GameObject> allLocks = new();
    public GameObject[] tiktokLocks = [];
    public GameObject[] pages = [];
    public int currentPageIndex;

    /// <summary>Rebuilds the lock badges over the cars not owned and binds every shown car button.</summary>
    public void RefreshLocks()
    {
        foreach (var badge in allLocks) EngineObject.Destroy(badge);
        allLocks.Clear();
        for (var i = 0; i < tiktokLocks.Length; i++)
            tiktokLocks[i].SetActive(Prefs.GetInt(CarKey(GameManager.FIRST_CODE_CAR + i)) != 1);
        for (var i = 0; i < carButtons.Length; i++)
        {
            var button = carButtons[i];
            if (!button.gameObject.activeSelf) continue;
            if (Prefs.GetInt(CarKey(i)) != 1)
            {
                var badge = EngineObject.Instantiate(lockPrefab, button);
                allLocks.Add(badge);
                var price = badge.GetComponentInChildren<Label>(true);
                if (price != null) price.text = gm.carPrices[i].ToString(CultureInfo.InvariantCulture);
            }
            var click = button.gameObject.GetComponent<Button>();
            if (click == null) continue;
            var index = i;
            click.onClick.RemoveAllListeners();
            click.onClick.AddListener(() => gm.OnCarButtonPressed(index));
        }
    }

    /// <summary>Selects an owned car; buys a car the balance covers; otherwise does nothing.</summary>
    public void OnCarButtonPressed(int carIndex)
    {
        if (Prefs.GetInt(CarKey(carIndex)) == 1)
        {
            gm.SetCar(carIndex);
            return;
        }
        if (!Wallet.TrySpend(gm.carPrices[carIndex])) return;
        Prefs.SetInt(CarKey(carIndex), 1);
        gm.SetCar(carIndex);
        RefreshLocks();
        Interstitial.Show();
    }

    public void ShowShop()
    {
        Driving.MainCamera.Instance!.isShop = true;
        shopPanel.SetActive(true);
        gm.brusko.SetActive(false);
        gm.env.SetActive(false);
        gm.mainMenuPanel.SetActive(false);
        shopCar.SetActive(true);
        RefreshLocks();
    }

    public void CloseShop()
    {
        Driving.MainCamera.Instance!.isShop = false;
        gm.mainMenuPanel.SetActive(true);
        shopPanel.SetActive(false);
        gm.brusko.SetActive(true);
        gm.env.SetActive(true);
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

    /// <summary>The store key that says a car is owned (1).</summary>
    public static string CarKey(int index) => "car" + index.ToString(CultureInfo.InvariantCulture);
}
