using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Animation;

/// <summary>A component whose colour clips can animate (colour and alpha tracks), besides <see cref="SpriteRenderer"/>.</summary>
public interface IColorTarget
{
    /// <summary>Straight (not premultiplied) colour.</summary>
    Color Color { get; set; }
}

/// <summary>A component whose picture clips can swap (sprite tracks), besides <see cref="SpriteRenderer"/>.</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}

/// <summary>A component that takes named values from custom clip tracks (a UI rectangle's anchored position, say).</summary>
public interface IAnimatedValueTarget
{
    /// <summary>Called every animated frame with the track's name (the same string instance each time) and its value.</summary>
    void SetAnimatedValue(string name, System.Numerics.Vector4 value);
}

/// <summary>A component on the animated object told whenever its animator enters a state.</summary>
public interface IAnimatorStateListener
{
    void OnStateEntered(Animator animator, string stateName);
}
