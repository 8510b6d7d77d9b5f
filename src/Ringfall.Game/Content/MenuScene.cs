using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Match;
using Ringfall.Game.Player;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Content;

/// <summary>
/// The menu: the player's preview turning slowly on its stage, the main panel (play, the three shop doors with
/// their badges) and the shop panel; the catalogue that prices the preview's blades, the cart list, the reporter
/// and the start-up of the outside services.
/// </summary>
public static class MenuScene
{
    public const float TurnDegreesPerSecond = 25f;

    public static void Build(Scene scene, GameServices services)
    {
        var content = services.Content;
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 3.2f, -7.5f);
        cam.Transform.LookAt(new Vector3(0, 1.1f, 0));
        var camera = cam.AddComponent<Camera>();
        // On a narrow window the character on its stage keeps to the middle, between the doors and the loadout card.
        cam.AddComponent<CameraWidthFit>().FieldOfView = camera.FieldOfView;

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
        content.AuthorCatalogue(scene.CreateObject("Weapon Catalogue").AddComponent<WeaponsStats>());

        var menu = scene.CreateObject("Menu");
        menu.AddComponent<FloatersData>().Floaters = [.. content.Carts];
        var reporter = SdkObjects.AddReporter(menu, services);
        SdkObjects.AddStartUp(scene, services);
        var chooseMap = menu.AddComponent<ChooseMap>();
        var renderScale = RenderScaleControl.AddSetting(menu);

        var showcase = scene.CreateObject("Showcase");
        showcase.Transform.Position = new Vector3(0, 0.2f, 0);
        showcase.Transform.EulerAngles = new Vector3(0, 150, 0);
        showcase.AddComponent<Turntable>().DegreesPerSecond = TurnDegreesPerSecond;

        var host = scene.CreateObject("Shop");
        var shop = host.AddComponent<Shop>();
        shop.skinsData = [.. content.Skins];
        shop.handlerSDK = reporter;
        shop.checkIfNewWeaponsAvaliableInStart = true;
        PreviewModel.Build(scene, content, host, showcase);

        MenuScreen.Build(scene, content, shop, chooseMap, renderScale);
        MenuExtras.Build(scene, menu, renderScale, shop);
        if (shop.mainPanel is { } main)
        {
            SaveNotice.Add(scene, main.Transform);
        }
    }
}
