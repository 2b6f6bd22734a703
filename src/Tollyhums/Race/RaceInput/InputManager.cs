using Tollyhums.Engine.Core;

namespace Tollyhums.Race.RaceInput;

/// <summary>
/// Sits on the player's vehicle and turns the race's gestures into the vehicle controller's commands: the jump area's
/// finger down and up, lane swipes, and driving (held, or every frame by itself with <see cref="autoMove"/>). On the
/// desktop the keyboard does the same: Space jumps (and keeps jumping while held), Up and Down change lane like an
/// upward and a downward swipe, and S is a tap on the super-jump bar; so does a gamepad: A jumps, the cross or the stick
/// up and down changes lane, X or Y super-jumps.
/// </summary>
public sealed class InputManager : Behaviour
{
    public bool autoMove;
    public IVehicleCommands? kzController;
    /// <summary>Whether the keyboard drives too (the desktop).</summary>
    public bool keyboard = true;
    /// <summary>Whether S super-jumps; off where the scene gives S a super jump of its own.</summary>
    public bool superJumpKey = true;

    private bool _spaceJumping;

    protected override void Awake() => kzController ??= GetComponent<IVehicleCommands>();

    protected override void Start()
    {
        kzController ??= GetComponent<IVehicleCommands>();
        if (kzController == null) Log.Warning($"InputManager on '{Name}': no vehicle controller; commands are dropped");
    }

    public void TouchBegan() => kzController?.StartJumping();

    public void TouchEnd() => kzController?.StopJumping();

    /// <summary>Lane index + 1 (an upward swipe).</summary>
    public void MoveLeft() => kzController?.HandleLeftSwipeAction();

    /// <summary>Lane index − 1 (a downward swipe).</summary>
    public void MoveRight() => kzController?.HandleRightSwipeAction();

    public void MoveForward(bool isHolded, float value) => kzController?.MoveForward(isHolded, value);

    /// <summary>What a tap on the super-jump bar does: a super jump when the bar is awake and super jumps are left.</summary>
    public void SuperJump() => kzController?.SuperJump();

    protected override void Update()
    {
        if (!keyboard) return;
        // A paused race takes no driving keys (the pause menu has its own).
        if (Time.TimeScale > 0f)
        {
            if (Engine.Core.Input.GetKeyDown(Key.Space) || Engine.Core.Input.GetButtonDown(GamepadButton.A)) { _spaceJumping = true; TouchBegan(); }
            if (Engine.Core.Input.GetKeyDown(Key.Up) || Engine.Core.Input.GetButtonDown(GamepadButton.Up)) MoveLeft();
            if (Engine.Core.Input.GetKeyDown(Key.Down) || Engine.Core.Input.GetButtonDown(GamepadButton.Down)) MoveRight();
            if (superJumpKey && (Engine.Core.Input.GetKeyDown(Key.S) || Engine.Core.Input.GetButtonDown(GamepadButton.X) || Engine.Core.Input.GetButtonDown(GamepadButton.Y))) SuperJump();
        }
        if (_spaceJumping && !Engine.Core.Input.GetKey(Key.Space) && !Engine.Core.Input.GetButton(GamepadButton.A))
        {
            _spaceJumping = false;
            TouchEnd();
        }
    }

    protected override void LateUpdate()
    {
        if (autoMove) MoveForward(true, 1f);
    }
}
