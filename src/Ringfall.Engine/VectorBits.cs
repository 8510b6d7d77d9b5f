using System.Numerics;

namespace Ringfall.Engine;

/// <summary>Comparisons of vectors by their bits, for answers kept until their inputs change.</summary>
internal static class VectorBits
{
    /// <summary>The same vector to the bit (so a negative zero is not a positive one, and a not-a-number matches itself).</summary>
    public static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
