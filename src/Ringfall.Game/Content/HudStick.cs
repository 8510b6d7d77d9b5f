using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Player;

namespace Ringfall.Game.Content;

/// <summary>
/// The in-round stick: a press anywhere in the lower two thirds of the screen brings its ring under the pointer;
/// at rest it waits bottom left, where keys and a gamepad move its handle. The looker for the player's facing
/// sits on the ring's centre and faces the handle; both are laid out at their pixel positions in the plane z = 0.
/// </summary>
public static class HudStick
{
    public const string AreaName = "Joystick";
    public const string LookerName = "Joystick Looker";
    public static readonly Vector2 BaseSize = new(210, 210);
    public static readonly Vector2 HandleSize = new(90, 90);

    public static Joystick Build(Scene scene, Transform panel)
    {
        var area = UiKit.Rect(scene, AreaName, panel, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        area.AnchorMin = new Vector2(0, 1f / 3f);
        area.AnchorMax = Vector2.One;
        var stick = area.GameObject.AddComponent<Joystick>();

        // A dark fill with a light rim, and a light handle with a dark rim: one of each shows on any floor.
        var ring = UiKit.Image(scene, "Joystick Base", area.Transform, new Vector2(0, 1), new Vector2(50, -40), BaseSize,
            new Color(20, 24, 38, 55));
        ring.Roundness = 1f;
        ring.Outline = new Color(255, 255, 255, 130);
        ring.BlocksPointer = false;
        stick.Base = ring.Rect;

        var handle = UiKit.Image(scene, "Joystick Handle", ring.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, HandleSize,
            new Color(255, 255, 255, 175));
        handle.Roundness = 1f;
        handle.Outline = new Color(20, 24, 38, 110);
        handle.BlocksPointer = false;
        stick.Handle = handle.Rect;

        // Laid out exactly as the handle at rest, so a stick at rest leaves the looker with nothing to face, and a
        // sibling of the handle, so turning the looker never moves what it looks at.
        var looker = UiKit.Rect(scene, LookerName, ring.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, HandleSize);
        looker.GameObject.AddComponent<JoystickLooker>().target = handle.GameObject;
        return stick;
    }
}
