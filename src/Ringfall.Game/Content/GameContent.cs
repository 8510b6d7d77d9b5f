using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Progress;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Content;

/// <summary>
/// The authored data under content/ (carts, skins, nicknames, arenas, weapons and the enemy balancer, pick-ups), read once when the game starts and handed to the scene builders: a designer
/// changes a price or an arena in the JSON without touching code.
/// </summary>
public sealed class GameContent
{
    private GameContent(List<CartRow> carts, List<SkinRow> skins, List<string> nickNames, List<ArenaLayout> arenas, WeaponsFile weapons, PickupsFile pickups)
    {
        CartRows = carts;
        Carts = carts.Select((row, i) => ToFloater(row, i)).ToList();
        Skins = skins.Select(ToSkin).ToList();
        SkinLooks = skins.Select(row => new SkinLook(row)).ToList();
        NickNames = new EnemyNickNames { NickNames = nickNames };
        Arenas = arenas;
        // Before the weapons: a blade that breaks a box drops a bonus from the pick-ups' list.
        Pickups = new PickupKit(pickups);
        WeaponRows = weapons.Weapons;
        WeaponModels = weapons.Weapons.Select(row => new WeaponModel(row, Pickups.Bonuses)).ToList();
        WeaponTemplates = WeaponModels.Select((model, i) => new Template($"Weapon {i} {weapons.Weapons[i].Name}", model.Build)).ToList();
        Balancer = weapons.EnemyBalancer;
    }

    public IReadOnlyList<CartRow> CartRows { get; }
    public IReadOnlyList<Floater> Carts { get; }
    public IReadOnlyList<Skin> Skins { get; }

    /// <summary>How each skin is built, index-aligned with <see cref="Skins"/>.</summary>
    public IReadOnlyList<SkinLook> SkinLooks { get; }
    public EnemyNickNames NickNames { get; }
    public IReadOnlyList<ArenaLayout> Arenas { get; }

    /// <summary>The weapons in weapon-index order (the shop's and the store's number), each with its kind's catalogue row.</summary>
    public IReadOnlyList<WeaponRow> WeaponRows { get; }

    /// <summary>The weapon models, index-aligned with <see cref="WeaponRows"/>: the rings' templates and the shop's previews.</summary>
    public IReadOnlyList<WeaponModel> WeaponModels { get; }

    /// <summary>The weapon templates, index-aligned with <see cref="WeaponRows"/>.</summary>
    public IReadOnlyList<Template> WeaponTemplates { get; }

    public BalancerRow Balancer { get; }

    /// <summary>The bonus kinds, the bonus list, the drops and the debris, and each arena's breakables and loose bonuses.</summary>
    public PickupKit Pickups { get; }

    /// <summary>The folder of content shipped next to the game's binaries.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads the content shipped next to the game's binaries.</summary>
    public static GameContent LoadShipped() => Load(ShippedFolder);

    /// <summary>Reads and checks every file; a missing or unusable one throws <see cref="ContentException"/> naming the file and field.</summary>
    public static GameContent Load(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new ContentException(folder, null, "the content folder is missing");
        }
        var carts = Read(folder, "carts.json", ContentJson.Default.ListCartRow, ContentValidation.Carts);
        var skins = Read(folder, "skins.json", ContentJson.Default.ListSkinRow, ContentValidation.Skins);
        var names = Read(folder, "nicknames.json", ContentJson.Default.NickNamesFile, ContentValidation.NickNames);
        var arenas = Read(folder, "arenas.json", ContentJson.Default.ListArenaLayout, ContentValidation.Arenas);
        var weapons = Read(folder, "weapons.json", ContentJson.Default.WeaponsFile, ContentValidation.Weapons);
        var pickups = Read(folder, "pickups.json", ContentJson.Default.PickupsFile, (file, p) => ContentValidation.Pickups(file, p, arenas));
        return new GameContent(carts, skins, names.NickNames, arenas, weapons, pickups);
    }

    /// <summary>Authors a scene's catalogue: every weapon's row under its kind id.</summary>
    public void AuthorCatalogue(WeaponsStats catalogue)
    {
        foreach (var w in WeaponRows)
        {
            if (catalogue.TryGetRow(w.Id, out var row))
            {
                row.Damage = w.Damage;
                row.Price = w.Price;
                row.Length = w.Length;
                row.RotationSpeed = w.RotationSpeed;
                row.Offset = w.Offset;
            }
        }
    }

    /// <summary>Authors an arena's balancer: the arena's own row, else the one in weapons.json.</summary>
    public void AuthorBalancer(EnemyBalancer balancer, ArenaLayout? arena = null)
    {
        var row = arena?.Balancer ?? Balancer;
        balancer.enemyDamageMultipler = row.EnemyDamageMultipler;
        balancer.enemySpeedBoosterMultipler = row.EnemySpeedBoosterMultipler;
        balancer.enemyWeaponSizeBoosterMultipler = row.EnemyWeaponSizeBoosterMultipler;
    }

    public static Vector3 ToVector(float[] v) => v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;

    private static T Read<T>(string folder, string file, JsonTypeInfo<T> type, Action<string, T> check)
    {
        var path = Path.Combine(folder, file);
        T? value;
        try
        {
            using var stream = File.OpenRead(path);
            value = JsonSerializer.Deserialize(stream, type);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(path, null, "the file is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, null, $"the file cannot be read ({e.Message})");
        }
        catch (JsonException e)
        {
            throw new ContentException(path, FieldOf(e.Path), ReasonOf(e));
        }
        if (value is null)
        {
            throw new ContentException(path, null, "the file holds null instead of its data");
        }
        check(path, value);
        return value;
    }

    /// <summary>"$[2].speed" as "[2].speed": the path inside the file, without the serializer's root sign.</summary>
    private static string? FieldOf(string? jsonPath) => jsonPath is null ? null : jsonPath.TrimStart('$').TrimStart('.');

    private static string ReasonOf(JsonException e)
    {
        // The serializer's text repeats the path and names CLR types; the line is what a designer needs.
        var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
        var text = e.Message;
        var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0)
        {
            text = text[..cut];
        }
        return text.TrimEnd('.') + line;
    }

    private static Skin ToSkin(SkinRow row) => new()
    {
        Price = row.Price,
        DisplayName = row.Name,
        HeadColor = Color.FromHex(row.Head),
        BodyColor = Color.FromHex(row.Body),
    };

    private static Floater ToFloater(CartRow row, int index) => new()
    {
        HealPoints = row.HealPoints,
        Speed = row.Speed,
        Price = row.Price,
        DisplayName = row.Name,
        MeshPrefab = new Template($"Cart {index} {row.Name}", new CartModel(row).Build),
    };
}
