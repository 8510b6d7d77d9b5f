using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Progress;
using ShopItem = Ringfall.Game.Progress.Shop.ShopItem;

namespace Ringfall.Game.Content;

/// <summary>
/// What the shop panel shows beyond the shop's own labels: the name of the item on the page, which type tab is
/// open, the figures card behind the weapon and cart figures, and the coin set into the blanks before the price.
/// It looks at the shop after every frame and changes the screen only when the page, the type or the confirm
/// label have changed.
/// </summary>
public sealed class ShopHeader : Behaviour
{
    // Advance widths of the bold UI font, in ems: a blank and a digit. The price is "   " and digits, centred.
    private const float BlankEm = 0.348f;
    private const float DigitEm = 0.696f;

    private static readonly Color s_openTab = UiKit.Accent;
    private static readonly Color s_otherTab = new(150, 160, 186);

    private ShopItem _type = (ShopItem)(-1);
    private int _page = -1;
    private string? _confirm;

    public Shop? Shop { get; set; }
    public GameContent? Content { get; set; }
    public Label? ItemName { get; set; }
    public Button[] Tabs { get; set; } = [];
    public Image? FiguresCard { get; set; }
    public UIRect? ConfirmCoin { get; set; }
    public float ConfirmFontSize { get; set; } = 36;

    protected override void LateUpdate()
    {
        if (Shop is null || Content is null)
        {
            return;
        }
        var confirm = Shop.ConfirmText;
        if (Shop.shopItem == _type && Shop.currentPage == _page && ReferenceEquals(confirm, _confirm))
        {
            return;
        }
        _type = Shop.shopItem;
        _page = Shop.currentPage;
        _confirm = confirm;
        if (ItemName is not null)
        {
            ItemName.Text = NameOf(_type, _page);
        }
        for (var i = 0; i < Tabs.Length; i++)
        {
            var color = i == (int)_type ? s_openTab : s_otherTab;
            Tabs[i].NormalColor = color;
            if (Tabs[i].TargetGraphic is { } image)
            {
                image.Color = color;
            }
        }
        if (FiguresCard is not null)
        {
            FiguresCard.Enabled = _type != ShopItem.Skins;
        }
        PlaceCoin(confirm);
    }

    /// <summary>The coin sits in the three blanks the price begins with.</summary>
    private void PlaceCoin(string confirm)
    {
        if (ConfirmCoin is null || !confirm.StartsWith(Progress.Shop.PricePrefix, StringComparison.Ordinal))
        {
            return;
        }
        var blanks = Progress.Shop.PricePrefix.Length;
        var width = (blanks * BlankEm + (confirm.Length - blanks) * DigitEm) * ConfirmFontSize;
        var x = -width / 2 + blanks * BlankEm * ConfirmFontSize / 2;
        ConfirmCoin.AnchoredPosition = new Vector2(x, 0);
    }

    private string NameOf(ShopItem type, int page)
    {
        var content = Content!;
        return type switch
        {
            ShopItem.Skins when page >= 0 && page < content.Skins.Count => content.Skins[page].DisplayName,
            ShopItem.Weapons when page >= 0 && page < content.WeaponRows.Count => content.WeaponRows[page].Name,
            ShopItem.Floaters when page >= 0 && page < content.Carts.Count => content.Carts[page].DisplayName,
            _ => "",
        };
    }
}
