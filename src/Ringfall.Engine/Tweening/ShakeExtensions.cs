using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tweening;

public static class ShakeExtensions
{
    /// <summary>
    /// Shakes the transform's local position for <paramref name="duration"/> seconds of scaled time: it jolts
    /// <paramref name="vibrato"/> times to points up to <paramref name="strength"/> away, each heading roughly
    /// back the way the last one came (turned by up to <paramref name="randomness"/> degrees), shrinking to
    /// nothing over the shake when <paramref name="fadeOut"/> is set, and ends exactly where it started. Shakes
    /// started while one runs add to it around the same centre, so they never drift the object; if other code
    /// moves the object meanwhile, the shake follows the new place.
    /// </summary>
    public static ShakeHandle ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>As the other overload, with a separate strength on each axis.</summary>
    public static ShakeHandle ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var shaker = transform.GameObject.GetComponent<PositionShaker>() ?? transform.GameObject.AddComponent<PositionShaker>();
        return shaker.Begin(duration, strength, vibrato, randomness, fadeOut);
    }
}
