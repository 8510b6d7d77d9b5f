/*
 * Keeps three labels in step with the ids held in Settings by polling after each frame's updates.
 * LateUpdate passes every key to Show with the id last written for it, and Show asks NameOf for
 * the text only when the two differ. Nothing happens until Content is set.
 */
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>The main panel's card naming the skin, weapon and cart in use; it reads the store and rewrites a name only when its id changes.</summary>
public sealed class LoadoutCard : Behaviour
{
    /// <summary>
    /// Starts at -1 so that a stored id of 0 still counts as a change and gets its name written.
    /// </summary>
    private int _skin = -1;
    private int _weapon = -1;
    private int _cart = -1;

    public GameContent? Content { get; set; }
    public Label? SkinName { get; set; }
    public Label? WeaponName { get; set; }
    public Label? CartName { get; set; }

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        Show(PrefsKeys.CurrentSkinID, ref _skin, SkinName);
        Show(PrefsKeys.CurrentWeaponID, ref _weapon, WeaponName);
        Show(PrefsKeys.CurrentFloaterID, ref _cart, CartName);
    }

    private void Show(string key, ref int shown, Label? label)
    {
        var id = Settings.GetInt(key);
        // A missing label leaves the remembered id alone, so a label assigned later is still
        // filled on the next pass.
        if (id == shown || label is null)
        {
            return;
        }
        shown = id;
        label.Text = NameOf(key, id);
    }

    /// <summary>
    /// An id outside its list gives an empty name instead of an index error. Content is non-null
    /// here because LateUpdate returns early without it.
    /// </summary>
    private string NameOf(string key, int id)
    {
        var content = Content!;
        return key switch
        {
            PrefsKeys.CurrentSkinID when id >= 0 && id < content.Skins.Count => content.Skins[id].DisplayName,
            PrefsKeys.CurrentWeaponID when id >= 0 && id < content.WeaponRows.Count => content.WeaponRows[id].Name,
            PrefsKeys.CurrentFloaterID when id >= 0 && id < content.Carts.Count => content.Carts[id].DisplayName,
            _ => "",
        };
    }
}
