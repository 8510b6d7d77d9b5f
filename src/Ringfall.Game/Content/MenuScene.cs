using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Content;

/// <summary>The menu: the player's character on its cart, blades spinning round it, the title and a play button.</summary>
public static class MenuScene
{
    public static void Build(Scene scene, GameServices services)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 3.2f, -7.5f);
        cam.Transform.LookAt(new Vector3(0, 1.1f, 0));
        cam.AddComponent<Camera>();

        var floor = scene.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(40, 0.2f, 40);
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent<MeshRenderer>().Material = new Material("floor", new Color(58, 90, 120));

        var stage = scene.CreateObject("Stage");
        stage.Transform.Position = new Vector3(0, 0.1f, 0);
        var plinth = stage.AddComponent<MeshRenderer>();
        plinth.Shape = PrimitiveShape.Cylinder;
        plinth.Size = new Vector3(4.5f, 0.2f, 4.5f);
        plinth.Material = new Material("stage", new Color(72, 112, 150));
        services.Content.AuthorCatalogue(scene.CreateObject("Weapon Catalogue").AddComponent<WeaponsStats>());
        BuildShowcase(scene, services.Content);

        var menu = scene.CreateObject("Menu");
        var chooseMap = menu.AddComponent<ChooseMap>();
        var renderScale = RenderScaleControl.AddSetting(menu);

        var canvas = UiKit.ScreenCanvas(scene, "Menu Canvas");
        UiKit.Label(scene, "Title", canvas.Transform, new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(800, 120), "RINGFALL", 96);
        UiKit.Button(scene, "Play Button", canvas.Transform, new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(320, 90), "PLAY",
            chooseMap.Play);
        RenderScaleControl.Build(scene, canvas.Transform, renderScale);
    }

    /// <summary>The stored skin and cart on a turntable, with a ring of four blades of the stored weapon.</summary>
    private static void BuildShowcase(Scene scene, GameContent content)
    {
        var settings = scene.Runtime.Settings;
        var showcase = scene.CreateObject("Showcase");
        showcase.Transform.Position = new Vector3(0, 0.2f, 0);
        showcase.Transform.EulerAngles = new Vector3(0, 200, 0);
        showcase.AddComponent<Turntable>().DegreesPerSecond = 25f;

        var carts = content.Carts;
        if (carts.Count > 0 && carts[Math.Clamp(settings.GetInt(PrefsKeys.CurrentFloaterID), 0, carts.Count - 1)].MeshPrefab is { } cart)
        {
            scene.Instantiate(cart, showcase.Transform);
        }
        if (content.Skins.Count > 0)
        {
            var skin = content.Skins[Math.Clamp(settings.GetInt(PrefsKeys.CurrentSkinID), 0, content.Skins.Count - 1)];
            CharacterLook.Body(scene, showcase, "Body", skin.BodyColor);
            CharacterLook.Head(scene, showcase, "Head", skin.HeadColor);
        }

        // The stored weapon's four blades, spinning at its catalogue rate.
        var weapon = Math.Clamp(settings.GetInt(PrefsKeys.CurrentWeaponID), 0, content.WeaponTemplates.Count - 1);
        var ring = scene.CreateObject("Blade Ring");
        ring.Transform.Position = new Vector3(0, 1.0f, 0);
        ring.AddComponent<Turntable>().DegreesPerSecond = content.WeaponRows[weapon].RotationSpeed;
        for (var i = 0; i < Weapons.Weapons.HolderCount; i++)
        {
            var holder = scene.Instantiate(content.WeaponTemplates[weapon], ring.Transform);
            holder.Transform.LocalEulerAngles = new Vector3(0, i * 90, 0);
            // Shown as the player would wield them, so the figures are the catalogue's own.
            holder.GetComponentInChildren<Sword>()!.isPlayer = true;
        }
    }
}
