using Ringfall.Engine;
using Ringfall.Engine.Diagnostics;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// What must hold after every input the monkey gives, whatever it was: nothing threw (an engine hook, a click handler,
/// a routine or a scene build that fails leaves an "Exception in" error line), the coin balance is not negative, the
/// owned lists only grow, and, with the shop closed, the skin, weapon and cart in use are owned.
/// </summary>
internal sealed class MonkeyChecks
{
    private static readonly (string List, string Current)[] s_kinds =
    [
        (PrefsKeys.AvailiableSkins, PrefsKeys.CurrentSkinID),
        (PrefsKeys.AvailiableWeapons, PrefsKeys.CurrentWeaponID),
        (PrefsKeys.AvailiableFloaters, PrefsKeys.CurrentFloaterID),
    ];

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, List<string>> _lists = [];
    private readonly List<string> _thrown = [];

    public MonkeyChecks(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Log.LineWritten += Heard;
        foreach (var (list, _) in s_kinds)
        {
            _lists[list] = Entries(list);
        }
    }

    public int OtherErrors { get; private set; }

    /// <summary>What broke after the latest input, or null when everything holds.</summary>
    public string? Check()
    {
        if (_thrown.Count > 0)
        {
            var first = _thrown[0];
            _thrown.Clear();
            return "an exception: " + first;
        }
        var store = _runtime.Settings;
        var coins = store.GetInt(PrefsKeys.Coins);
        if (coins < 0)
        {
            return $"the balance is {coins}";
        }
        foreach (var (list, current) in s_kinds)
        {
            var now = Entries(list);
            if (Missing(_lists[list], now) is { } lost)
            {
                return $"{list} lost the entry \"{lost}\": \"{string.Join(';', _lists[list])}\" became \"{store.GetString(list)}\"";
            }
            _lists[list] = now;
            if (!ShopOpen() && store.HasKey(current) && !OwnedIdList.Contains(store.GetString(list), store.GetInt(current)))
            {
                return $"{current} is {store.GetInt(current)}, not owned in \"{store.GetString(list)}\", with the shop closed";
            }
        }
        return null;
    }

    public void Detach() => _runtime.Log.LineWritten -= Heard;

    private bool ShopOpen() =>
        _runtime.ActiveScene.FindFirst<Shop>() is { shopPanel: { } panel } && panel.ActiveInHierarchy;

    private List<string> Entries(string list)
    {
        var entries = new List<string>(OwnedIdList.Split(_runtime.Settings.GetString(list)));
        entries.Sort(StringComparer.Ordinal);
        return entries;
    }

    /// <summary>An entry of <paramref name="before"/> that <paramref name="after"/> no longer holds as often; both sorted.</summary>
    private static string? Missing(List<string> before, List<string> after)
    {
        var j = 0;
        foreach (var entry in before)
        {
            while (j < after.Count && string.CompareOrdinal(after[j], entry) < 0)
            {
                j++;
            }
            if (j == after.Count || after[j] != entry)
            {
                return entry;
            }
            j++;
        }
        return null;
    }

    private void Heard(LogLevel level, string line)
    {
        if (level != LogLevel.Error)
        {
            return;
        }
        if (line.StartsWith("Exception in ", StringComparison.Ordinal))
        {
            _thrown.Add(line);
        }
        else
        {
            OtherErrors++;
        }
    }
}
