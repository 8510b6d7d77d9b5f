/*
 * Pins down the text format in which owned item ids are stored: pieces split at semicolons, kept
 * untrimmed and sorted as texts when one is added. The table runs each stored text through every
 * list operation, and several rows start from the text an earlier row ended with. The shop is then
 * loaded over one stored list at a time, and the stored key names are compared with literals.
 */
using Ringfall.Game.Progress;

namespace Ringfall.Game.Tests;

public sealed class OwnedIdListTests : GameTest
{
    /// <summary>
    /// A piece like " 1" is treated unevenly, and the rows hold that fixed. In "0; 1;" it does not
    /// make id 1 owned, because membership compares the exact text, yet it counts as an entry and
    /// is read as 1 for the highest. Empty pieces are not counted, so that text has 2 entries out
    /// of 3 pieces.
    /// </summary>
    public static TheoryData<string?, int[], int[], int, int, int, string> Lists => new()
    {
        // stored text (null: key absent), owned, not owned, highest, count, bought id, text afterwards
        { null, [], [0, 1, 3], 0, 0, 3, ";3" },
        { "0; 1;", [0], [1, 5], 1, 2, 1, "; 1;0;1" },
        { "0; 1;", [0], [1, 5], 1, 2, 5, "; 1;0;5" },
        { "; 1;0;1", [0, 1], [5], 1, 3, 5, "; 1;0;1;5" },
        { "; 1;0;1;5", [0, 1, 5], [2, 12], 5, 4, 12, "; 1;0;1;12;5" },
        // ids sort as texts: "12" before "2" before "5"
        { "; 1;0;1;12;5", [0, 1, 5, 12], [2, 11], 12, 5, 2, "; 1;0;1;12;2;5" },
        // a duplicate stays beside its twin
        { "0;1", [0, 1], [10], 1, 2, 1, "0;1;1" },
        { "", [], [0], 0, 0, 19, ";19" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_owned_id_list_splits_tests_membership_appends_reads_the_highest_and_counts(
        string? stored, int[] owned, int[] notOwned, int highest, int count, int bought, string after)
    {
        // An absent key is handled as empty text, which splits into one empty piece; that piece
        // sorts first, so buying 3 gives ";3".
        var text = stored ?? "";
        Assert.All(owned, id => Assert.True(OwnedIdList.Contains(text, id), $"{id} should be owned in '{text}'"));
        Assert.All(notOwned, id => Assert.False(OwnedIdList.Contains(text, id), $"{id} should not be owned in '{text}'"));
        Assert.Equal(highest, OwnedIdList.Highest(text));
        Assert.Equal(count, OwnedIdList.Count(text));
        Assert.Equal(after, OwnedIdList.Append(text, bought));
        Assert.True(OwnedIdList.Contains(after, bought));
    }

    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("0; 1;", new[] { "0", " 1", "" })]
    [InlineData(";;7", new[] { "", "", "7" })]
    public void Splitting_keeps_every_piece_untrimmed(string text, string[] entries) =>
        Assert.Equal(entries, OwnedIdList.Split(text));

    [Theory]
    [InlineData(PrefsKeys.AvailiableSkins)]
    [InlineData(PrefsKeys.AvailiableWeapons)]
    [InlineData(PrefsKeys.AvailiableFloaters)]
    public void The_shop_reads_each_list_under_its_own_key(string key)
    {
        Store.SetString(key, "; 1;0;1;12;5");
        Runtime.RegisterScene(9, "Shop", scene => scene.CreateObject("Shop").AddComponent<Shop>());
        Host.Load(9);
        var shop = Scene.FindFirst<Shop>()!;

        // Only one list is stored per case, so each answer must be true or 12 for its own key and
        // false or 0 for the others. A shop method reading the wrong key fails in two of the three
        // cases.
        Assert.Equal(key == PrefsKeys.AvailiableSkins, shop.isSkinAlailable(12));
        Assert.Equal(key == PrefsKeys.AvailiableWeapons, shop.isWeaponAlailable(12));
        Assert.Equal(key == PrefsKeys.AvailiableFloaters, shop.isFloaterAlailable(12));
        Assert.Equal(key == PrefsKeys.AvailiableWeapons ? 12 : 0, shop.LastWeaponId());
        Assert.Equal(key == PrefsKeys.AvailiableFloaters ? 12 : 0, shop.LastFloaterId());
    }

    [Fact]
    public void The_keys_are_spelled_as_stored_on_devices()
    {
        // The names are written out as literals, odd spelling included, so changing a constant
        // fails here before it cuts players off from their stored progress.
        Assert.Equal(
            ["PlayerCoinsCount", "AvailiableSkins", "AvailiableWeapons", "AvailiableFloaters", "CurrentSkinID", "CurrentWeaponID",
                "CurrentFloaterID", "TotalPlayedGames"],
            [PrefsKeys.Coins, PrefsKeys.AvailiableSkins, PrefsKeys.AvailiableWeapons, PrefsKeys.AvailiableFloaters,
                PrefsKeys.CurrentSkinID, PrefsKeys.CurrentWeaponID, PrefsKeys.CurrentFloaterID, PrefsKeys.TotalPlayedGames]);
    }
}
