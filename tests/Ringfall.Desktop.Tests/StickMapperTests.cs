/*
 * Checks how StickMapper.Map turns four direction keys and a gamepad stick into one direction, or
 * null when nothing is pushed. The tests spell held keys as letters, which the local Map helper
 * turns into flags.
 */
using System.Numerics;
using Ringfall.Desktop.Input;

namespace Ringfall.Desktop.Tests;

public class StickMapperTests
{
    /// <summary>
    /// One over the square root of two, so a diagonal has length 1 like a straight push.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    [Theory]
    [InlineData("W", 0f, 0f, 0f, 1f)]
    [InlineData("S", 0f, 0f, 0f, -1f)]
    [InlineData("A", 0f, 0f, -1f, 0f)]
    [InlineData("D", 0f, 0f, 1f, 0f)]
    [InlineData("WA", 0f, 0f, -Diagonal, Diagonal)]
    [InlineData("SD", 0f, 0f, Diagonal, -Diagonal)]
    [InlineData("WSD", 0f, 0f, 1f, 0f)]
    [InlineData("", 0f, -1f, 0f, 1f)] // the hardware's y points down: pushing the stick away reads as up
    [InlineData("", 1f, 0f, 1f, 0f)]
    [InlineData("", 0.6f, 0f, 0.5f, 0f)] // rescaled past the dead zone
    [InlineData("", 3f, 0f, 1f, 0f)]
    [InlineData("D", 0f, -1f, 1f, 0f)] // keys win over the gamepad
    public void Keys_or_the_gamepad_give_the_stick_a_direction(string keys, float padX, float padY, float x, float y)
    {
        var value = Map(keys, new Vector2(padX, padY));

        // Null means no override, so it is ruled out before Value is read.
        Assert.NotNull(value);
        Assert.Equal(x, value.Value.X, 4);
        Assert.Equal(y, value.Value.Y, 4);
    }

    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("", 0.1f, -0.1f)] // a resting stick a little off centre
    [InlineData("WS", 0f, 0f)]
    [InlineData("AD", 0f, 0f)]
    [InlineData("", float.NaN, 0f)]
    public void Nothing_pushed_means_no_stick_override(string keys, float padX, float padY)
    {
        Assert.Null(Map(keys, new Vector2(padX, padY)));
    }

    /// <summary>
    /// Letter order does not matter, and an empty string means no key is held.
    /// </summary>
    private static Vector2? Map(string keys, Vector2 pad) =>
        StickMapper.Map(keys.Contains('W'), keys.Contains('S'), keys.Contains('A'), keys.Contains('D'), pad);
}
