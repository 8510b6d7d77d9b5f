/*
 * Walks the deserialized rows of the content files and throws a ContentException at the first
 * value that breaks a rule; returning normally is the only sign of success. GameContent.Load
 * passes the public methods as callbacks to its reader, so each runs right after its file is
 * parsed and before any model is built from it. They build a field path such as "[2].speed" while
 * looping and pass it to small private helpers, which hold the actual rules and messages. Pickups
 * also needs the arena list, so arenas must be loaded before it.
 */
using System.Globalization;
using Ringfall.Engine.Rendering;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Content;

/// <summary>
/// Checks each content file once it is read, so a designer's slip stops the game at start with the file and the
/// field named, instead of an index error deep inside a round. Field names are those of the JSON.
/// </summary>
public static class ContentValidation
{
    /// <summary>
    /// The list itself is the root of the file, so the count check passes an empty field and the
    /// message then names only the file. Rows are reported by zero-based index: a zero speed in the
    /// third cart gives "[2].speed". Price may be 0, while heal points, speed and length must be
    /// greater.
    /// </summary>
    public static void Carts(string file, List<CartRow> carts)
    {
        NotEmpty(file, "", carts.Count, "a list of carts");
        for (var i = 0; i < carts.Count; i++)
        {
            var at = $"[{i}]";
            var c = Row(file, at, carts[i]);
            Text(file, at + ".name", c.Name);
            Above(file, at + ".healPoints", c.HealPoints, 0);
            Above(file, at + ".speed", c.Speed, 0);
            AtLeast(file, at + ".price", c.Price, 0);
            Colour(file, at + ".color", c.Color);
            Above(file, at + ".length", c.Length, 0);
            Parts(file, at + ".parts", c.Parts);
        }
    }

    /// <summary>
    /// The count must equal Shop.SkinPages, so adding or removing a skin means changing the shop's
    /// page count too. Colours and part lists are checked for head and body alike.
    /// </summary>
    public static void Skins(string file, List<SkinRow> skins)
    {
        Exactly(file, "", skins.Count, Shop.SkinPages, "skins, one for each shop page");
        for (var i = 0; i < skins.Count; i++)
        {
            var at = $"[{i}]";
            var s = Row(file, at, skins[i]);
            Text(file, at + ".name", s.Name);
            AtLeast(file, at + ".price", s.Price, 0);
            Colour(file, at + ".head", s.Head);
            Colour(file, at + ".body", s.Body);
            Parts(file, at + ".headParts", s.HeadParts);
            Parts(file, at + ".bodyParts", s.BodyParts);
            // The two shapes are optional: null is accepted, but a name that is given must be a
            // real shape.
            if (s.HeadShape is not null)
            {
                Shape(file, at + ".headShape", s.HeadShape);
            }
            if (s.BodyShape is not null)
            {
                Shape(file, at + ".bodyShape", s.BodyShape);
            }
        }
    }

    /// <summary>
    /// The names sit inside an object, not at the root, so paths start with "nickNames".
    /// </summary>
    public static void NickNames(string file, NickNamesFile names)
    {
        NotEmpty(file, "nickNames", names.NickNames.Count, "a list of names");
        for (var i = 0; i < names.NickNames.Count; i++)
        {
            Text(file, $"nickNames[{i}]", names.NickNames[i]);
        }
    }

    /// <summary>
    /// The expected count includes both end scenes, hence the + 1: first scene 3 and last scene 7
    /// would need 5 arenas. Pattern, zone and balancer are optional, and their fields are checked
    /// only when the block is present.
    /// </summary>
    public static void Arenas(string file, List<ArenaLayout> arenas)
    {
        // One arena for each arena scene.
        Exactly(file, "", arenas.Count, SceneList.LastArena - SceneList.FirstArena + 1, "arenas, one for each arena scene");
        for (var i = 0; i < arenas.Count; i++)
        {
            var at = $"[{i}]";
            var a = Row(file, at, arenas[i]);
            Text(file, at + ".name", a.Name);
            Colour(file, at + ".floor", a.Floor);
            Colour(file, at + ".wall", a.Wall);
            Colour(file, at + ".obstacle", a.Obstacle);
            Above(file, at + ".size", a.Size, 0);
            Points(file, at + ".playerStarts", a.PlayerStarts, "start points for the player");
            Points(file, at + ".enemies", a.Enemies, "enemy start points");
            Obstacles(file, at + ".obstacles", a.Obstacles);
            // Walls may be null and then counts as an empty list, because Obstacles reads the
            // array's length without a null check.
            Obstacles(file, at + ".walls", a.Walls ?? []);
            if (a.Pattern is { } pattern)
            {
                if (!ArenaFloor.Kinds.Contains(pattern.Kind))
                {
                    throw new ContentException(file, at + ".pattern.kind", $"\"{pattern.Kind}\" is no floor pattern ({string.Join(", ", ArenaFloor.Kinds)})");
                }
                Colour(file, at + ".pattern.color", pattern.Color);
                Above(file, at + ".pattern.tile", pattern.Tile, 0);
            }
            // The limits nest: zone size lies above 0 and up to the arena's size, and minWidth
            // from 0 up to the zone's size. In an arena of size 40 with a zone of 30, a minWidth
            // of 30 passes and 31 fails. A step of 0 is allowed.
            if (a.Zone is { } zone)
            {
                Above(file, at + ".zone.size", zone.Size, 0);
                AtMost(file, at + ".zone.size", zone.Size, a.Size);
                AtLeast(file, at + ".zone.step", zone.Step, 0);
                AtLeast(file, at + ".zone.minWidth", zone.MinWidth, 0);
                AtMost(file, at + ".zone.minWidth", zone.MinWidth, zone.Size);
            }
            // An arena without its own balancer passes, since GameContent.AuthorBalancer falls
            // back to the one in weapons.json.
            if (a.Balancer is { } balancer)
            {
                Balancer(file, at + ".balancer", balancer);
            }
        }
    }

    public static void Weapons(string file, WeaponsFile weapons)
    {
        Exactly(file, "weapons", weapons.Weapons.Count, Shop.WeaponPages, "weapons, one for each shop page");
        for (var i = 0; i < weapons.Weapons.Count; i++)
        {
            var at = $"weapons[{i}]";
            var w = Row(file, at, weapons.Weapons[i]);
            // The id is the key under which GameContent.AuthorCatalogue looks up the catalogue
            // row, and it counts from 1, unlike the list index used in the field path.
            if (w.Id < 1 || w.Id > Shop.WeaponPages)
            {
                throw new ContentException(file, at + ".id", $"must be a weapon kind from 1 to {Shop.WeaponPages}, not {w.Id}");
            }
            Text(file, at + ".name", w.Name);
            Above(file, at + ".damage", w.Damage, 0);
            AtLeast(file, at + ".price", w.Price, 0);
            Above(file, at + ".length", w.Length, 0);
            Above(file, at + ".rotationSpeed", w.RotationSpeed, 0);
            Above(file, at + ".offset", w.Offset, 0);
            Above(file, at + ".spacerMultipler", w.SpacerMultipler, 0);
            // Parts accepts an empty or null list, so the rule that a weapon needs at least one
            // part has to be stated here.
            NotEmpty(file, at + ".parts", w.Parts.Length, "a list of parts");
            Parts(file, at + ".parts", w.Parts);
        }
        Balancer(file, "enemyBalancer", weapons.EnemyBalancer);
    }

    private static void Balancer(string file, string field, BalancerRow row)
    {
        AtLeast(file, field + ".enemyDamageMultipler", row.EnemyDamageMultipler, 0);
        AtLeast(file, field + ".enemySpeedBoosterMultipler", row.EnemySpeedBoosterMultipler, 0);
        AtLeast(file, field + ".enemyWeaponSizeBoosterMultipler", row.EnemyWeaponSizeBoosterMultipler, 0);
    }

    /// <summary>
    /// The kinds are checked first because the bonus list, coin, heal and the arenas' loose bonuses
    /// may name only kinds collected from that list.
    /// </summary>
    public static void Pickups(string file, PickupsFile pickups, IReadOnlyList<ArenaLayout> arenas)
    {
        NotEmpty(file, "kinds", pickups.Kinds.Length, "a list of bonus kinds");
        // Ordinal comparison makes references case-sensitive: "Heal" does not match a listed
        // "heal".
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < pickups.Kinds.Length; i++)
        {
            var at = $"kinds[{i}]";
            var k = Row(file, at, pickups.Kinds[i]);
            // A kind must be one PickupKit knows as well as being listed; only then does it join
            // the set that later references are checked against.
            if (!PickupKit.IsKnownKind(k.Kind))
            {
                throw new ContentException(file, at + ".kind", $"\"{k.Kind}\" is no bonus kind ({string.Join(", ", PickupKit.KnownKinds)})");
            }
            kinds.Add(k.Kind);
            Shape(file, at + ".shape", k.Shape);
            Colour(file, at + ".color", k.Color);
            Vector(file, at + ".size", k.Size);
        }
        NotEmpty(file, "bonuses", pickups.Bonuses.Length, "a list of bonus kinds");
        for (var i = 0; i < pickups.Bonuses.Length; i++)
        {
            Kind(file, $"bonuses[{i}]", pickups.Bonuses[i], kinds);
        }
        Kind(file, "coin", pickups.Coin, kinds);
        Kind(file, "heal", pickups.Heal, kinds);
        Above(file, "dropMass", pickups.DropMass, 0);
        Colour(file, "boxColor", pickups.BoxColor);
        Above(file, "boxSize", pickups.BoxSize, 0);
        AtLeast(file, "debrisSeconds", pickups.DebrisSeconds, 0);
        AtLeast(file, "explodeForce", pickups.ExplodeForce, 0);
        AtLeast(file, "explodeRadius", pickups.ExplodeRadius, 0);
        // Entries are keyed by arena name, which must match a loaded arena's name exactly,
        // including case. An arena with no entry here is not reported.
        foreach (var (name, row) in pickups.Arenas)
        {
            var at = $"arenas.{name}";
            if (!arenas.Any(a => a.Name == name))
            {
                throw new ContentException(file, at, $"names no arena of arenas.json");
            }
            // Checks for a null row before its fields are read below; the returned row is the same
            // object, so it is not kept.
            Row(file, at, row);
            Colour(file, at + ".breakableColor", row.BreakableColor);
            for (var i = 0; i < row.Boxes.Length; i++)
            {
                Vector(file, $"{at}.boxes[{i}]", row.Boxes[i]);
            }
            Obstacles(file, at + ".breakables", row.Breakables);
            for (var i = 0; i < row.Bonuses.Length; i++)
            {
                Row(file, $"{at}.bonuses[{i}]", row.Bonuses[i]);
                Kind(file, $"{at}.bonuses[{i}].kind", row.Bonuses[i].Kind, kinds);
                Vector(file, $"{at}.bonuses[{i}].position", row.Bonuses[i].Position);
            }
        }
    }

    /// <summary>
    /// A null list is treated as having no parts, and an empty one passes too. Turn is the only
    /// field of a part that may be null.
    /// </summary>
    private static void Parts(string file, string field, ModelPart[]? parts)
    {
        for (var i = 0; parts is not null && i < parts.Length; i++)
        {
            var at = $"{field}[{i}]";
            var p = Row(file, at, parts[i]);
            Shape(file, at + ".shape", p.Shape);
            Vector(file, at + ".at", p.At);
            Vector(file, at + ".size", p.Size);
            Colour(file, at + ".color", p.Color);
            if (p.Turn is not null)
            {
                Vector(file, at + ".turn", p.Turn);
            }
        }
    }

    private static void Obstacles(string file, string field, ObstacleRow[] obstacles)
    {
        for (var i = 0; i < obstacles.Length; i++)
        {
            Row(file, $"{field}[{i}]", obstacles[i]);
            Shape(file, $"{field}[{i}].shape", obstacles[i].Shape);
            Vector(file, $"{field}[{i}].position", obstacles[i].Position);
            Vector(file, $"{field}[{i}].size", obstacles[i].Size);
        }
    }

    /// <summary>
    /// At least one point is required, and each must be a full three-number vector.
    /// </summary>
    private static void Points(string file, string field, float[][] points, string what)
    {
        NotEmpty(file, field, points.Length, $"a list of {what}");
        for (var i = 0; i < points.Length; i++)
        {
            Vector(file, $"{field}[{i}]", points[i]);
        }
    }

    private static void Kind(string file, string field, string kind, HashSet<string> kinds)
    {
        if (kind is null || !kinds.Contains(kind))
        {
            throw new ContentException(file, field, $"\"{kind}\" is not one of the kinds listed under kinds");
        }
    }

    private static void Shape(string file, string field, string shape)
    {
        // Enum.TryParse also accepts numbers and comma-separated names, which is why parsing alone
        // is not enough. The digit test refuses text such as "1" even where it maps to a defined
        // shape, and IsDefined refuses combined values that match no member. Case is ignored.
        if (shape is null || !Enum.TryParse<PrimitiveShape>(shape, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed) || shape.Any(char.IsDigit))
        {
            throw new ContentException(file, field, $"\"{shape}\" is no shape ({string.Join(", ", Enum.GetNames<PrimitiveShape>())})");
        }
    }

    private static void Vector(string file, string field, float[] v)
    {
        // The finite test matters because a JSON number too large for a float, such as 1e50, is
        // read as infinity.
        if (v is null || v.Length != 3 || !v.All(float.IsFinite))
        {
            throw new ContentException(file, field, "must be three numbers [x, y, z]");
        }
    }

    private static void Colour(string file, string field, string colour)
    {
        try
        {
            // Only success or failure counts here; the parsed colour is discarded. Null is turned
            // into empty text first, and a FormatException is restated with the file and field.
            Color.FromHex(colour ?? "");
        }
        catch (FormatException)
        {
            throw new ContentException(file, field, $"\"{colour}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }
    }

    /// <summary>The serializer lets null stand for a whole row of a list; that is a mistake like any other.</summary>
    private static T Row<T>(string file, string field, T? row)
        where T : class =>
        row ?? throw new ContentException(file, field, "must not be null");

    private static void Text(string file, string field, string text)
    {
        // Text made only of spaces counts as empty.
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new ContentException(file, field, "must not be empty");
        }
    }

    private static void NotEmpty(string file, string field, int count, string what)
    {
        if (count == 0)
        {
            throw new ContentException(file, field, $"must be {what}, not empty");
        }
    }

    private static void Exactly(string file, string field, int count, int expected, string what)
    {
        if (count != expected)
        {
            throw new ContentException(file, field, $"must hold {expected} {what}, not {count}");
        }
    }

    private static void Above(string file, string field, float value, float low)
    {
        // Written as a negated comparison so that NaN fails too: NaN > 0 is false, and the
        // negation turns that into an error. Infinity would pass the comparison, so it has its own
        // test. A value equal to low is refused.
        if (!(value > low) || !float.IsFinite(value))
        {
            // The invariant culture prints 0.5 with a point on any machine, as it is written in
            // the JSON.
            throw new ContentException(file, field, $"must be above {low.ToString(CultureInfo.InvariantCulture)}, not {value.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private static void AtMost(string file, string field, float value, float high)
    {
        // Has no finite test: NaN fails the comparison, but negative infinity would pass it, so
        // call Above or AtLeast on the same value first, as Arenas does.
        if (!(value <= high))
        {
            throw new ContentException(file, field, $"must be at most {high.ToString(CultureInfo.InvariantCulture)}, not {value.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private static void AtLeast(string file, string field, float value, float low)
    {
        // Unlike Above, this accepts a value equal to low, so a price of 0 passes; NaN and
        // infinity are still refused.
        if (!(value >= low) || !float.IsFinite(value))
        {
            throw new ContentException(file, field, $"must be at least {low.ToString(CultureInfo.InvariantCulture)}, not {value.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
