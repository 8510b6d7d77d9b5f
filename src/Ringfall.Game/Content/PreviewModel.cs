using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>
/// The customisation preview and its model: every skin's head and body (hidden), the point the cart is cloned
/// under, and every weapon's preview blade beside the character (renderers off). The preview component shows
/// the ones in use when it starts.
/// </summary>
public static class PreviewModel
{
    public const string WeaponsName = "Preview Weapons";

    /// <param name="host">The shop's object: the preview and its blade holder go on it.</param>
    /// <param name="model">Where the model is built (the menu's turntable).</param>
    public static PlayerCustomizationMenu Build(Scene scene, GameContent content, GameObject host, GameObject model)
    {
        var preview = host.AddComponent<PlayerCustomizationMenu>();
        for (var i = 0; i < content.SkinLooks.Count; i++)
        {
            var body = CharacterLook.Body(scene, model, $"Body {i}", content.SkinLooks[i]);
            var head = CharacterLook.Head(scene, model, $"Head {i}", content.SkinLooks[i]);
            body.SetActive(false);
            head.SetActive(false);
            preview.Bodies.Add(body);
            preview.Heads.Add(head);
        }
        preview.floaterTransfrom = scene.CreateObject("Floater", model.Transform).Transform;

        var hideSwords = host.AddComponent<HideSwords>();
        preview.hideSwords = hideSwords;
        var weapons = scene.CreateObject(WeaponsName, model.Transform);
        // At the height of a ring in a round, pointing out to the character's right.
        weapons.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        weapons.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        for (var i = 0; i < content.WeaponModels.Count; i++)
        {
            var holder = scene.CreateObject($"Weapon {i}", weapons.Transform);
            var blade = content.WeaponModels[i].BuildPreview(holder, twoMeshes: i == PlayerCustomizationMenu.TwoMeshWeapon);
            preview.Weapons.Add(holder);
            hideSwords.swords.Add(blade);
        }
        return preview;
    }
}
