namespace Ringfall.Engine.Physics;

/// <summary>
/// Which object layers meet (trigger each other and collide). Content sets it once for the whole game;
/// by default every layer meets every layer. Layers outside [0, 31] meet everything.
/// </summary>
public sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    public LayerMatrix() => Reset();

    /// <summary>Counts changes, so what the trigger pass keeps between steps knows when the meets moved under it.</summary>
    internal int Version { get; private set; }

    public bool Meet(int a, int b)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            return true;
        }
        return (_masks[a] & (1u << b)) != 0;
    }

    /// <summary>The layers <paramref name="layer"/> meets, one bit each; all of them for a layer out of range.</summary>
    internal uint MaskOf(int layer) => (uint)layer < LayerCount ? _masks[layer] : uint.MaxValue;

    /// <summary>The bit of a layer in <see cref="MaskOf"/>; every bit for a layer out of range, which meets everything.</summary>
    internal static uint BitOf(int layer) => (uint)layer < LayerCount ? 1u << layer : uint.MaxValue;

    /// <summary>Sets whether the two layers meet; the matrix stays symmetric.</summary>
    public void SetMeet(int a, int b, bool meet)
    {
        Check(a);
        Check(b);
        Version++;
        if (meet)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    /// <summary>Back to the default: every layer meets every layer.</summary>
    public void Reset()
    {
        Array.Fill(_masks, uint.MaxValue);
        Version++;
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {LayerCount - 1}.");
        }
    }
}
