using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>A cart's model from primitives: a deck in the cart's colour on four dark wheels, longer for better carts.</summary>
public static class CartModel
{
    private static readonly Material s_wheel = new("Cart Wheel", new Color(40, 40, 46));

    public static void Build(GameObject root, Color color, float length)
    {
        var deck = root.AddComponent<MeshRenderer>();
        deck.Shape = PrimitiveShape.Box;
        deck.Size = new Vector3(1.3f, 0.3f, length);
        deck.Offset = new Vector3(0, 0.35f, 0);
        deck.Material = new Material(root.Name, color);
        deck.CastsShadow = true;

        var scene = root.Scene;
        var half = length / 2 - 0.3f;
        foreach (var (x, z) in new[] { (-0.65f, -half), (0.65f, -half), (-0.65f, half), (0.65f, half) })
        {
            var wheel = scene.CreateObject("Wheel", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.2f, z);
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var r = wheel.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cylinder;
            r.Size = new Vector3(0.4f, 0.2f, 0.4f);
            r.Material = s_wheel;
        }
    }
}
