using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.MainScreen;

/// <summary>
/// The main screen's way out of the game. The back key opens a panel instead of quitting: the big button (or the back
/// key again) closes it, and only the quit button held down for two seconds quits, which a child's stray tap or key
/// mash does not do.
/// </summary>
public sealed class QuitConfirmation : Behaviour
{
    public SceneObject? panel;
    public HoldButton? quitButton;

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Awake()
    {
        quitButton?.OnHeld.AddListener(Confirmed);
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        // An open panel (settings, a page, the gate) takes the back key first.
        if (!Input.BackPressed || BackKeyTarget.Handling) return;
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        panel.SetActive(true);
        Log.Info("Quit confirmation: shown");
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        Log.Info("Quit confirmation: closed");
    }

    private void Confirmed()
    {
        Log.Info("Quit confirmation: held; quitting");
        Application.Quit();
    }
}
