using System.Globalization;
using Ringfall.Engine;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Autoplay;

/// <summary>
/// The autopilot's visit to the menu's shop between rounds: it looks at the weapon and the cart that follow the ones
/// in use, each the first one not owned yet, and buys the cheaper of those it can afford, with the operations a
/// player's clicks call (open a kind, next page, confirm, back). One purchase a visit at most.
/// </summary>
public static class AutopilotShopper
{
    private static readonly string[] s_kinds = ["Weapons", "Floaters"];

    /// <summary>Shops in the menu that <paramref name="runtime"/> shows; returns what was bought, or null.</summary>
    public static string? Visit(GameRuntime runtime)
    {
        // The menu's first frame: the shop and the preview read the store in their start hooks.
        runtime.Tick(AutopilotRound.FrameSeconds);
        var shop = runtime.ActiveScene.FindFirst<Shop>();
        if (shop is null)
        {
            return null;
        }

        (string Kind, int Page, int Price)? best = null;
        foreach (var kind in s_kinds)
        {
            shop.OpenShop(kind);
            if (NextUnowned(shop) is (int page, int price) && Affordable(shop, price) && (best is null || price < best.Value.Price))
            {
                best = (kind, page, price);
            }
            shop.CloseShop();
        }
        if (best is not { } choice)
        {
            return null;
        }

        shop.OpenShop(choice.Kind);
        for (var i = 0; i < shop.PageCount && shop.currentPage != choice.Page; i++)
        {
            shop.NextPage();
        }
        shop.ConfirmOrBuy();
        var bought = shop.ConfirmText != Shop.SelectText && !shop.ConfirmText.StartsWith(Shop.PricePrefix, StringComparison.Ordinal);
        shop.CloseShop();
        return bought ? string.Create(CultureInfo.InvariantCulture, $"{choice.Kind} {choice.Page} for {choice.Price}") : null;
    }

    /// <summary>Pages on from the item in use to the first one not owned; its page and price, or null when all are owned.</summary>
    private static (int Page, int Price)? NextUnowned(Shop shop)
    {
        var start = shop.currentPage;
        for (var i = 1; i < shop.PageCount; i++)
        {
            shop.NextPage();
            if (shop.currentPage < start)
            {
                // Wrapped round to the cheap end: nothing further up is left to buy.
                return null;
            }
            var text = shop.ConfirmText;
            if (text.StartsWith(Shop.PricePrefix, StringComparison.Ordinal)
                && int.TryParse(text.AsSpan(Shop.PricePrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
            {
                return (shop.currentPage, price);
            }
        }
        return null;
    }

    /// <summary>What the player sees: the confirm control is usable only when the balance pays the price.</summary>
    private static bool Affordable(Shop shop, int price) =>
        shop.confirmButton?.Interactable ?? price <= shop.Settings.GetInt(PrefsKeys.Coins);
}
