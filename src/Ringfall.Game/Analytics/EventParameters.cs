/*
 * Collects pairs through chainable Add calls that append without checking for duplicate keys, and
 * looks values up by key.
 */
namespace Ringfall.Game.Analytics;

/// <summary>An event's parameters in the order they were added; values are integers or texts.</summary>
public sealed class EventParameters : List<KeyValuePair<string, object>>
{
    public EventParameters Add(string key, int value)
    {
        Add(new KeyValuePair<string, object>(key, value));
        return this;
    }

    public EventParameters Add(string key, string value)
    {
        Add(new KeyValuePair<string, object>(key, value));
        return this;
    }

    /// <summary>
    /// Scans from the front, so a key added twice yields its first value; an absent key yields
    /// null, not an exception.
    /// </summary>
    public object? this[string key]
    {
        get
        {
            foreach (var pair in this)
            {
                if (pair.Key == key)
                {
                    return pair.Value;
                }
            }
            return null;
        }
    }
}
