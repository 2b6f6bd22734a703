using Tollyhums.Engine.Physics;

namespace Tollyhums.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>After a physics step in which <paramref name="other"/> began to overlap a trigger collider on this object
    /// (or on a collider whose body this object carries). Either of the two colliders may be the trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>After every physics step in which the trigger overlap goes on (including the step of entering).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>After the physics step in which the overlap ended; once per pass. Not raised when a collider is switched off,
    /// deactivated or destroyed while overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>After the physics step in which a solid contact with another collider began (once per collider pair).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>After the physics step in which the last contact between the two colliders ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A 2D collider began to overlap a 2D trigger collider on this object (checked every fixed step).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Every fixed step while a 2D trigger overlap goes on.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>A 2D trigger overlap ended.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
}
