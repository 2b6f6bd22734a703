/*
 * Drops one dynamic box onto a static one and checks that it settles on top.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Engine.Tests.PhysicsTests;

public sealed class BodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_a_static_box()
    {
        using var host = TestSupport.Host();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 20f, 200f);
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 200f, 0f);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 40f);
        host.RunSeconds(3f);
        // Ground top at y=10, box half height 20: rests at y≈30.
        Assert.InRange(box.Transform.Position.Y, 27f, 32f);
        // Height alone would also match a box still passing through the range, so the speed must
        // be near zero too.
        Assert.InRange(box.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 5f);
    }
}
