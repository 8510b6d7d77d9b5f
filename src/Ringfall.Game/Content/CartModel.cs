/*
 * Builds a cart's look under a given root, from one cart row. The constructor makes the deck and
 * fitting materials once, so repeated Build calls on one instance share them, and the wheel
 * material is shared by all carts. Build adds the deck to the root itself, wheels as children if
 * the row has them, then the fittings.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Content;

/// <summary>A cart's model from primitives: a deck in the cart's colour, longer for better carts, on four dark wheels unless it hovers or rolls on treads, with its fittings.</summary>
public sealed class CartModel
{
    private static readonly Material s_wheel = new("Cart Wheel", new Color(40, 40, 46));

    private readonly CartRow _row;
    private readonly Material _deck;
    private readonly Material[] _parts;

    public CartModel(CartRow row)
    {
        _row = row;
        _deck = new Material(row.Name, Color.FromHex(row.Color));
        _parts = ModelParts.Materials(row.Name, row.Parts ?? []);
    }

    public void Build(GameObject root)
    {
        var deck = root.AddComponent<MeshRenderer>();
        deck.Shape = PrimitiveShape.Box;
        // Centred at 0.35 and 0.3 thick, the deck spans heights 0.2 to 0.5.
        deck.Size = new Vector3(1.3f, 0.3f, _row.Length);
        deck.Offset = new Vector3(0, 0.35f, 0);
        deck.Material = _deck;
        deck.CastsShadow = true;

        var scene = root.Scene;
        if (_row.Wheels)
        {
            // Axles sit 0.3 in from each end: a length of 2 puts them at z = -0.7 and 0.7.
            var half = _row.Length / 2 - 0.3f;
            foreach (var (x, z) in new[] { (-0.65f, -half), (0.65f, -half), (-0.65f, half), (0.65f, half) })
            {
                var wheel = scene.CreateObject("Wheel", root.Transform);
                wheel.Transform.LocalPosition = new Vector3(x, 0.2f, z);
                // Lays the cylinder's axis along x; at 0.4 across and centred at 0.2, the wheel
                // touches the root's y = 0.
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                var r = wheel.AddComponent<MeshRenderer>();
                r.Shape = PrimitiveShape.Cylinder;
                r.Size = new Vector3(0.4f, 0.2f, 0.4f);
                r.Material = s_wheel;
            }
        }
        ModelParts.Build(root, _row.Parts ?? [], _parts, static _ => false);
    }
}
