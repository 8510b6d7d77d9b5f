using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Pickups;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Content;

/// <summary>
/// Builds a weapon template: a blade holder whose first child is the blade (its parts, its trigger volume and the
/// <see cref="Sword"/> with the kind id), then an arm from the hub to the blade and the spacer that bridges the gap
/// when length bonuses push the blade out. The holder's −x axis points away from the hub.
/// </summary>
public sealed class WeaponModel
{
    public const string BladeName = "Blade";
    public const string SpacerName = "Spacer";

    /// <summary>The arm starts just outside the character's body.</summary>
    public const float HubRadius = 0.45f;

    /// <summary>Tall enough to meet a body wherever the ring's height puts it.</summary>
    public const float VolumeHeight = 0.6f;

    private static readonly Material s_arm = new("Blade Arm", new Color(84, 110, 122));
    private static readonly Material s_spacer = new("Blade Spacer", new Color(176, 190, 197));

    private readonly WeaponRow _row;
    private readonly Material[] _materials;

    public WeaponModel(WeaponRow row, Bonuses? bonuses = null)
    {
        _row = row;
        Bonuses = bonuses;
        _materials = ModelParts.Materials(row.Name, row.Parts);
    }

    /// <summary>What a blade of this weapon may drop from a broken box.</summary>
    public Bonuses? Bonuses { get; set; }

    /// <summary>Where the blade's end towards the hub sits when no length bonus has been taken.</summary>
    public float InnerEnd => _row.Offset - _row.Length / 2;

    public void Build(GameObject holder)
    {
        var scene = holder.Scene;
        var blade = scene.CreateObject(BladeName, holder.Transform);
        blade.Layer = PhysicsLayers.Blade;
        blade.Transform.LocalPosition = new Vector3(-_row.Offset, 0, 0);
        BuildParts(blade);
        // An upright disc: it reads the same however the holder is turned, even in a mirrored ring.
        var volume = blade.AddComponent<CylinderCollider>();
        volume.isTrigger = true;
        volume.Radius = _row.Length / 2;
        volume.Height = VolumeHeight;

        var armLength = InnerEnd - HubRadius;
        if (armLength > 0)
        {
            var arm = scene.CreateObject("Arm", holder.Transform);
            arm.Transform.LocalPosition = new Vector3(-(HubRadius + InnerEnd) / 2, 0, 0);
            var r = arm.AddComponent<MeshRenderer>();
            r.Size = new Vector3(armLength, 0.07f, 0.07f);
            r.Material = s_arm;
        }

        // Grows along its own y, turned to run outwards from the arm's end; hidden (scale 0) until the ring sizes it.
        var spacer = scene.CreateObject(SpacerName, holder.Transform);
        spacer.Transform.LocalPosition = new Vector3(-InnerEnd, 0, 0);
        spacer.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        spacer.Transform.LocalScale = Vector3.Zero;
        var spacerMesh = spacer.AddComponent<MeshRenderer>();
        spacerMesh.Size = new Vector3(0.5f, 1f, 0.5f);
        spacerMesh.Offset = new Vector3(0, 0.5f, 0);
        spacerMesh.Material = s_spacer;

        var sword = blade.AddComponent<Sword>();
        sword.id = _row.Id;
        sword.SwaperSizeMultipler = _row.SpacerMultipler;
        sword.spacer = spacer;
        sword.bonuses = Bonuses;
    }

    /// <summary>
    /// A shop preview of this weapon under <paramref name="holder"/>: child 0 is the blade with its
    /// <see cref="Sword"/> (which copies the catalogue row, as the player would wield it) and the blade's meshes,
    /// its parts and the arm, all switched off. With <paramref name="twoMeshes"/> the parts and the arm are two
    /// meshes of their own, children 0 and 1 of the blade. No trigger volume: a preview touches nothing.
    /// </summary>
    /// <returns>The blade.</returns>
    public GameObject BuildPreview(GameObject holder, bool twoMeshes)
    {
        var scene = holder.Scene;
        var blade = scene.CreateObject(BladeName, holder.Transform);
        blade.Transform.LocalPosition = new Vector3(-_row.Offset, 0, 0);
        var parts = blade;
        var armOn = blade;
        if (twoMeshes)
        {
            parts = scene.CreateObject("Mesh 0", blade.Transform);
            armOn = scene.CreateObject("Mesh 1", blade.Transform);
        }
        BuildParts(parts);
        var armLength = InnerEnd - HubRadius;
        if (armLength > 0)
        {
            // Placed from the blade, which sits at the kind's offset: the arm still runs from the hub to the blade.
            var arm = scene.CreateObject("Arm", armOn.Transform);
            arm.Transform.LocalPosition = new Vector3(_row.Offset - (HubRadius + InnerEnd) / 2, 0, 0);
            var r = arm.AddComponent<MeshRenderer>();
            r.Size = new Vector3(armLength, 0.07f, 0.07f);
            r.Material = s_arm;
        }
        foreach (var r in blade.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Enabled = false;
        }
        var sword = blade.AddComponent<Sword>();
        sword.id = _row.Id;
        sword.isPlayer = true;
        return blade;
    }

    private void BuildParts(GameObject blade) => ModelParts.Build(blade, _row.Parts, _materials, static i => i == 0);
}
