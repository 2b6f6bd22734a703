using Tollyhums.Engine.Core;

namespace Tollyhums.Race.State;

/// <summary>Marks a scene object as belonging to one bear (configuration only).</summary>
public sealed class BearType : Behaviour
{
    public Bear_Type type;
}
