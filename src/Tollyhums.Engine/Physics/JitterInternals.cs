using System.Reflection;
using Jitter2.Collision;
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

    /// <summary><c>DynamicTree.potentialPairs</c>, the broad phase's pair table (kept small while few pairs exist).</summary>
    public static readonly FieldInfo? PairTable = Field(typeof(DynamicTree), "potentialPairs", PrivateInstance, null);

    /// <summary>The pair table's <c>Resize(int)</c>.</summary>
    public static readonly MethodInfo? PairTableResize = PairTable?.FieldType.GetMethod("Resize", PrivateInstance, new[] { typeof(int) }) is { } m
        && m.ReturnType == typeof(void) ? m : null;

    /// <summary>The pair table's <c>Count</c> (pairs held).</summary>
    public static readonly MethodInfo? PairTableCount = PairTable?.FieldType.GetProperty("Count")?.GetGetMethod() is { } g
        && g.ReturnType == typeof(int) ? g : null;

    /// <summary>The lookups that found nothing usable, by member name; empty with the pinned version.</summary>
    public static IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        if (BodyContacts == null) missing.Add("RigidBody.InternalContacts");
        if (BodyConnections == null) missing.Add("RigidBody.InternalConnections");
        if (PairTable == null) missing.Add("DynamicTree.potentialPairs");
        if (PairTableResize == null) missing.Add("DynamicTree.potentialPairs.Resize(int)");
        if (PairTableCount == null) missing.Add("DynamicTree.potentialPairs.Count");
        return missing;
    }

    /// <summary>A field whose type is <paramref name="type"/> (any type when null), or null.</summary>
    private static FieldInfo? Field(Type owner, string name, BindingFlags flags, Type? type) =>
        owner.GetField(name, flags) is { } f && (type == null || f.FieldType == type) ? f : null;
}
