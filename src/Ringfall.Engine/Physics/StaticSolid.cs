namespace Ringfall.Engine.Physics;

/// <summary>One static solid piece as the static geometry hands it out: a handle to its volume and its box as last synced.</summary>
internal readonly struct StaticSolid(ColliderProxy proxy)
{
    /// <summary>Only the static geometry reads this, to run its exact tests.</summary>
    internal readonly ColliderProxy Proxy = proxy;

    public Bounds Bounds => Proxy.Bounds;
}
