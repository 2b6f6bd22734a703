using Tollyhums.Engine.Core;

namespace Tollyhums.Minigames.Washing;

/// <summary>The glow behind the tool button chosen last, so a child sees which tool is in hand; none when the panel opens.</summary>
public sealed class ToolGlows : Behaviour
{
    /// <summary>One glow per tool button, in the buttons' order.</summary>
    public SceneObject[] glows = Array.Empty<SceneObject>();

    public void Show(int index)
    {
        for (int i = 0; i < glows.Length; i++) glows[i].SetActive(i == index);
    }

    protected override void OnEnable() => Show(-1);
}
