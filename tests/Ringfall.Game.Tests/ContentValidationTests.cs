/*
 * Checks that GameContent.Load refuses damaged content and that the ContentException says which
 * file, and where there is one which field, is at fault. The constructor copies the shipped JSON
 * files to a scratch folder and Dispose deletes it; xUnit builds a new instance per case, so
 * damage done in one case does not reach the next. A test first damages the copy, through Edit and
 * Spoil, by overwriting a file's text or by deleting it. It then calls Fails, which loads the
 * folder and hands back the exception to examine.
 */
using System.Text.Json.Nodes;
using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

/// <summary>The shipped content copied to a scratch folder, one file spoiled per case.</summary>
public sealed class ContentValidationTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs side by side from overwriting or deleting each other's copies.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringfall-content-" + Guid.NewGuid().ToString("N"));

    public ContentValidationTests()
    {
        Directory.CreateDirectory(_dir);
        foreach (var f in Directory.GetFiles(GameContent.ShippedFolder, "*.json"))
        {
            File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The change must alter the node in place, because the same root is written back afterwards.
    /// Comments have to be skipped explicitly: JsonNode.Parse rejects them by default.
    /// </summary>
    private void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(_dir, file);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// Assert.Throws accepts exactly this type, so a raw JSON or I/O exception escaping from the
    /// load fails the test.
    /// </summary>
    private ContentException Fails() => Assert.Throws<ContentException>(() => GameContent.Load(_dir));

    /// <summary>
    /// Indices are zero-based and point into the shipped files, so "weapons[5].id" needs at least
    /// six weapons there. Shortening a shipped list can break a row in Spoil before the load is
    /// reached.
    /// </summary>
    public static TheoryData<string, string, string> Spoiled => new()
    {
        // file, what is done to it (see Spoil), the field the message must name
        { "carts.json", "[]", "" },
        { "skins.json", "[]", "" },
        { "arenas.json", "[]", "" },
        { "nicknames.json", "nickNames=[]", "nickNames" },
        { "arenas.json", "[1].playerStarts=[]", "[1].playerStarts" },
        { "arenas.json", "[0].playerStarts=[[1,2]]", "[0].playerStarts[0]" },
        { "arenas.json", "[2].floor=\"green\"", "[2].floor" },
        { "skins.json", "[4].head=\"#12345\"", "[4].head" },
        { "carts.json", "[3].speed=0", "[3].speed" },
        { "carts.json", "[0].healPoints=-5", "[0].healPoints" },
        { "carts.json", "[1].parts[0].shape=\"blob\"", "[1].parts[0].shape" },
        { "carts.json", "[2].name=null", "[2].name" },
        { "carts.json", "[2].price=\"cheap\"", "[2].price" },
        { "weapons.json", "weapons[5].id=40", "weapons[5].id" },
        { "weapons.json", "weapons[0].parts=[]", "weapons[0].parts" },
        { "pickups.json", "bonuses=[\"Gold\"]", "bonuses[0]" },
        { "pickups.json", "coin=\"Nothing\"", "coin" },
        { "pickups.json", "kinds[0].color=\"#GG0000\"", "kinds[0].color" },
        { "carts.json", "[1]=null", "[1]" },
        { "arenas.json", "[0].playerStarts=[null]", "[0].playerStarts[0]" },
        { "skins.json", "[3].bodyParts=[null]", "[3].bodyParts[0]" },
        { "nicknames.json", "nickNames=[null]", "nickNames[0]" },
        { "pickups.json", "arenas.Meadow.bonuses=[null]", "arenas.Meadow.bonuses[0]" },
        { "arenas.json", "[2].walls[1].size=[1,2]", "[2].walls[1].size" },
        { "arenas.json", "[1].pattern.kind=\"spots\"", "[1].pattern.kind" },
        { "arenas.json", "[1].pattern.tile=0", "[1].pattern.tile" },
        { "arenas.json", "[0].zone.size=1000", "[0].zone.size" },
        { "arenas.json", "[3].zone.minWidth=1000", "[3].zone.minWidth" },
        { "arenas.json", "[3].zone.step=-0.01", "[3].zone.step" },
        { "arenas.json", "[4].balancer.enemyDamageMultipler=-1", "[4].balancer.enemyDamageMultipler" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_spoiled_field_stops_the_load_naming_the_file_and_the_field(string file, string spoil, string field)
    {
        Edit(file, root => Spoil(root, spoil));
        var e = Fails();
        Assert.Equal(Path.Combine(_dir, file), e.File);
        // A fault of the whole file has no field to name, so null and the empty string count as
        // equal here.
        Assert.Equal(field, e.Field ?? "");
        Assert.StartsWith(Path.Combine(_dir, file), e.Message);
        Assert.Contains(field, e.Message);
    }

    [Theory]
    [InlineData("carts.json", "[ { \"name\": \"Crate\", \"healPoints\": 100, ", "line")]
    [InlineData("weapons.json", "", "line")]
    [InlineData("arenas.json", "null", "null")]
    [InlineData("skins.json", "{ \"name\": 1 }", "line")]
    public void A_truncated_or_malformed_file_is_named(string file, string text, string says)
    {
        // Written as raw text because Edit would have to parse it first, and a truncated or empty
        // text would throw there instead of in the load.
        File.WriteAllText(Path.Combine(_dir, file), text);
        var e = Fails();
        Assert.Equal(Path.Combine(_dir, file), e.File);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_missing_file_and_a_missing_folder_are_named()
    {
        File.Delete(Path.Combine(_dir, "pickups.json"));
        var e = Fails();
        Assert.Equal(Path.Combine(_dir, "pickups.json"), e.File);
        Assert.Contains("missing", e.Message);

        var gone = Path.Combine(_dir, "nowhere");
        e = Assert.Throws<ContentException>(() => GameContent.Load(gone));
        Assert.Equal(gone, e.File);
        Assert.Contains("content folder is missing", e.Message);
    }

    /// <summary>"path=json" sets the value at the path ("[1].parts[0].shape", "nickNames"); a bare "[]" replaces the whole file.</summary>
    private static void Spoil(JsonNode root, string spoil)
    {
        if (spoil == "[]")
        {
            // Emptied in place, since Edit holds on to this root and writes it back.
            root.AsArray().Clear();
            return;
        }
        // Splits at the first "=", so the value itself may contain one.
        var (path, value) = (spoil[..spoil.IndexOf('=')], spoil[(spoil.IndexOf('=') + 1)..]);
        // "[1].parts[0].shape" becomes ".[1].parts.[0].shape" and then the steps "[1]", "parts",
        // "[0]", "shape"; the empty piece before the leading dot is dropped.
        var steps = path.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        var node = root;
        // Stops one step short, because a value is set through its parent. For a one-step path
        // such as "coin" the parent is the root.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = Step(node, steps[i]);
        }
        var last = steps[^1];
        // The value must be valid JSON, hence the quoted strings in the rows. The text "null"
        // parses to a null reference, which is stored as a JSON null.
        var parsed = JsonNode.Parse(value);
        if (last.StartsWith('['))
        {
            // The index must already exist, whereas the property assignment below also adds a name
            // that is absent.
            node.AsArray()[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = parsed;
        }
        else
        {
            node.AsObject()[last] = parsed;
        }
    }

    private static JsonNode Step(JsonNode node, string step) => step.StartsWith('[')
        ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]!
        : node.AsObject()[step]!;
}
