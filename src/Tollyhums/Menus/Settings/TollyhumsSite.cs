namespace Tollyhums.Menus.Settings;

/// <summary>The addresses the grown-ups' pages open: our own placeholder site (the reserved <c>.example</c> domain)
/// with its pages under it.</summary>
public static class TollyhumsSite
{
    public const string Root = "https://tollyhums.example/";
    public const string MoreAppsPage = Root + "more-apps/";
    public const string PrivacyPolicy = Root + "privacy/";
    public const string ContactPage = Root + "contact/";
    /// <summary>The partner app's page.</summary>
    public const string LexipupPage = Root + "partners/lexipup/";

    /// <summary>A promoted app's page on our site.</summary>
    public static string AppPage(string id) => Root + "apps/" + id + "/";
    public static string TrailerPage(string id) => Root + "apps/" + id + "/trailer/";
}
