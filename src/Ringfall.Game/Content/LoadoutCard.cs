using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>The main panel's card naming the skin, weapon and cart in use; it reads the store and rewrites a name only when its id changes.</summary>
public sealed class LoadoutCard : Behaviour
{
    private int _skin = -1;
    private int _weapon = -1;
    private int _cart = -1;

    public GameContent? Content { get; set; }
    public Label? SkinName { get; set; }
    public Label? WeaponName { get; set; }
    public Label? CartName { get; set; }

    protected override void LateUpdate()
    {
        if (Content is not { } content)
        {
            return;
        }
        Show(PrefsKeys.CurrentSkinID, ref _skin, SkinName, i => i < content.Skins.Count ? content.Skins[i].DisplayName : "");
        Show(PrefsKeys.CurrentWeaponID, ref _weapon, WeaponName, i => i < content.WeaponRows.Count ? content.WeaponRows[i].Name : "");
        Show(PrefsKeys.CurrentFloaterID, ref _cart, CartName, i => i < content.Carts.Count ? content.Carts[i].DisplayName : "");
    }

    private void Show(string key, ref int shown, Label? label, Func<int, string> name)
    {
        var id = Settings.GetInt(key);
        if (id == shown || label is null)
        {
            return;
        }
        shown = id;
        label.Text = id >= 0 ? name(id) : "";
    }
}
