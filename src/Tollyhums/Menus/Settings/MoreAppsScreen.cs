using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.Settings;

/// <summary>The more-apps overlay: one cell per app of <see cref="qmzApps"/>, in list order, made before the first
/// frame; the grid then starts at <see cref="GridStart"/>.</summary>
public sealed class MoreAppsScreen : Behaviour
{
    public static readonly Vector2 GridStart = new(0f, -1600f);

    public QMZApps? qmzApps;
    /// <summary>Template of one cell, carrying <see cref="QMZApp"/>.</summary>
    public SceneObject? qmzAppPrefab;
    public RectTransform? gridParent;

    protected override void Start()
    {
        if (qmzApps != null && qmzAppPrefab != null && gridParent != null)
            foreach (App app in qmzApps.apps) CreateAppCell(app);
        if (gridParent != null) gridParent.AnchoredPosition = GridStart;
    }

    public void CreateAppCell(App app)
    {
        if (qmzAppPrefab == null || gridParent == null) return;
        SceneObject cell = SceneObject.Instantiate(qmzAppPrefab, gridParent.SceneObject);
        cell.GetComponent<QMZApp>()?.SetData(app);
    }
}
