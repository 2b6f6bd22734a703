using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.MainScreen;

/// <summary>Marks the carousel's scroll view.</summary>
public sealed class BearSelectionScroll : Behaviour
{
}
