using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tollyhums.Engine.Physics;

/// <summary>
/// The private members of Jitter2 that <see cref="PhysicsModule"/> reaches by reflection for its speed-ups, found once
/// against the pinned version (2.13.0). Each lookup is null when the member is gone or has another shape; the module
/// then steps as before, only slower, so <see cref="Missing"/> exists for a test to catch a library upgrade that
/// renamed any of them.
/// </summary>
internal static class JitterInternals
{
    private const BindingFlags AnyInstance = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags PrivateInstance = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary><c>RigidBody.InternalContacts</c>, the body's set of contacts (grown ahead so first touches allocate nothing).</summary>
    public static readonly FieldInfo? BodyContacts = Field(typeof(RigidBody), "InternalContacts", AnyInstance, typeof(HashSet<Arbiter>));

    /// <summary><c>RigidBody.InternalConnections</c>, the bodies it touches (grown ahead as the contacts are).</summary>
    public static readonly FieldInfo? BodyConnections = Field(typeof(RigidBody), "InternalConnections", AnyInstance, typeof(List<RigidBody>));

    /// <summary><c>RigidBody.InternalShapes</c>, the body's shapes (grown ahead for the colliders switched on under it later).</summary>
    public static readonly FieldInfo? BodyShapes = Field(typeof(RigidBody), "InternalShapes", AnyInstance, typeof(List<RigidBodyShape>));

    /// <summary><c>DynamicTree.potentialPairs</c>, the broad phase's pair table (kept small while few pairs exist).</summary>
    public static readonly FieldInfo? PairTable = Field(typeof(DynamicTree), "potentialPairs", PrivateInstance, null);

    /// <summary>The pair table's <c>Resize(int)</c>.</summary>
    public static readonly MethodInfo? PairTableResize = PairTable?.FieldType.GetMethod("Resize", PrivateInstance, new[] { typeof(int) }) is { } m
        && m.ReturnType == typeof(void) ? m : null;

    /// <summary>The pair table's <c>Count</c> (pairs held).</summary>
    public static readonly MethodInfo? PairTableCount = PairTable?.FieldType.GetProperty("Count")?.GetGetMethod() is { } g
        && g.ReturnType == typeof(int) ? g : null;

    /// <summary>The world's work lists that grow by doubling as a race goes on (contacts sorted for the solver, broken,
    /// dispatched and retired contacts, swept contacts and shapes), each grown ahead by <see cref="PhysicsModule"/>.</summary>
    public static readonly FieldInfo?[] WorkLists =
    {
        Field(typeof(Jitter2.World), "sortedContacts", PrivateInstance, null),
        Field(typeof(Jitter2.World), "dispatchArbiters", PrivateInstance, typeof(List<Arbiter>)),
        Field(typeof(Jitter2.World), "retiredArbiters", PrivateInstance, typeof(List<Arbiter>)),
        Field(typeof(Jitter2.World), "ccdContacts", PrivateInstance, typeof(List<Arbiter>)),
        Field(typeof(Jitter2.World), "brokenArbiters", PrivateInstance, null),
        Field(typeof(Jitter2.World), "ccdPairs", PrivateInstance, null),
        Field(typeof(Jitter2.World), "ccdShapes", PrivateInstance, null),
    };

    /// <summary><c>World.islandPool</c>, the islands of removed bodies kept for reuse (grows as pickups are taken).</summary>
    public static readonly FieldInfo? IslandPool = Field(typeof(Jitter2.World), "islandPool", PrivateInstance, null);

    /// <summary><c>DynamicTree.freeNodes</c>, the stack of the tree's freed nodes (grows as colliders are removed).</summary>
    public static readonly FieldInfo? FreeNodes = Field(typeof(DynamicTree), "freeNodes", PrivateInstance, typeof(Stack<int>));

    /// <summary><c>World.ccdQueries</c>, one query a swept shape, made the first time that many shapes are swept at once.</summary>
    public static readonly FieldInfo? CcdQueries = Field(typeof(Jitter2.World), "ccdQueries", PrivateInstance, null);

    /// <summary>The query's own type and its list of hits (grown ahead as the work lists are).</summary>
    public static readonly Type? CcdQueryType = CcdQueries?.FieldType is { IsGenericType: true } lt ? lt.GetGenericArguments()[0] : null;
    public static readonly FieldInfo? CcdQueryHits = CcdQueryType?.GetField("Hits", AnyInstance);

    /// <summary>The lookups that found nothing usable, by member name; empty with the pinned version.</summary>
    public static IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        if (BodyContacts == null) missing.Add("RigidBody.InternalContacts");
        if (BodyConnections == null) missing.Add("RigidBody.InternalConnections");
        if (BodyShapes == null) missing.Add("RigidBody.InternalShapes");
        if (PairTable == null) missing.Add("DynamicTree.potentialPairs");
        if (PairTableResize == null) missing.Add("DynamicTree.potentialPairs.Resize(int)");
        if (PairTableCount == null) missing.Add("DynamicTree.potentialPairs.Count");
        string[] lists = { "sortedContacts", "dispatchArbiters", "retiredArbiters", "ccdContacts", "brokenArbiters", "ccdPairs", "ccdShapes" };
        for (int i = 0; i < WorkLists.Length; i++)
            if (WorkLists[i] == null || Grower(WorkLists[i]!.FieldType) == null) missing.Add("World." + lists[i]);
        if (FreeNodes == null) missing.Add("DynamicTree.freeNodes");
        if (IslandPool == null || Grower(IslandPool.FieldType) == null) missing.Add("World.islandPool");
        if (CcdQueries == null || CcdQueryType?.GetConstructor(new[] { typeof(Jitter2.World) }) == null) missing.Add("World.ccdQueries");
        if (CcdQueryHits == null || Grower(CcdQueryHits.FieldType) == null) missing.Add("World.CcdQuery.Hits");
        return missing;
    }

    /// <summary>How to grow a collection of <paramref name="type"/> ahead: its <c>EnsureCapacity(int)</c> (lists,
    /// dictionaries, the library's bags), or null.</summary>
    public static MethodInfo? Grower(Type type) => type.GetMethod("EnsureCapacity", AnyInstance, new[] { typeof(int) });

    /// <summary>A field whose type is <paramref name="type"/> (any type when null), or null.</summary>
    private static FieldInfo? Field(Type owner, string name, BindingFlags flags, Type? type) =>
        owner.GetField(name, flags) is { } f && (type == null || f.FieldType == type) ? f : null;
}
