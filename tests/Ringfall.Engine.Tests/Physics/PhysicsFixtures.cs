/*
 * Extension methods that let the physics tests build a scene in a few chained calls. Place creates
 * and poses an object, the Add methods hang a collider on it and return that collider for further
 * tuning, and Arena combines the two into a walled floor. Nothing here steps the host, so a test
 * does that itself once its scene is set up.
 */
using System.Numerics;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>Small scenes built in code: volumes at a pose, a walled arena.</summary>
internal static class PhysicsFixtures
{
    public const float ArenaHalf = 20f;

    public static Scene Scene(this GameHost host) => host.Runtime.ActiveScene;

    /// <summary>
    /// Without a rotation or scale the object gets identity and one. The pose is written to the
    /// local properties, so with a parent it is relative to that parent.
    /// </summary>
    public static GameObject Place(this Scene scene, string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go;
    }

    public static BoxCollider AddBox(this GameObject go, Vector3 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static CapsuleCollider AddCapsule(this GameObject go, float radius, float height, bool trigger = false)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.isTrigger = trigger;
        return capsule;
    }

    public static CylinderCollider AddCylinder(this GameObject go, float radius, float height, bool trigger = false)
    {
        var cylinder = go.AddComponent<CylinderCollider>();
        cylinder.Radius = radius;
        cylinder.Height = height;
        cylinder.isTrigger = trigger;
        return cylinder;
    }

    public static SphereCollider AddSphere(this GameObject go, float radius, bool trigger = false)
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    public static T With<T>(this GameObject go) where T : Behaviour, new() => go.AddComponent<T>();

    /// <summary>A floor with its top at y = 0 spanning ±<paramref name="half"/>, walled on all four sides.</summary>
    public static void Arena(this Scene scene, float half = ArenaHalf, float wallHeight = 3f, float wallThickness = 1f)
    {
        // A box one unit high centred at -0.5 has its top at 0. The footprint reaches under the
        // walls: half 6 and thickness 1 give 14 by 14.
        scene.Place("floor", new Vector3(0f, -0.5f, 0f)).AddBox(new Vector3(2f * half + 2f * wallThickness, 1f, 2f * half + 2f * wallThickness));
        // Half a thickness further out puts the inner faces exactly at ±half: 6 + 0.5 = 6.5, less
        // 0.5, is 6.
        var offset = half + wallThickness * 0.5f;
        var y = wallHeight * 0.5f;
        // Walls run the full outer length, so they overlap at the corners and leave no gap.
        var length = 2f * half + 2f * wallThickness;
        scene.Place("wall east", new Vector3(offset, y, 0f)).AddBox(new Vector3(wallThickness, wallHeight, length));
        scene.Place("wall west", new Vector3(-offset, y, 0f)).AddBox(new Vector3(wallThickness, wallHeight, length));
        scene.Place("wall north", new Vector3(0f, y, offset)).AddBox(new Vector3(length, wallHeight, wallThickness));
        scene.Place("wall south", new Vector3(0f, y, -offset)).AddBox(new Vector3(length, wallHeight, wallThickness));
    }
}
