using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.Settings;

namespace Tollyhums.Menus;

/// <summary>A key that does what a tap on this object's button does (for playing with a keyboard).</summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key = Key.None;

    protected override void Update()
    {
        if (key == Key.None || !Input.GetKeyDown(key) || ParentalGate.Covers(SceneObject)) return;
        if (GetComponent<Button>() is { } b && b.IsInteractable()) b.OnClick.Invoke();
    }
}
