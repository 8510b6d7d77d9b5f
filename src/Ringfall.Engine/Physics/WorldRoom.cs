using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Makes room in a new world of the physics library for a busy round. The library starts its contact table,
/// its pools of contact records and islands, and the lists its deterministic solve sorts into empty, and grows
/// them inside its step as contacts come, so every round's first crashes and breaks allocated in the middle of
/// play; room made when the world is made costs the same once, at the frame that builds the arena. Records put
/// in the contact pool are only taken when it would otherwise make a new one, so the solve sees no difference.
/// The library offers no setting for this, so its fields are found once by name; any that a later version does not
/// have is simply left to grow as before.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's native image keeps the physics library whole; a member it lacks is left as it is.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's native image keeps the physics library whole; a member it lacks is left as it is.")]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's native image keeps the physics library whole; a member it lacks is left as it is.")]
[UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The array made is of the library's own field's type, which the library makes itself, so its code is in the image.")]
internal static class WorldRoom
{
    public const int Contacts = 256;
    public const int PooledContacts = 128;
    public const int Islands = 256;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? s_arbiters = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? s_shards = s_arbiters?.FieldType.GetField("dictionaries", Private);
    private static readonly FieldInfo? s_arbiterPool = typeof(World).GetField("arbiterPool", Private);

    // The world's and its tree's growing collections, with the room each gets.
    private static readonly (FieldInfo? Field, int Room)[] s_collections =
    [
        (typeof(World).GetField("islandPool", Private), Islands),
        (typeof(World).GetField("handleToIsland", Private), Islands),
        (typeof(World).GetField("islandRanges", Private), Islands),
        (typeof(World).GetField("inactivateIslands", Private), Islands),
        (typeof(World).GetField("sortedContacts", Private), Contacts),
        (typeof(World).GetField("dispatchArbiters", Private), Contacts / 4),
        (typeof(World).GetField("retiredArbiters", Private), Contacts / 4),
        (typeof(World).GetField("deferredArbiters", Private), Contacts / 4),
        (typeof(World).GetField("brokenArbiters", Private), Contacts / 4),
    ];

    private static readonly (FieldInfo? Field, int Room)[] s_treeCollections =
    [
        (typeof(DynamicTree).GetField("movedProxies", Private), Contacts),
        // A crate's fragments going at once free two tree nodes each.
        (typeof(DynamicTree).GetField("freeNodes", Private), Contacts * 4),
    ];

    /// <summary>Whether the library's contact table and pool can be reached here.</summary>
    public static bool Supported => s_shards is not null && s_arbiterPool is not null;

    // The library's island search keeps its scratch queues and lists per thread, made and grown on first use.
    private static readonly PropertyInfo?[] s_islandScratch =
        new[] { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" }
            .Select(name => typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic))
            .ToArray();

    // How each kind of collection is given room, found once per kind: every arena makes a world.
    private static readonly ConcurrentDictionary<Type, (MethodInfo? Ensure, FieldInfo? Array)> s_growth = new();

    public static void Reserve(World world)
    {
        // Worlds are made on the thread that steps them.
        foreach (var scratch in s_islandScratch)
        {
            Grow(scratch?.GetValue(null), Islands);
        }
        if (s_arbiters?.GetValue(world) is { } table && s_shards?.GetValue(table) is System.Collections.IDictionary[] shards)
        {
            var perShard = Math.Max(16, 2 * Contacts / Math.Max(1, shards.Length));
            foreach (var shard in shards)
            {
                Grow(shard, perShard);
            }
        }
        if (s_arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(Contacts * 2);
            while (pool.Count < PooledContacts)
            {
                pool.Push(new Arbiter());
            }
        }
        foreach (var (field, room) in s_collections)
        {
            Grow(field?.GetValue(world), room);
        }
        foreach (var (field, room) in s_treeCollections)
        {
            Grow(field?.GetValue(world.DynamicTree), room);
        }
    }

    /// <summary>Room for <paramref name="room"/> items in a collection of the runtime's or in one of the library's own bags.</summary>
    private static void Grow(object? collection, int room)
    {
        if (collection is null)
        {
            return;
        }
        var (ensure, field) = s_growth.GetOrAdd(collection.GetType(), static type =>
            (type.GetMethod("EnsureCapacity", [typeof(int)]), type.GetField("array", Private) is { FieldType.IsArray: true } array ? array : null));
        if (ensure is not null)
        {
            ensure.Invoke(collection, [room]);
            return;
        }
        // The library's bag keeps its items in one array it doubles when full.
        if (field is not null && field.GetValue(collection) is Array items && items.Length < room)
        {
            var larger = Array.CreateInstance(field.FieldType.GetElementType()!, room);
            Array.Copy(items, larger, items.Length);
            field.SetValue(collection, larger);
        }
    }
}
