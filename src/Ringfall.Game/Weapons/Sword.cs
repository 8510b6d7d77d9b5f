using System.Globalization;
using System.Numerics;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Weapons;

/// <summary>
/// One blade of a ring, on the first child of its blade holder. It carries its owner's identity, copies its kind's
/// catalogue row when created, and breaks boxes it touches. The body it touches deals the damage (see <see cref="HitCollider"/>).
/// </summary>
public sealed class Sword : Behaviour
{
    public const string NoRoundWarning = "No 'Round' scripts in scene";
    public const float SpacerThickness = 0.2f;

    public float SwaperSizeMultipler = 1f;
    public bool isPlayer;
    public string Name = "";
    public int owner_id;
    public int Damage;
    public int Price;
    public float Length;
    public float RotationSpeed;
    public WeaponsFollow? weaponsFollow;
    public GameObject? spacer;
    public int id;
    public WeaponsStats? weaponsStats;
    public float weaponOffset;
    public float startOffset;
    public Bonuses? bonuses;

    protected override void Awake()
    {
        Transform.Parent?.GameObject.SetActive(true);
        weaponsStats = Scene.FindFirst<WeaponsStats>();
        weaponsFollow = GetComponentInParent<WeaponsFollow>();
        GetWeaponStats(id);
    }

    protected override void Start()
    {
        startOffset = Transform.LocalPosition.X;
        if (Scene.FindFirst<Round>() is not null && weaponsFollow is not null)
        {
            Round.DisplayCoinsCount();
        }
        else
        {
            Log.Warning(NoRoundWarning);
        }
        if (!isPlayer)
        {
            Damage *= EnemyBalancer.DamageFactor(EnemyBalancer.EnemyDamageMultipler);
        }
        if (spacer is not null)
        {
            spacer.Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Copies row <paramref name="id"/> and puts the blade at its kind's offset; any other id leaves the blade as authored.</summary>
    public void GetWeaponStats(int id)
    {
        if (weaponsStats is null)
        {
            Log.Error($"No '{nameof(WeaponsStats)}' in scene for the blade on '{GameObject.Name}'");
            return;
        }
        if (!weaponsStats.TryGetRow(id, out var row))
        {
            return;
        }
        Damage = row.Damage;
        Price = row.Price;
        Length = row.Length;
        RotationSpeed = row.RotationSpeed;
        SetOffset(row.Offset);
    }

    public void SetOffset(float offset)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { X = -offset };
        weaponOffset = -offset;
    }

    /// <summary>The killer credit: the owner's level-up (the player's own override for the player's blades).</summary>
    public void ToKiller()
    {
        Stats? owner = isPlayer ? weaponsFollow?.playerStats : weaponsFollow?.enemyStats;
        if (owner.Alive())
        {
            owner.UpgradeLevel();
        }
    }

    public void AddSize(float size)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { X = p.X + size };
    }

    public void SetSpacerSize(float size) =>
        SetSpacerScale(MathF.Abs(size / 10f * SwaperSizeMultipler));

    public void AddSpacerSize(float size) =>
        SetSpacerScale(MathF.Abs(size * 0.5f) + (spacer?.Transform.LocalScale.Y ?? 0f));

    public void SetSize(float size)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { X = startOffset - size };
    }

    public void InitializeWeaponSize(float pickedWeaponSizeBonusTimes)
    {
        var n = pickedWeaponSizeBonusTimes;
        var f = isPlayer ? 0.1f : EnemyBalancer.EnemyWeaponSizeBoosterMultipler * 0.1f;
        SetSpacerSize(f * n);
        Log.Info(n.ToString(CultureInfo.InvariantCulture));
        SetSize(n * -0.2f);
    }

    public void EnableSword() => SwitchSword(true);

    public void DisableSworld() => SwitchSword(false);

    /// <summary>Moves <paramref name="x"/> away from zero by <paramref name="multipler"/>.</summary>
    public static float CalcX(float x, float multipler) => x >= 0 ? x + multipler : -(MathF.Abs(x) + multipler);

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.GetComponent<Stats>() is { } combatant && combatant.Owner_ID != owner_id)
        {
            // Written only where a log reads it: the line is made for every strike.
            if (Log.HasListeners)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", combatant.Owner_ID, owner_id));
            }
            if (weaponsFollow is not null && weaponsFollow.enemyStats.Alive())
            {
                weaponsFollow.StartFleeing();
            }
        }
        // Two blades can touch one box in a step; the first breaks it, and a box on its way out drops nothing more.
        if (go.GetComponent<Box>() is { } box && !box.GameObject.IsDestroying)
        {
            BreakBox(box);
        }
    }

    private void BreakBox(Box box)
    {
        try
        {
            var p = box.Transform.Position;
            var r = box.Transform.Rotation;
            Scene.Instantiate(box.destroyedPrefab!, p, r);
            Scene.Destroy(box.GameObject);
            var list = bonuses!.bonuses;
            var bonus = list[Random.Range(0, list.Length)];
            // Dropped above the box by the blade's own height, so it does not sink into the floor.
            Scene.Instantiate(bonus, new Vector3(p.X, p.Y + Transform.Position.Y, p.Z), Quaternion.Identity);
        }
        catch (Exception)
        {
            // A box that cannot break fully keeps whatever part of the break was done; nothing is reported.
        }
    }

    private void SetSpacerScale(float length)
    {
        if (spacer is not null)
        {
            spacer.Transform.LocalScale = new Vector3(SpacerThickness, length, SpacerThickness);
        }
    }

    private void SwitchSword(bool on)
    {
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Enabled = on;
        }
        if (GetComponent<Collider>() is { } volume)
        {
            volume.Enabled = on;
        }
        if (spacer?.GetComponent<MeshRenderer>() is { } spacerMesh)
        {
            spacerMesh.Enabled = on;
        }
    }
}
