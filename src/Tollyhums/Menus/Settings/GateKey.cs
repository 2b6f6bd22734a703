using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.Settings;

/// <summary>One digit key of the gate's keypad. It binds its button itself when made: a copy of a template keeps
/// the template's listeners as they are, so a listener added by the layout would press the template's gate.</summary>
public sealed class GateKey : Behaviour
{
    public ParentalLock? gate;
    public string digit = "";

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Press);

    public void Press() => gate?.AppendNumber(digit);
}
