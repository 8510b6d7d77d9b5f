/*
 * Assembles a playable arena in one pass, from the ground up to the enemies. The public Build
 * overload that takes an index picks a layout and passes it to the other, which does the work and
 * returns the round. The Round component ties the pieces together: the zone, reporter, player
 * movement and enemies are stored on it, and the HUD and result screen are built around it. Later
 * steps use what earlier ones return, so the order of calls matters. Static geometry comes from
 * BuildGround, whose obstacle colliders are chosen by AddSolid, which ArenaPickups also uses.
 */
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Analytics;
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Content;

/// <summary>An arena: the authored layout, the round with its systems, the player, the enemies, the HUD and the result screen.</summary>
public static class ArenaScene
{
    /// <summary>Far enough below the floor that no camera of the arena sees it, and too low to cast a shadow.</summary>
    public const float HiddenPreviewDepth = -60f;

    public static void Build(Scene scene, GameServices services, int index)
    {
        var arenas = services.Content.Arenas;
        // Indexes count from 1 and wrap round: with three arenas, 1 gives the first, 4 the first
        // again and 0 the last. Adding the count before the remainder keeps 0 from turning
        // negative; the result stays valid down to 1 minus the count.
        var layout = arenas[(index - 1 + arenas.Count) % arenas.Count];
        Build(scene, services, layout, layout.Enemies.Length, withPlayer: true);
    }

    /// <summary>Builds an arena with <paramref name="enemies"/> enemies at the layout's start points (repeated if fewer).</summary>
    public static Round Build(Scene scene, GameServices services, ArenaLayout layout, int enemies, bool withPlayer)
    {
        var content = services.Content;
        // The numbers one round shows are kept for that round; the next has heal points and damage of its own.
        NumberTexts.Forget();
        BuildGround(scene, layout);
        var zone = ArenaZone.Build(scene, layout);

        var systems = scene.CreateObject("Round");
        var round = systems.AddComponent<Round>();
        round.zone = zone;
        var floaters = systems.AddComponent<FloatersData>();
        floaters.Floaters = [.. content.Carts];
        // Made before the shop, which is given the same reporter.
        round.handlerSDK = SdkObjects.AddReporter(systems, services);
        var shop = BuildShop(scene, content, round.handlerSDK);
        SdkObjects.AddStartUp(scene, services);
        content.AuthorCatalogue(systems.AddComponent<WeaponsStats>());
        content.AuthorBalancer(systems.AddComponent<EnemyBalancer>(), layout);
        if (services.DevKeys)
        {
            systems.AddComponent<DebugKillKeys>();
        }
        var renderScale = RenderScaleControl.AddSetting(systems);
        var pause = PauseScreen.Build(scene, systems, renderScale);

        // The stick returned here is what the player's controls are attached to further down, so
        // the HUD has to come before the player.
        var stick = RoundScreen.BuildHud(scene, round, pause);
        RoundScreen.BuildResult(scene, round, shop);

        var kit = new CombatantKit(content);
        ArenaPickups.Build(scene, kit.Pickups, layout);
        // Worked out even when no player is wanted, since the camera is placed from it too.
        var start = GameContent.ToVector(layout.PlayerStarts[0]);
        PlayerStats? player = null;
        if (withPlayer)
        {
            player = CombatantBuilder.Player(scene, kit, start);
            // Relies on the round's game panel being set by now. The hearts display is given the
            // highest heal points among all carts, not those of the chosen one.
            HeartsHud.Build(scene, round.gamePanel!, player, content.CartRows.Max(c => c.HealPoints));
            round.playerMovement = player.GetComponent<Player.PlayerMovement>();
            PlayerControls.Attach(scene, player, stick, layout);
        }
        // Without a player the camera gets a null target but still stands at the start point plus
        // its offset.
        ArenaCamera.Build(scene, player?.GameObject, start);
        for (var i = 0; i < enemies; i++)
        {
            // Places are reused in order: five enemies on two places take 0, 1, 0, 1, 0. At least
            // one place is needed if any enemy is asked for.
            var at = GameContent.ToVector(layout.Enemies[i % layout.Enemies.Length]);
            var enemy = CombatantBuilder.Enemy(scene, kit, at, i + 1);
            round.Enemies.Add(enemy.GameObject);
        }
        return round;
    }

    /// <summary>
    /// The shop the round's end tells about the new balance, with its preview, whose blades price the next
    /// weapon. Nobody shops here, so the preview's model stands out of sight under the floor.
    /// </summary>
    private static Shop BuildShop(Scene scene, GameContent content, HandlerSDK reporter)
    {
        var host = scene.CreateObject("Shop");
        var shop = host.AddComponent<Shop>();
        shop.skinsData = [.. content.Skins];
        shop.handlerSDK = reporter;
        var model = scene.CreateObject("Shop Preview");
        model.Transform.Position = new Vector3(0, HiddenPreviewDepth, 0);
        PreviewModel.Build(scene, content, host, model);
        return shop;
    }

    /// <summary>
    /// The floor's centre lies at -0.25 with a thickness of 0.5, so its top is at y = 0, the level
    /// the other heights are measured from.
    /// </summary>
    private static void BuildGround(Scene scene, ArenaLayout layout)
    {
        var size = layout.Size;
        var floorColor = Color.FromHex(layout.Floor);
        var wallColor = Color.FromHex(layout.Wall);
        Box(scene, "Floor", new Vector3(0, -0.25f, 0), new Vector3(size, 0.5f, size), floorColor);
        var half = size / 2;
        // Outer walls are centred on the floor's edge and 1 thick, so they reach half a unit
        // inwards: a size of 40 leaves 39 between them. The extra 1 in length closes the corners,
        // and a centre of 0.75 rests the 1.5 height on the floor.
        Box(scene, "Wall N", new Vector3(0, 0.75f, half), new Vector3(size + 1, 1.5f, 1), wallColor);
        Box(scene, "Wall S", new Vector3(0, 0.75f, -half), new Vector3(size + 1, 1.5f, 1), wallColor);
        Box(scene, "Wall E", new Vector3(half, 0.75f, 0), new Vector3(1, 1.5f, size + 1), wallColor);
        Box(scene, "Wall W", new Vector3(-half, 0.75f, 0), new Vector3(1, 1.5f, size + 1), wallColor);
        if (layout.Pattern is { } pattern)
        {
            ArenaFloor.Build(scene, size, pattern);
        }
        var w = 0;
        foreach (var wall in layout.Walls ?? [])
        {
            Box(scene, $"Inner Wall {++w}", GameContent.ToVector(wall.Position), GameContent.ToVector(wall.Size), wallColor);
        }

        var obstacleColor = Color.FromHex(layout.Obstacle);
        var n = 0;
        foreach (var o in layout.Obstacles)
        {
            var go = scene.CreateObject($"Obstacle {++n}");
            go.Layer = PhysicsLayers.Arena;
            go.Transform.Position = GameContent.ToVector(o.Position);
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = ShapeNames.Parse(o.Shape);
            r.Size = GameContent.ToVector(o.Size);
            r.Material = new Material(go.Name, obstacleColor);
            r.CastsShadow = true;
            AddSolid(go, r.Shape, r.Size);
        }
    }

    /// <summary>
    /// Sizes the object through its scale and leaves renderer and collider at their own defaults,
    /// so both follow the one value. Obstacles instead keep their scale and set the size on each
    /// component.
    /// </summary>
    private static void Box(Scene scene, string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = scene.CreateObject(name);
        go.Layer = PhysicsLayers.Arena;
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Material = new Material(name, color);
        go.AddComponent<BoxCollider>();
    }

    /// <summary>A static collider matching an obstacle's visible shape (cones stand on a cylinder of their base).</summary>
    internal static void AddSolid(GameObject go, PrimitiveShape shape, Vector3 size)
    {
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                // The longest side decides, so a size of (1, 3, 2) gives a radius of 1.5.
                go.AddComponent<SphereCollider>().Radius = Math.Max(size.X, Math.Max(size.Y, size.Z)) / 2;
                break;
            // The wider of x and z sets the radius: (2, 3, 1) becomes radius 1 and height 3. For a
            // cone this is solid beyond the visible slope near the tip.
            case PrimitiveShape.Cylinder or PrimitiveShape.Cone:
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = Math.Max(size.X, size.Z) / 2;
                cylinder.Height = size.Y;
                break;
            case PrimitiveShape.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = Math.Max(size.X, size.Z) / 2;
                capsule.Height = size.Y;
                break;
            // Boxes and any shape not named above get a box of the full size.
            default:
                go.AddComponent<BoxCollider>().Size = size;
                break;
        }
    }
}
