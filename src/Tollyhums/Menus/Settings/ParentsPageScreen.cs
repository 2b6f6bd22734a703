using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.Settings;

/// <summary>The parents' page, reached only through the gate: our contact page, the privacy policy, and back to settings.</summary>
public sealed class ParentsPageScreen : Behaviour
{
    /// <summary>The settings overlay.</summary>
    public SceneObject? settingsCanvas;
    public string contactUrl = TollyhumsSite.ContactPage;
    public string privacyPolicyUrl = TollyhumsSite.PrivacyPolicy;

    public void OnKeepInTouchButtonPress() => Browser.Open(contactUrl);

    public void OpenPrivacyPolicy() => Browser.Open(privacyPolicyUrl);

    public void OnBackButtonPress()
    {
        settingsCanvas?.SetActive(true);
        SceneObject.SetActive(false);
    }
}
