using System.Globalization;
using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;

namespace Ringfall.Game.Progress;

/// <summary>
/// Puts hand-edited or damaged progress right once, when the game starts, so no reader meets a value it cannot
/// use: a count that is not a whole number, an owned-id list with junk in it, an item in use that is out of
/// range or not owned, a value of the wrong kind altogether (a fraction, true, a list where a number belongs).
/// Each bad value is replaced by a sound one with one warning naming its key; absent keys are left for the first
/// start and every other key is left alone.
/// </summary>
public static class StoredProgress
{
    private const string NotAnInt = "\u0000not an integer";

    /// <summary><paramref name="a"/> plus <paramref name="b"/>, held at the ends of the 32-bit range instead of wrapping.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <param name="skins">Number of skins: ids 0 to one less are valid; likewise weapons and carts.</param>
    public static void Repair(ISettingsStore store, int skins, int weapons, int carts, Log log)
    {
        RepairCount(store, PrefsKeys.Coins, log);
        RepairCount(store, PrefsKeys.TotalPlayedGames, log);
        RepairItem(store, PrefsKeys.AvailiableSkins, PrefsKeys.CurrentSkinID, skins, log);
        RepairItem(store, PrefsKeys.AvailiableWeapons, PrefsKeys.CurrentWeaponID, weapons, log);
        RepairItem(store, PrefsKeys.AvailiableFloaters, PrefsKeys.CurrentFloaterID, carts, log);
    }

    private static void RepairCount(ISettingsStore store, string key, Log log)
    {
        if (!store.HasKey(key))
        {
            return;
        }
        if (ReadInt(store, key) is int value)
        {
            if (value < 0)
            {
                Replace(store, key, 0, $"{value} is below 0", log);
            }
            return;
        }
        // A number written as text is most likely the player's own edit: keep the number, held in range.
        var text = store.GetString(key, NotAnInt);
        if (text != NotAnInt && long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
        {
            Replace(store, key, (int)Math.Clamp(parsed, 0, int.MaxValue), $"the text \"{text}\" is not a number", log);
            return;
        }
        Replace(store, key, 0, text == NotAnInt ? "it is not a whole number" : $"the text \"{text}\" is not a number", log);
    }

    private static void RepairItem(ISettingsStore store, string listKey, string currentKey, int count, Log log)
    {
        if (store.HasKey(listKey))
        {
            var list = store.GetString(listKey, NotAnInt);
            if (list == NotAnInt)
            {
                Replace(store, listKey, PlayerCustomizationMenu.FirstStartList, "it is not a text", log);
            }
            else if (SoundList(list, count) is { } sound && sound != list)
            {
                Replace(store, listKey, sound, $"\"{list}\" holds entries that are no item id", log);
            }
        }
        else if (store.HasKey(currentKey))
        {
            Replace(store, listKey, PlayerCustomizationMenu.FirstStartList, $"it is missing while {currentKey} is set", log);
        }

        if (!store.HasKey(currentKey))
        {
            return;
        }
        var owned = store.GetString(listKey);
        var firstOwned = FirstOwned(owned, count);
        switch (ReadInt(store, currentKey))
        {
            case null:
                Replace(store, currentKey, firstOwned, "it is not a whole number", log);
                break;
            case int id when id < 0 || id >= count:
                Replace(store, currentKey, firstOwned, $"there is no item {id} (ids are 0 to {count - 1})", log);
                break;
            case int id when !OwnedIdList.Contains(owned, id):
                Replace(store, currentKey, firstOwned, $"item {id} is not owned", log);
                break;
        }
    }

    /// <summary>
    /// The list with its junk entries dropped: what stays is each id in range written as the game writes it, and
    /// the " 1" and empty entries of the first-start text. A list that owns nothing gets item 0, which is free.
    /// </summary>
    internal static string SoundList(string list, int count)
    {
        var kept = new List<string>();
        var ownsAny = false;
        foreach (var entry in OwnedIdList.Split(list))
        {
            if (entry.Length == 0 || entry == " 1")
            {
                kept.Add(entry);
            }
            else if (IsIdText(entry, count))
            {
                kept.Add(entry);
                ownsAny = true;
            }
        }
        if (!ownsAny)
        {
            kept.Insert(0, "0");
        }
        return string.Join(OwnedIdList.Separator, kept);
    }

    private static bool IsIdText(string entry, int count)
    {
        foreach (var c in entry)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return (entry.Length == 1 || entry[0] != '0')
            && int.TryParse(entry, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            && id < count;
    }

    private static int FirstOwned(string list, int count)
    {
        for (var id = 0; id < count; id++)
        {
            if (OwnedIdList.Contains(list, id))
            {
                return id;
            }
        }
        return 0;
    }

    /// <summary>The integer under the key, or null when the key holds something else.</summary>
    private static int? ReadInt(ISettingsStore store, string key)
    {
        var low = store.GetInt(key, int.MinValue);
        return low == store.GetInt(key, int.MaxValue) ? low : null;
    }

    private static void Replace(ISettingsStore store, string key, int value, string why, Log log)
    {
        store.SetInt(key, value);
        log.Warning($"Stored value {key} was replaced by {value}: {why}.");
    }

    private static void Replace(ISettingsStore store, string key, string value, string why, Log log)
    {
        store.SetString(key, value);
        log.Warning($"Stored value {key} was replaced by \"{value}\": {why}.");
    }
}
