using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// The parental gate: a keypad on which a grown-up types a four-digit year of birth. It passes only for someone at
/// least <see cref="PASSING_AGE"/> by the current year, and never for a year before <see cref="CUTOFF_YEAR"/>. A failed
/// check closes the gate exactly as a cancel does (no message), so a child who guesses learns nothing from it.
/// </summary>
public sealed class ParentalLock : Behaviour
{
    public enum State { Passed = 0, Failed = 1, Closing = 2, None = 3 }

    public const int PASSING_AGE = 18;
    public const int CUTOFF_YEAR = 1900;
    public const int MaxDigits = 4;

    /// <summary>The digits typed so far.</summary>
    public Text? inputYear;
    /// <summary>The local calendar year, read when the gate is made; the accepted range follows it.</summary>
    public int currentYear;
    public State currentState = State.None;
    public Action? passAction, failAction, closeAction;
    /// <summary>The confirm and close buttons, bound when the gate is made (the gate screen is a template's copy).</summary>
    public Button? confirmButton, closeButton;

    /// <summary>The digits typed so far (also without a text to show them).</summary>
    public string Entry { get; private set; } = "";

    protected override void Awake()
    {
        currentState = State.None;
        currentYear = DateTime.Now.Year;
        SetEntry("");
        confirmButton?.OnClick.AddListener(CheckAge);
        closeButton?.OnClick.AddListener(CloseAgeGate);
    }

    /// <summary>Prepares the gate for one use; the caller shows the gate screen object first.</summary>
    public void Activate(Action? aPassAction, Action? aFailAction, Action? aCloseAction)
    {
        currentState = State.None;
        passAction = aPassAction;
        failAction = aFailAction;
        closeAction = aCloseAction;
        SetEntry("");
        // A child who cannot read hears that this part is for a grown-up.
        (SharedServices.Audio as ISettingsAudio)?.PlayParentalGateVO();
    }

    /// <summary>One digit from the keypad; a fifth digit is ignored.</summary>
    public void AppendNumber(string aNumber)
    {
        if (Entry.Length < MaxDigits) SetEntry(Entry + aNumber);
        // How many, never which: the year is the grown-up's own.
        Log.Debug($"ParentalLock: {Entry.Length} digits");
    }

    /// <summary>The confirm button: an empty entry leaves the gate open.</summary>
    public void CheckAge()
    {
        Log.Debug("CheckAge");
        if (Entry.Length == 0) return;
        currentState = int.TryParse(Entry, out int year) && Passes(year, currentYear) ? State.Passed : State.Failed;
        AgeGateClosed();
    }

    /// <summary>True when someone born in <paramref name="year"/> is old enough in <paramref name="thisYear"/>.</summary>
    public static bool Passes(int year, int thisYear) => year <= thisYear - PASSING_AGE && year >= CUTOFF_YEAR;

    /// <summary>The close button: the guarded action does not run.</summary>
    public void CloseAgeGate()
    {
        if (currentState == State.None) currentState = State.Closing;
        AgeGateClosed();
    }

    /// <summary>The common end of a check and a close: the entry is cleared and the gate screen hidden.</summary>
    public void AgeGateClosed()
    {
        SetEntry("");
        State state = currentState;
        // The callbacks are taken first: a guarded action may open the gate again for something else.
        Action? pass = passAction, fail = failAction, close = closeAction;
        passAction = failAction = closeAction = null;
        if (state == State.Failed) fail?.Invoke();
        if (state == State.Passed) pass?.Invoke();
        close?.Invoke();
        SceneObject.SetActive(false);
        Log.Info($"ParentalLock: {state}");
        currentState = State.None;
    }

    private void SetEntry(string value)
    {
        Entry = value;
        if (inputYear != null) inputYear.Value = value;
    }
}
