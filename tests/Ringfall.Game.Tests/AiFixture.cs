using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Ai;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Tests;

/// <summary>A bare scene for the targeting: a safe zone volume, one targeting component with its detection sphere, and helpers for candidates.</summary>
internal static class AiFixture
{
    public const float Range = 5f;

    /// <summary>A safe zone whose volume is the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SafeZone SafeZoneBox(Scene scene, Vector3 min, Vector3 max)
    {
        var go = scene.CreateObject("Safe Zone");
        go.Transform.Position = (min + max) / 2;
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.Size = max - min;
        var zone = go.AddComponent<SafeZone>();
        zone.meshVolume = volume;
        return zone;
    }

    public static EnemyTargetSetter Setter(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("Detection Range");
        go.Layer = PhysicsLayers.Detection;
        go.Transform.Position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.Radius = Range;
        return go.AddComponent<EnemyTargetSetter>();
    }

    public static GameObject BoxAt(Scene scene, Vector3 at, string name = "Box")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        go.AddComponent<Box>();
        return go;
    }

    public static GameObject BonusAt(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("Bonus");
        go.Transform.Position = at;
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.Radius = 0.4f;
        go.AddComponent<Bonus>();
        return go;
    }
}
