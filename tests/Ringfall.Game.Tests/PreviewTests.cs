/*
 * Tests how the stored skin, weapon and cart reach the screen, first in the menu's preview and
 * then on the player in a round. Most tests set up the store, load the menu or the arena, and read
 * back which parts are visible through the small helpers at the top. Skins are shown by activating
 * objects, weapons by enabling renderers and carts by replacing a model, so each has its own
 * helper. The last test goes the whole way, from buying in the shop to the round that follows.
 */
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

/// <summary>The customisation preview on a store as a fresh install has it, and the round's dressing.</summary>
public sealed class PreviewTests : GameTest
{
    /// <summary>
    /// The first-start rules depend on which keys are missing, so the store must not be filled in
    /// before a test begins.
    /// </summary>
    public PreviewTests()
        : base(pastFirstStart: false)
    {
    }

    /// <summary>
    /// The preview reads the store and completes it as the menu starts, so whatever a test wants it
    /// to find has to be stored before this call.
    /// </summary>
    private PlayerCustomizationMenu LoadMenu()
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        return Scene.FindFirst<PlayerCustomizationMenu>()!;
    }

    /// <summary>
    /// Gives the position of the one active part, which is also the skin's ID. It fails when none
    /// or several are active, so a passing call proves the others hidden too.
    /// </summary>
    private static int ShownIndex(List<GameObject> parts)
    {
        var shown = parts.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToList();
        return Assert.Single(shown);
    }

    private static List<MeshRenderer> Renderers(GameObject go) => go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>
    /// Weapon objects stay active even when hidden, so a weapon counts as shown when at least one
    /// of its renderers is enabled. One with two meshes still counts once.
    /// </summary>
    private static int ShownWeapon(PlayerCustomizationMenu preview) =>
        Assert.Single(Enumerable.Range(0, preview.Weapons.Count), i => Renderers(preview.Weapons[i]).Any(r => r.Enabled));

    private static string CartName(PlayerCustomizationMenu preview) =>
        Assert.Single(Children(preview.floaterTransfrom!)).Name;

    /// <summary>
    /// Leaves out a child that is already being destroyed but still attached, so a cart on its way
    /// out is not counted beside its replacement.
    /// </summary>
    private static List<GameObject> Children(Transform t) =>
        Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject).Where(g => g.IsAlive && !g.IsDestroying).ToList();

    /// <summary>
    /// Each row holds a description for the failure message, the values stored beforehand and the
    /// values expected afterwards. Together they pin two separate conditions: a missing skin in use
    /// resets the skin, weapon and coin values, and a missing cart in use resets the cart values.
    /// So 900 coins become 0 when no skin is in use, but stay 900 when only the cart is missing.
    /// </summary>
    public static TheoryData<string, (string Key, object Value)[], (string Key, object Value)[]> StartStores => new()
    {
        {
            "a fresh install gets every first-start value",
            [],
            [
                (PrefsKeys.CurrentSkinID, 0), (PrefsKeys.CurrentWeaponID, 0), (PrefsKeys.Coins, 0),
                (PrefsKeys.AvailiableSkins, "0; 1;"), (PrefsKeys.AvailiableWeapons, "0; 1;"),
                (PrefsKeys.CurrentFloaterID, 0), (PrefsKeys.AvailiableFloaters, "0; 1;"),
            ]
        },
        {
            "a balance without a skin in use is set to 0",
            [(PrefsKeys.Coins, 900), (PrefsKeys.CurrentFloaterID, 2)],
            [(PrefsKeys.Coins, 0), (PrefsKeys.CurrentSkinID, 0), (PrefsKeys.CurrentFloaterID, 2), (PrefsKeys.AvailiableFloaters, "")]
        },
        {
            "a skin in use without a cart writes only the cart values",
            [(PrefsKeys.CurrentSkinID, 3), (PrefsKeys.Coins, 900), (PrefsKeys.AvailiableSkins, "; 1;0;3")],
            [
                (PrefsKeys.CurrentSkinID, 3), (PrefsKeys.Coins, 900), (PrefsKeys.AvailiableSkins, "; 1;0;3"),
                (PrefsKeys.AvailiableWeapons, ""), (PrefsKeys.CurrentFloaterID, 0), (PrefsKeys.AvailiableFloaters, "0; 1;"),
            ]
        },
        {
            "a later start changes nothing",
            [
                (PrefsKeys.CurrentSkinID, 7), (PrefsKeys.CurrentWeaponID, 13), (PrefsKeys.Coins, 42), (PrefsKeys.AvailiableSkins, "; 1;0;7"),
                (PrefsKeys.AvailiableWeapons, "; 1;0;13"), (PrefsKeys.CurrentFloaterID, 4), (PrefsKeys.AvailiableFloaters, "; 1;0;4"),
            ],
            [
                (PrefsKeys.CurrentSkinID, 7), (PrefsKeys.CurrentWeaponID, 13), (PrefsKeys.Coins, 42), (PrefsKeys.AvailiableSkins, "; 1;0;7"),
                (PrefsKeys.AvailiableWeapons, "; 1;0;13"), (PrefsKeys.CurrentFloaterID, 4), (PrefsKeys.AvailiableFloaters, "; 1;0;4"),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(StartStores))]
    public void The_preview_writes_the_first_start_values_it_lacks_and_shows_the_stored_items(
        string what, (string Key, object Value)[] before, (string Key, object Value)[] after)
    {
        foreach (var (key, value) in before)
        {
            // The boxed value's type picks the setter, so a row may hold only integers and texts;
            // another type would fail the cast below.
            if (value is int i)
            {
                Store.SetInt(key, i);
            }
            else
            {
                Store.SetString(key, (string)value);
            }
        }

        var preview = LoadMenu();

        foreach (var (key, value) in after)
        {
            Assert.True(value is int i ? Store.GetInt(key) == i : Store.GetString(key) == (string)value, $"{what}: {key}");
        }
        Assert.Equal(Store.GetInt(PrefsKeys.CurrentSkinID), ShownIndex(preview.Heads));
        Assert.Equal(Store.GetInt(PrefsKeys.CurrentSkinID), ShownIndex(preview.Bodies));
        Assert.Equal(Store.GetInt(PrefsKeys.CurrentWeaponID), ShownWeapon(preview));
        // The space after the number keeps cart 1 from matching a cart 10.
        Assert.StartsWith($"Cart {Store.GetInt(PrefsKeys.CurrentFloaterID)} ", CartName(preview), StringComparison.Ordinal);
    }

    [Fact]
    public void Weapon_13_shows_and_hides_both_its_meshes_and_the_others_their_one()
    {
        var preview = LoadMenu();
        // Weapon 13 keeps its two meshes one level further down, under its first child, so each
        // can be checked by itself.
        var meshes = preview.Weapons[13].Transform.GetChild(0);
        Assert.Equal(2, meshes.ChildCount);
        var mesh0 = meshes.GetChild(0).GameObject;
        var mesh1 = meshes.GetChild(1).GameObject;
        var two = preview.Weapons[2].Transform.GetChild(0).GameObject;

        preview.SetWeapon(13);
        Assert.All(Renderers(mesh0).Concat(Renderers(mesh1)), r => Assert.True(r.Enabled));
        // Assert.All passes on an empty list, so these two lines prove that there were renderers
        // to check.
        Assert.NotEmpty(Renderers(mesh0));
        Assert.NotEmpty(Renderers(mesh1));
        Assert.All(Renderers(two), r => Assert.False(r.Enabled));

        preview.SetWeapon(2);
        Assert.All(Renderers(mesh0).Concat(Renderers(mesh1)), r => Assert.False(r.Enabled));
        Assert.All(Renderers(two), r => Assert.True(r.Enabled));
        Assert.Equal(2, ShownWeapon(preview));

        preview.SetWeapon(13);
        Assert.Equal(13, ShownWeapon(preview));
        Assert.Equal(13, Store.GetInt(PrefsKeys.CurrentWeaponID));
        // The weapon objects themselves stay active, so their blades still answer.
        Assert.All(preview.Weapons, w => Assert.True(w.ActiveInHierarchy));
    }

    [Fact]
    public void The_skin_in_use_set_again_stays_shown_and_a_new_one_replaces_only_its_pair()
    {
        var preview = LoadMenu();

        // Skin 0 is already in use on a fresh store. Hiding the old pair after showing the new one
        // would leave nothing visible here.
        preview.SetSkin(0);
        Assert.Equal(0, ShownIndex(preview.Heads));

        preview.SetSkin(11);
        Assert.Equal(11, ShownIndex(preview.Heads));
        Assert.Equal(11, ShownIndex(preview.Bodies));
        Assert.Equal(11, Store.GetInt(PrefsKeys.CurrentSkinID));
    }

    [Fact]
    public void Setting_the_cart_twice_leaves_exactly_one_cart_model_once_the_frame_ends()
    {
        var preview = LoadMenu();

        // Both calls fall within one frame, so the second replaces a cart whose own predecessor
        // may still be waiting to be removed.
        preview.SetFloater(5);
        preview.SetFloater(8);
        Host.Step();

        Assert.StartsWith("Cart 8 ", CartName(preview), StringComparison.Ordinal);
        Assert.Equal(8, Store.GetInt(PrefsKeys.CurrentFloaterID));
    }

    [Fact]
    public void The_weapon_queries_answer_each_weapons_catalogue_row()
    {
        var preview = LoadMenu();

        for (var i = 0; i < Content.WeaponRows.Count; i++)
        {
            var row = Content.WeaponRows[i];
            Assert.Equal(
                (row.Damage, row.Price, row.Length, row.RotationSpeed),
                (preview.GetWeaponDamage(i), preview.GetWeaponPrice(i), preview.GetWeaponLenght(i), preview.GetRotationSpeed(i)));
        }
        // One entry for each catalogue row, so a weapon's number fits both lists.
        Assert.Equal(Content.WeaponRows.Count, preview.hideSwords!.swords.Count);
    }

    [Fact]
    public void The_round_dresses_the_player_in_the_stored_skin_and_cart_and_arms_it_with_the_stored_weapon()
    {
        // Three different numbers, so that a mix-up between the keys would show. They are stored
        // before the load because the round reads them as it starts.
        Store.SetInt(PrefsKeys.CurrentSkinID, 6);
        Store.SetInt(PrefsKeys.CurrentWeaponID, 9);
        Store.SetInt(PrefsKeys.CurrentFloaterID, 3);

        LoadArena();

        var player = Player!;
        var skin = player.GetComponent<PlayerSkin>()!;
        Assert.Equal(6, ShownIndex([.. skin.heads]));
        Assert.Equal(6, ShownIndex([.. skin.bodies]));
        var cart = Assert.Single(Children(skin.floaterParent!));
        Assert.StartsWith("Cart 3 ", cart.Name, StringComparison.Ordinal);
        var indicator = player.GetComponent<DamageIndicator>()!;
        // The indicator must hold the visible pair, head first and body second; a reference to
        // another skin would point at hidden meshes.
        Assert.Same(skin.heads[6].GetComponent<MeshRenderer>(), indicator.characterModels[0]);
        Assert.Same(skin.bodies[6].GetComponent<MeshRenderer>(), indicator.characterModels[1]);
        Assert.Equal(Content.Carts[3].HealPoints, player.maxHp);
        Assert.All(player.GetComponent<PlayerWeapon>()!.Swords, s => Assert.Equal(Content.WeaponRows[9].Id, s.id));
    }

    [Fact]
    public void What_the_menu_chose_is_what_the_next_round_uses()
    {
        Host.Load(SceneList.Menu);
        Host.Step();
        // Stored only after the menu has started: with no skin in use, the first start sets the
        // balance to 0 and an earlier 3000 would be lost.
        Store.SetInt(PrefsKeys.Coins, 3000);
        var shop = Scene.FindFirst<Shop>()!;
        shop.OpenShop("Skins");
        // Browsing starts at item 0 on this store, so the number of page turns is the number of
        // the item bought.
        shop.NextPage();
        shop.NextPage();
        shop.ConfirmOrBuy();              // skin 2
        shop.OpenShop("Weapons");
        shop.NextPage();
        shop.ConfirmOrBuy();              // weapon 1
        shop.OpenShop("Floaters");
        shop.NextPage();
        shop.ConfirmOrBuy();              // cart 1
        shop.NextPage();                  // browsing on to cart 2 does not count
        shop.CloseShop();

        Scene.FindObject("Play Button")!.GetComponent<Engine.UI.Button>()!.Click();
        Host.Step(2);

        var player = Player!;
        var skin = player.GetComponent<PlayerSkin>()!;
        Assert.Equal(2, ShownIndex([.. skin.heads]));
        Assert.StartsWith("Cart 1 ", Assert.Single(Children(skin.floaterParent!)).Name, StringComparison.Ordinal);
        Assert.Equal(Content.WeaponRows[1].Id, player.GetComponent<PlayerWeapon>()!.Swords[0].id);
        // The three purchases come to 1050 and leave 1950; cart 2 was only looked at and costs
        // nothing.
        Assert.Equal(3000 - 500 - 250 - 300, Store.GetInt(PrefsKeys.Coins));
    }
}
