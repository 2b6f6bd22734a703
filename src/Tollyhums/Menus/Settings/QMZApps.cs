using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Menus.Settings;

/// <summary>The apps the more-apps overlay lists, in order (the data asset <see cref="DefaultPath"/>).</summary>
public sealed class QMZApps : DataAsset
{
    public const string DefaultPath = "Data/MoreApps/QMZApps";

    public List<App> apps = new();
}

/// <summary>One promoted app: its picture and the addresses of its trailer and its pages.</summary>
public sealed class App
{
    public Sprite? image;
    public string trailerURL = "";
    /// <summary>Carried with the record; nothing opens it on the desktop.</summary>
    public string itunesURL = "";
    public string playstoreURL = "";
}
