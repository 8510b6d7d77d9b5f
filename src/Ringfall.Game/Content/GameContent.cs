using System.Numerics;
using System.Text.Json;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>
/// The authored data under content/ (carts, skins, nicknames, arenas), read once when the game starts and handed to the scene builders: a designer
/// changes a price or an arena in the JSON without touching code.
/// </summary>
public sealed class GameContent
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private GameContent(List<CartRow> carts, List<SkinRow> skins, List<string> nickNames, List<ArenaLayout> arenas)
    {
        CartRows = carts;
        Carts = carts.Select((row, i) => ToFloater(row, i)).ToList();
        Skins = skins.Select(ToSkin).ToList();
        NickNames = new EnemyNickNames { NickNames = nickNames };
        Arenas = arenas;
    }

    public IReadOnlyList<CartRow> CartRows { get; }
    public IReadOnlyList<Floater> Carts { get; }
    public IReadOnlyList<Skin> Skins { get; }
    public EnemyNickNames NickNames { get; }
    public IReadOnlyList<ArenaLayout> Arenas { get; }

    /// <summary>The folder of content shipped next to the game's binaries.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads the content shipped next to the game's binaries.</summary>
    public static GameContent LoadShipped() => Load(ShippedFolder);

    public static GameContent Load(string folder) => new(
        Read<List<CartRow>>(folder, "carts.json"),
        Read<List<SkinRow>>(folder, "skins.json"),
        Read<NickNamesFile>(folder, "nicknames.json").NickNames,
        Read<List<ArenaLayout>>(folder, "arenas.json"));

    public static Vector3 ToVector(float[] v) => v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;

    private static T Read<T>(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<T>(stream, s_json)
            ?? throw new InvalidDataException($"{path} holds no data.");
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
        MeshPrefab = new Template($"Cart {index} {row.Name}", root => CartModel.Build(root, Color.FromHex(row.Color), row.Length)),
    };
}
