using System.Globalization;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The garage's shop screen: pages of car buttons over every car, page arrows and indicators, the lock
/// badge template with the price, the special locks of the cars won by promo codes, and the way back.
/// </summary>
public static class ShopPanel
{
    public const int Columns = 5, Rows = 4, PerPage = Columns * Rows;
    private const float Cell = 122f, ButtonSize = 112f;

    private static readonly Color PromoLockColor = Color.Hex("#6A3FD0");
    private static readonly Color Tyre = Color.Hex("#1C1C1F");

    public static void Build(MainSceneContext ctx, GameManager gm)
    {
        var panel = Ui.Node(ctx.Canvas.transform, "Shop Panel", At.Stretch());
        gm.shop.shopPanel = panel;
        var p = panel.transform;
        Ui.Button(p, "Back Button", "◀ BACK", At.TopLeft(24, 100, 170, 56), gm.CloseShop, Ui.CardColor, 24);
        var info = Ui.Text(p, "Shop Info", "", At.BottomLeft(28, -28, 520, 90), 22, TextAlign.BottomLeft, Ui.TextColor, true);

        var card = Ui.Panel(p, "Shop Card", At.TopRight(-24, 24, Columns * Cell + 30, 672), Ui.PanelColor, 24).transform;
        Ui.Text(card, "Title", "GARAGE", At.Top(14, 400, 50), 38, TextAlign.Center, Ui.Accent, true);
        gm.shop.lockPrefab = LockBadge();
        var pageCount = (CarCatalog.CarCount + PerPage - 1) / PerPage;
        gm.shop.pages = new GameObject[pageCount];
        gm.shop.carButtons = new Transform[CarCatalog.CarCount];
        var promoLocks = new List<GameObject>();
        for (var page = 0; page < pageCount; page++)
        {
            var node = Ui.Node(card, "Page " + (page + 1), At.TopLeft(15, 74, Columns * Cell, Rows * Cell));
            for (var slot = 0; slot < PerPage && page * PerPage + slot < CarCatalog.CarCount; slot++)
            {
                var car = page * PerPage + slot;
                var at = At.TopLeft(slot % Columns * Cell + (Cell - ButtonSize) / 2, slot / Columns * Cell + (Cell - ButtonSize) / 2, ButtonSize, ButtonSize);
                gm.shop.carButtons[car] = CarButton(node.transform, car, at).transform;
                if (car >= GameManager.FIRST_CODE_CAR && car <= 98) promoLocks.Add(PromoLock(node.transform, car, at));
            }
            node.SetActive(page == 0);
            gm.shop.pages[page] = node;
        }
        gm.shop.tiktokLocks = promoLocks.ToArray();
        BuildPaging(card, gm, pageCount);

        var frame = Ui.Panel(p, "Selected Frame", At.Stretch(-4), Color.Clear, 22);
        frame.outline = 4;
        frame.outlineColor = Ui.Positive;
        frame.raycastTarget = false;
        var marker = panel.AddComponent<ShopSelection>();
        marker.gm = gm;
        marker.frame = frame.transform;
        marker.info = info;
        panel.SetActive(false);
    }

    /// <summary>A car button: its number and a little side view of the car in its own colours.</summary>
    private static Button CarButton(Transform page, int car, At at)
    {
        var d = CarDesign.For(car);
        var button = Ui.Button(page, "Car Button " + car, "", at, null, Ui.CardColor);
        var b = button.transform;
        Ui.Text(b, "Number", (car + 1).ToString(CultureInfo.InvariantCulture), At.TopLeft(10, 6, 60, 26), 20, TextAlign.TopLeft, Ui.MutedText, true)
            .shadow = false;
        // The car stands in the upper part of the tile, clear of the price strip along its bottom.
        var cabinWidth = 40f * d.CabinLength / 0.5f;
        var cabin = Piece(b, "Cabin", At.Center(Math.Clamp(cabinWidth, 26, 62), 18, d.CabinShift * 60, -14), Color.Lerp(d.Glass, d.Roof, 0.5f), 7);
        var body = Piece(b, "Body", At.Center(84, 24, 0, 4), d.Paint, 8);
        // A dark car would sink into the dark tile: a light rim keeps its shape in view.
        if (IsDark(d.Paint)) Rim(body);
        if (IsDark(cabin.color)) Rim(cabin);
        foreach (var x in new[] { -26f, 26f })
        {
            var wheel = Piece(b, "Wheel", At.Center(20, 20, x, 16), Tyre, 0);
            wheel.circle = true;
            Piece(wheel.transform, "Rim", At.Center(9, 9), d.Rims, 0).circle = true;
        }
        return button;
    }

    private static bool IsDark(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b < 0.3f;

    private static void Rim(Image piece)
    {
        piece.outline = 2f;
        piece.outlineColor = new Color(0.86f, 0.9f, 1f, 0.7f);
    }

    private static Image Piece(Transform parent, string name, At at, Color color, float radius)
    {
        var img = Ui.Panel(parent, name, at, color, radius);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The badge copied onto every car not owned: a shade, a padlock and the price in coins.</summary>
    private static GameObject LockBadge()
    {
        var badge = new GameObject("Lock Badge");
        At.Stretch().ApplyTo(badge.AddComponent<UIRect>());
        var t = badge.transform;
        Piece(t, "Shade", At.Stretch(), new Color(0.02f, 0.03f, 0.06f, 0.5f), 30);
        var icon = Ui.Node(t, "Padlock", At.TopRight(-8, 8, 26, 26));
        MenuIcons.Padlock(icon.transform, 22, Ui.Accent);
        // The strip spans the tile, below the car; a price of any length stays on one line in it.
        var strip = Piece(t, "Price Strip", At.Bottom(-4, 104, 26), new Color(0, 0, 0, 0.7f), 13);
        MenuIcons.Coin(strip.transform, At.TopLeft(5, 5, 16, 16));
        var price = Ui.Text(strip.transform, "Price", "0", At.TopLeft(24, 0, 76, 26), 20, TextAlign.Center, Ui.Accent, true);
        price.shadow = false;
        price.singleLine = true;
        return badge.AsTemplate();
    }

    /// <summary>A lock over a car that only a promo code wins; it takes the press, so no coins can buy the car.</summary>
    private static GameObject PromoLock(Transform page, int car, At at)
    {
        var cover = Ui.Panel(page, "Promo Lock " + car, at, PromoLockColor, 112 * 0.3f);
        var icon = Ui.Node(cover.transform, "Padlock", At.Top(14, 30, 30));
        MenuIcons.Padlock(icon.transform, 28, Color.White);
        Ui.Text(cover.transform, "Caption", "PROMO\nCODE", At.Bottom(-8, 104, 56), 19, TextAlign.Center, Color.White, true);
        return cover.gameObject;
    }

    /// <summary>Arrows to either side of a row of dots; the bright dot of the page shown is its indicator.</summary>
    private static void BuildPaging(Transform card, GameManager gm, int pageCount)
    {
        Ui.Button(card, "Previous Page Button", "◀", At.BottomLeft(20, -18, 90, 64), () => gm.MovePage(-1), Ui.CardColor, 30);
        Ui.Button(card, "Next Page Button", "▶", At.BottomRight(-20, -18, 90, 64), () => gm.MovePage(+1), Ui.CardColor, 30);
        var dots = Ui.Node(card, "Page Dots", At.Bottom(-38, pageCount * 30, 24));
        gm.shop.pagesUI = new GameObject[pageCount];
        for (var i = 0; i < pageCount; i++)
        {
            var dot = Piece(dots.transform, "Dot " + (i + 1), At.TopLeft(i * 30 + 5, 2, 20, 20), Ui.MutedText.WithAlpha(0.35f), 0);
            dot.circle = true;
            var lit = Piece(dot.transform, "Page Indicator", At.Stretch(), Ui.Accent, 0);
            lit.circle = true;
            lit.gameObject.SetActive(i == 0);
            gm.shop.pagesUI[i] = lit.gameObject;
        }
    }
}
