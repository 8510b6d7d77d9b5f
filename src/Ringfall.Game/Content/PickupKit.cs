/*
 * Turns the rows of pickups.json into templates for bonuses, sparkles and debris. The constructor
 * checks the kinds against a table in code, stores a thrown and a lying template for each, and
 * then resolves the bonus list, coin and heart by name, so bad names fail at load. The Build
 * methods are the templates' callbacks: they fill the root they are given, reading the file's
 * values and the kit's properties when they run. EquipDrops hands the resolved thrown templates to
 * a combatant.
 */
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Content;

/// <summary>
/// The pick-up templates, from pickups.json: every bonus kind twice (thrown, with a body that falls and
/// slides, and lying, with none), the bonus list, the pick sparkle and the debris of broken boxes and obstacles.
/// </summary>
public sealed class PickupKit
{
    public const float PickRadius = 0.6f;
    public const float MeshHeight = 0.55f;
    /// <summary>
    /// Edge of the cube that a thrown bonus rests and slides on, apart from the larger sphere that
    /// picks it up.
    /// </summary>
    public const float DropShell = 0.36f;
    public const float PieceMass = 0.5f;

    /// <summary>
    /// Maps a kind's name to the component that gives it its behaviour. Lookup is case-sensitive,
    /// and a new kind needs both an entry here and a look row in the file.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject, Bonus>> s_kinds = new()
    {
        ["AdditionalWeapon"] = static go => go.AddComponent<B_AdditionalWeapon>(),
        ["WeaponSize"] = static go => go.AddComponent<B_WeaponSize>(),
        ["SpeedBooster"] = static go => go.AddComponent<B_SpeedBooster>(),
        ["Heal"] = static go => go.AddComponent<B_Heal>(),
        ["Coin"] = static go => go.AddComponent<B_Coin>(),
    };

    /// <summary>
    /// Holds just the kinds that have a look row, so it can be smaller than s_kinds. A second row
    /// for the same kind replaces the first.
    /// </summary>
    private readonly Dictionary<string, (Template Thrown, Template Lying)> _kinds = [];

    public static IEnumerable<string> KnownKinds => s_kinds.Keys;

    /// <summary>
    /// Asks the table in code, not the file: a kind can be known here and still make Thrown or
    /// Lying throw for want of a look.
    /// </summary>
    public static bool IsKnownKind(string kind) => s_kinds.ContainsKey(kind);

    public PickupKit(PickupsFile file)
    {
        File = file;
        foreach (var look in file.Kinds)
        {
            if (!s_kinds.ContainsKey(look.Kind))
            {
                throw new InvalidDataException($"pickups.json: no bonus kind '{look.Kind}'.");
            }
            _kinds[look.Kind] = (
                new Template($"Bonus {look.Kind}", root => BuildBonus(root, look, thrown: true)),
                new Template($"Bonus {look.Kind} (lying)", root => BuildBonus(root, look, thrown: false)));
        }
        // Thrown reads _kinds, so these lookups must follow the loop. The list keeps the file's
        // order and repeats.
        Bonuses = new Bonuses { bonuses = [.. file.Bonuses.Select(Thrown)] };
        Coin = Thrown(file.Coin);
        Heal = Thrown(file.Heal);
        // BuildBonus reads PickEffect when it runs, so no bonus may be built before this is set.
        PickEffect = new Template("Pick Sparkle", BuildPickEffect);
        var boxColor = Color.FromHex(file.BoxColor);
        BrokenBox = Debris("Broken Box", new Vector3(file.BoxSize), boxColor);
    }

    public PickupsFile File { get; }

    /// <summary>The bonus list that deaths and broken boxes draw from.</summary>
    public Bonuses Bonuses { get; }
    public Template Coin { get; }
    public Template Heal { get; }
    public Template PickEffect { get; }
    public Template BrokenBox { get; }

    public Template Thrown(string kind) => Kind(kind).Thrown;

    public Template Lying(string kind) => Kind(kind).Lying;

    /// <summary>Debris of an object of <paramref name="size"/>: eight pieces blown apart, gone after a while.</summary>
    public Template Debris(string name, Vector3 size, Color color) => new(name, root => BuildDebris(root, size, color));

    /// <summary>Gives a combatant's root its death drops, thrown from a spawner at its feet.</summary>
    public void EquipDrops(Scene scene, GameObject root)
    {
        // Combatants are given the kit's own bonus list, so a change to it through one would reach
        // the others. The spawner is a child of the root and moves with it.
        var drops = root.AddComponent<BonusesAfterDestroy>();
        drops.bonuses = Bonuses.bonuses;
        drops.coin = Coin;
        drops.heal = Heal;
        drops.spawner = scene.CreateObject("Drop Spawner", root.Transform);
    }

    private (Template Thrown, Template Lying) Kind(string kind) =>
        _kinds.TryGetValue(kind, out var t) ? t : throw new InvalidDataException($"pickups.json: the kind '{kind}' has no look.");

    private void BuildBonus(GameObject root, BonusLookRow look, bool thrown)
    {
        var scene = root.Scene;
        var bonus = s_kinds[look.Kind](root);
        bonus.particlesEffect = PickEffect;
        // The trigger sphere is centred on the mesh: with radius 0.6 at height 0.55 it reaches
        // from 0.05 below the root to 1.15 above it.
        var pick = root.AddComponent<SphereCollider>();
        pick.isTrigger = true;
        pick.Radius = PickRadius;
        pick.Center = new Vector3(0, MeshHeight, 0);

        // The tilt goes on the inner shape, not on this holder, so whatever turns bonus.mesh
        // leaves the tilt intact.
        var mesh = scene.CreateObject("Mesh", root.Transform);
        mesh.Transform.LocalPosition = new Vector3(0, MeshHeight, 0);
        var shape = CharacterLook.Part(scene, mesh, look.Kind, ShapeNames.Parse(look.Shape),
            Vector3.Zero, GameContent.ToVector(look.Size), Color.FromHex(look.Color));
        shape.Transform.LocalRotation = Rotations.FromEuler(look.Tilt, 0, 0);
        bonus.mesh = mesh;

        if (thrown)
        {
            var body = root.AddComponent<Rigidbody>();
            body.Mass = File.DropMass;
            var shell = root.AddComponent<BoxCollider>();
            shell.Size = new Vector3(DropShell);
            // Raised by half its edge, the solid box spans 0 to 0.36 above the root, so the root
            // itself comes to rest at floor level.
            shell.Center = new Vector3(0, DropShell / 2, 0);
        }
    }

    private static void BuildPickEffect(GameObject root)
    {
        var sparkle = root.AddComponent<ParticleSystem>();
        sparkle.Burst = 20;
        sparkle.Speed = 3.5f;
        sparkle.Lifetime = 0.5f;
        sparkle.StartSize = 0.12f;
        sparkle.Color = new Color(255, 241, 118);
        sparkle.PlayOnStart = true;
        // Twice the particles' 0.5 lifetime, so the burst has ended before the object goes.
        root.AddComponent<DestoyDelay>().delay = 1f;
    }

    private void BuildDebris(GameObject root, Vector3 size, Color color)
    {
        var scene = root.Scene;
        var boom = root.AddComponent<DestroyedObjectBoom>();
        boom.explodeForce = File.ExplodeForce;
        boom.radius = File.ExplodeRadius;
        root.AddComponent<DestoyDelay>().delay = File.DebrisSeconds;
        var material = new Material("Debris", color);
        // Slightly smaller than a quarter each, so the pieces start apart rather than wedged together.
        var piece = size * 0.42f;
        // Two values on each of three axes give 2 × 2 × 2 = 8 pieces; the array's length must
        // match the loops below.
        var bodies = new Rigidbody[8];
        var n = 0;
        for (var x = -1; x <= 1; x += 2)
        {
            for (var y = -1; y <= 1; y += 2)
            {
                for (var z = -1; z <= 1; z += 2)
                {
                    var go = scene.CreateObject("Piece", root.Transform);
                    go.Layer = PhysicsLayers.Debris;
                    // Centres lie a quarter of the size from the middle. For a box of size 1 they
                    // are at ±0.25 and a piece is 0.42 wide, so it spans 0.04 to 0.46: a gap of
                    // 0.08 between neighbours, and nothing outside the old box.
                    go.Transform.LocalPosition = new Vector3(x, y, z) * size / 4;
                    var r = go.AddComponent<MeshRenderer>();
                    r.Size = piece;
                    r.Material = material;
                    r.CastsShadow = true;
                    go.AddComponent<BoxCollider>().Size = piece;
                    var body = go.AddComponent<Rigidbody>();
                    body.Mass = PieceMass;
                    bodies[n++] = body;
                }
            }
        }
        // Handed over once the array is full, so the boom never holds a half-filled one.
        boom.rigidbodies = bodies;
    }
}
