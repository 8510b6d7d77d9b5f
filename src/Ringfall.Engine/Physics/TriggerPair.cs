namespace Ringfall.Engine.Physics;

/// <summary>Two overlapping volumes, at least one a trigger; <see cref="A"/> is the trigger whose pass found it.</summary>
internal struct TriggerPair(ColliderProxy a, ColliderProxy b)
{
    public readonly ColliderProxy A = a;
    public readonly ColliderProxy B = b;
    public readonly ulong Key = MakeKey(a.Id, b.Id);

    /// <summary>Its enter was withheld because a volume left the world earlier in the same step; no exit follows.</summary>
    public bool Dropped;

    public static ulong MakeKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
