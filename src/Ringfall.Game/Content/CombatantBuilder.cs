using System.Numerics;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Ai;
using Ringfall.Game.Combatants;
using Ringfall.Game.Player;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Content;

/// <summary>
/// Builds a combatant: the root with its state, feedback and blade ring, a "Body" child for the body volume,
/// the "Mesh" with the cart point and a slot for every skin's head and body, the effects, the world-space stats
/// canvas and the ring group (which the ring detaches when it is created). Only the skin a combatant shows is
/// built into its slots: the player's stored one at once, an enemy's when its look draws one.
/// </summary>
public static class CombatantBuilder
{
    public const string BodyName = "Body";

    /// <summary>Where the stats canvas stands, above the root: clear of the head and what a skin wears on it.</summary>
    public const float CanvasHeight = 2.6f;

    public const float BodyRadius = 0.7f;
    public const float BodyHeight = 2.2f;
    public const string RingGroupName = "Weapons Group";

    /// <summary>Radius of an enemy's detection range: about a third of an arena across, so enemies soon find each other.</summary>
    public const float DetectionRadius = 8f;

    /// <summary>A dark rim for text over the floor, which may be as light as the text.</summary>
    public static readonly Color TextRim = new(16, 18, 28, 235);

    private const float PlateWidth = 170f;
    private const float BarRowHeight = 28f;
    private const float NameHeight = 20f;

    /// <summary>The player, dressed by its <see cref="PlayerSkin"/> in the stored skin and cart when it starts.</summary>
    public static PlayerStats Player(Scene scene, CombatantKit kit, Vector3 position)
    {
        var root = scene.CreateObject("Player");
        root.Layer = PhysicsLayers.Player;
        root.Transform.Position = position;
        var stats = root.AddComponent<PlayerStats>();
        var (floaterParent, heads, bodies) = BuildCommon(scene, kit, root, stats, new Color(82, 183, 136));
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = BodyRadius;
        controller.Height = BodyHeight;
        controller.Center = new Vector3(0, BodyHeight / 2, 0);
        root.AddComponent<PlayerMovement>();
        var skin = root.AddComponent<PlayerSkin>();
        skin.heads = heads;
        skin.bodies = bodies;
        skin.floaterParent = floaterParent.Transform;
        skin.Dress = i => Dress(kit, heads, bodies, i);
        BuildRing<PlayerWeapon>(scene, kit, root);
        return stats;
    }

    public static EnemyStats Enemy(Scene scene, CombatantKit kit, Vector3 position, int number)
    {
        var root = scene.CreateObject($"Enemy {number}");
        root.Layer = PhysicsLayers.Enemy;
        root.Transform.Position = position;
        // Facing the arena's centre reads better than all facing one way.
        root.Transform.LookAt(new Vector3(0, position.Y, 0));
        var stats = root.AddComponent<EnemyStats>();
        stats.enemyNickNames = kit.Content.NickNames;
        var (floaterParent, heads, bodies) = BuildCommon(scene, kit, root, stats, new Color(239, 83, 80));
        stats.floaterParent = floaterParent;

        var skin = root.AddComponent<EnemySkin>();
        skin.heads = heads;
        skin.bodies = bodies;
        skin.Dress = i => Dress(kit, heads, bodies, i);

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = BodyRadius;
        root.AddComponent<PathSearcher>();
        root.AddComponent<NavPathAgent>();

        var range = scene.CreateObject("Detection Range", root.Transform);
        range.Layer = PhysicsLayers.Detection;
        var detection = range.AddComponent<SphereCollider>();
        detection.isTrigger = true;
        detection.Radius = DetectionRadius;
        stats.targetSetter = range.AddComponent<EnemyTargetSetter>();
        stats.targetSetter.pathAgent = agent;

        // The root's own volume, the one blades and bonuses meet as the combatant and other enemies detect (the player's is its controller).
        var own = root.AddComponent<CapsuleCollider>();
        own.isTrigger = true;
        own.Radius = BodyRadius;
        own.Height = BodyHeight;
        own.Center = new Vector3(0, BodyHeight / 2, 0);
        BuildRing<EnemyWeapon>(scene, kit, root);

        stats.nickNameText = UiKit.Label(scene, "Nickname", stats.StatsCanvas!.Transform, new Vector2(0.5f, 0f), Vector2.Zero,
            new Vector2(PlateWidth, NameHeight), "", 16);
        stats.nickNameText.Outline = TextRim;
        stats.nickNameText.Shadow = false;
        stats.nickNameText.Bold = true;
        return stats;
    }

    private static (GameObject FloaterParent, GameObject[] Heads, GameObject[] Bodies) BuildCommon(
        Scene scene, CombatantKit kit, GameObject root, Stats stats, Color barColor)
    {
        var indicator = root.AddComponent<DamageIndicator>();
        indicator.HitMaterial = kit.HitMaterial;
        var particles = root.AddComponent<ParticlesManager>();
        particles.upgradeParticles = Effect(scene, root, "Upgrade Particles", new Color(255, 213, 79));
        particles.healParticles = Effect(scene, root, "Heal Particles", new Color(105, 240, 174));
        particles.damageParticles = Effect(scene, root, "Damage Particles", new Color(255, 82, 82));
        particles.deathParticlesGameobject = kit.DeathEffect;

        kit.Pickups.EquipDrops(scene, root);

        var body = scene.CreateObject(BodyName, root.Transform);
        body.Layer = PhysicsLayers.Body;
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var volume = body.AddComponent<CapsuleCollider>();
        volume.isTrigger = true;
        volume.Radius = BodyRadius;
        volume.Height = BodyHeight;
        if (stats is PlayerStats)
        {
            body.AddComponent<PlayerHitCollider>();
        }
        else
        {
            body.AddComponent<EnemyHitCollider>();
        }

        var mesh = scene.CreateObject("Mesh", root.Transform);
        var floaterParent = scene.CreateObject("Floater", mesh.Transform);
        var skins = kit.Content.SkinLooks;
        var heads = new GameObject[skins.Count];
        var bodies = new GameObject[skins.Count];
        for (var i = 0; i < skins.Count; i++)
        {
            // Every variant has its hidden slot; the combatant's look dresses and shows one pair.
            bodies[i] = CharacterLook.BodySlot(scene, mesh, $"Body {i}");
            heads[i] = CharacterLook.HeadSlot(scene, mesh, $"Head {i}");
            bodies[i].SetActive(false);
            heads[i].SetActive(false);
        }

        BuildStatsCanvas(scene, kit, root, stats, barColor);
        return (floaterParent, heads, bodies);
    }

    /// <summary>Builds skin <paramref name="index"/> into its slots, once.</summary>
    private static void Dress(CombatantKit kit, GameObject[] heads, GameObject[] bodies, int index)
    {
        if (bodies[index].GetComponent<MeshRenderer>() is not null)
        {
            return;
        }
        var look = kit.Content.SkinLooks[index];
        CharacterLook.DressBody(bodies[index], look);
        CharacterLook.DressHead(heads[index], look);
    }

    /// <summary>The ring on the root and its group as a child, unturned so the holders it clones come out evenly spaced.</summary>
    private static void BuildRing<TRing>(Scene scene, CombatantKit kit, GameObject root) where TRing : Weapons.Weapons, new()
    {
        var group = scene.CreateObject(RingGroupName, root.Transform);
        group.Transform.LocalPosition = WeaponsFollow.Lift;
        group.Transform.Rotation = System.Numerics.Quaternion.Identity;
        group.AddComponent<WeaponsFollow>();
        group.AddComponent<WeaponsGroup>();
        var ring = root.AddComponent<TRing>();
        ring.weaponsPrefabs = [.. kit.Content.WeaponTemplates];
        ring.weponsGroup = group;
    }

    private static ParticleSystem Effect(Scene scene, GameObject root, string name, Color color)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.Color = color;
        p.Burst = 18;
        p.Lifetime = 0.7f;
        return p;
    }

    /// <summary>
    /// The plate over a combatant: the level badge and the heal bar in a row, an enemy's nickname above them, the
    /// damage numbers rising from its top. The canvas stands on its point, so the plate never covers its own head.
    /// </summary>
    private static void BuildStatsCanvas(Scene scene, CombatantKit kit, GameObject root, Stats stats, Color barColor)
    {
        var go = scene.CreateObject("Stats Canvas", root.Transform);
        go.Transform.LocalPosition = new Vector3(0, CanvasHeight, 0);
        var canvas = go.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.Size = new Vector2(PlateWidth, stats is EnemyStats ? NameHeight + BarRowHeight : BarRowHeight);
        canvas.Pivot = new Vector2(0.5f, 1f);
        canvas.KeepsPlace = stats is PlayerStats;
        go.AddComponent<UIRect>().Fill();
        stats.StatsCanvas = go;

        var bottom = new Vector2(0.5f, 1f);
        var slider = UiKit.Rect(scene, "Heal Bar", go.Transform, bottom, new Vector2(16, -5), new Vector2(136, 18))
            .GameObject.AddComponent<Slider>();
        slider.Color = new Color(25, 28, 40, 220);
        slider.FillColor = barColor;
        stats.healPointsSlider = slider;
        stats.healpointsText = UiKit.Label(scene, "Heal Points", slider.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(136, 18), "", 13);
        stats.healpointsText.Outline = TextRim;
        stats.healpointsText.Shadow = false;
        stats.healpointsText.Bold = true;

        var badge = UiKit.Image(scene, "Level Badge", go.Transform, bottom, new Vector2(-70, -1), new Vector2(26, 26), UiKit.Accent);
        badge.Roundness = 1f;
        badge.Outline = TextRim;
        stats.levelText = UiKit.Label(scene, "Level", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26), "1", 15);
        stats.levelText.Color = new Color(30, 30, 40);
        stats.levelText.Shadow = false;
        stats.levelText.Bold = true;

        // Standing on the plate's top edge, so a number rises from above the name rather than over the bar.
        stats.damagesUI = UiKit.Rect(scene, "Damage Numbers", go.Transform, new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(80, 30));
        stats.damagesUI.Pivot = new Vector2(0.5f, 1f);
        stats.damageCountUIObject = kit.DamageNumber;
    }
}
