using System.Collections;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.Settings;

/// <summary>The more-apps button: a random icon of <see cref="moreAppIcons"/>, another every <see cref="Seconds"/>
/// (the same one may come again).</summary>
public sealed class MoreAppIconChanger : Behaviour
{
    public const float Seconds = 10f;

    public Image? moreAppIconImage;
    public List<Sprite> moreAppIcons = new();

    protected override void Start()
    {
        Show();
        StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Seconds);
            Show();
        }
    }

    private void Show()
    {
        if (moreAppIconImage != null && GetRandomSprite() is { } s) moreAppIconImage.Sprite = s;
    }

    /// <summary>An icon drawn uniformly, or null without any.</summary>
    public Sprite? GetRandomSprite() => moreAppIcons.Count == 0 ? null : moreAppIcons[GameRandom.Range(0, moreAppIcons.Count)];
}
