namespace Ringfall.Engine.Navigation;

/// <summary>
/// Division of cell indices by a grid's width without the processor's slow divide: a multiply by a 64-bit
/// reciprocal, rounded up, keeping the top half. For every divisor below 2^32 and every value below 2^32 this is the
/// exact quotient (the reciprocal carries 32 bits more than any value needs).
/// </summary>
internal static class FastDivision
{
    /// <summary>The reciprocal of <paramref name="divisor"/> (at least 1); 0 stands for a divisor of 1.</summary>
    public static ulong Reciprocal(int divisor) => ulong.MaxValue / (uint)divisor + 1;

    /// <summary><paramref name="value"/> (not negative) divided by the divisor whose reciprocal is given, rounded down.</summary>
    public static int Divide(int value, ulong reciprocal) =>
        reciprocal == 0 ? value : (int)Math.BigMul(reciprocal, (uint)value, out _);
}
