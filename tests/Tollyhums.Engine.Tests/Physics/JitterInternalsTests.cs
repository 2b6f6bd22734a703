using System.Numerics;
using Jitter2.Dynamics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Engine.Tests.PhysicsTests;

/// <summary>The physics speed-ups reach into private members of Jitter2; a library upgrade that renames one would
/// silently make every step slower, so these fail instead.</summary>
public sealed class JitterInternalsTests
{
    [Fact]
    public void Every_reflected_library_member_is_found()
    {
        Assert.Empty(JitterInternals.Missing());
    }

    [Fact]
    public void Bodies_and_static_colliders_get_room_for_contacts_and_the_pair_table_is_kept_small()
    {
        using var host = TestSupport.Host(frameTime: 0.02f);
        TestTrack.Build(2);
        SceneObject car = Vehicles.Create("Car", new Vector3(0f, TestTrack.Height(0f) + 20f, TestTrack.Width / 2f));
        host.Step(3);
        PhysicsModule physics = host.Runtime.GetModule<PhysicsModule>();
        Assert.True(physics.TrimsPairTable);

        RigidBody carBody = car.GetComponent<Rigidbody>()!._rt.Body!;
        RigidBody ground = SceneObject.FindObjectsOfType<MeshCollider>()[0]._rt.Body!;
        foreach (RigidBody body in new[] { carBody, ground })
        {
            var contacts = (HashSet<Arbiter>)JitterInternals.BodyContacts!.GetValue(body)!;
            Assert.True(contacts.EnsureCapacity(0) >= PhysicsModule.ReservedContacts);
            Assert.True(((List<RigidBody>)JitterInternals.BodyConnections!.GetValue(body)!).Capacity >= 8);
        }
    }
}
