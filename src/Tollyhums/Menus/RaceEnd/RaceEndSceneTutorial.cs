using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Minigames;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// The hand that shows, once in the game's life, how to sort: from the first yellow star to its jar, with a trail,
/// over and over until the first object is sorted. Its parent is the whole tutorial group. Positions are world
/// positions (screen pixels on the race end's overlay canvas).
/// </summary>
public sealed class RaceEndSceneTutorial : Behaviour
{
    public const string PreferenceKey = "RaceEndTutorial";

    public Vector3 startPos;
    public Vector3 targetPos;
    /// <summary>The jar pointed at.</summary>
    public Transform? target;
    public HandTrail? trail;

    /// <summary>The tutorial group: the hand's parent, or the hand itself without one.</summary>
    public SceneObject Group => SceneObject.Parent ?? SceneObject;

    protected override void Start()
    {
        bool shownBefore = Preferences.GetInt(PreferenceKey) == 1;
        Preferences.SetInt(PreferenceKey, 1);
        Preferences.Save();
        if (shownBefore)
        {
            Log.Info("RaceEndScene: the sorting tutorial was shown before");
            SceneObject.Destroy(Group);
            return;
        }
        if (target != null) targetPos = target.Position + new Vector3(-20f, 0f, 0f);
        StartRoutine(Move(1f));
    }

    /// <summary>Sets where each pass starts and puts the hand there.</summary>
    public void SetStartPosition(float x, float y, float z)
    {
        startPos = new Vector3(x, y, z);
        PlaceAt(startPos);
    }

    private IEnumerator Move(float duration)
    {
        while (true)
        {
            yield return new WaitForSeconds(2f);
            // The jar row is laid out after the hand was placed; follow where the jar really is.
            if (target != null) targetPos = target.Position + new Vector3(-20f, 0f, 0f);
            if (trail != null) trail.emitting = true;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                Vector3 p = Vector3.Lerp(startPos, targetPos, Mathx.Clamp01(t / duration));
                PlaceAt(new Vector3(p.X, p.Y, 0f));
                yield return null;
            }
            PlaceAt(new Vector3(targetPos.X, targetPos.Y, 0f));
            if (trail != null) trail.emitting = false;
            yield return new WaitForSeconds(1f);
            PlaceAt(startPos);
        }
    }

    private void PlaceAt(Vector3 world)
    {
        if (SceneObject.GetComponent<RectTransform>() is { } rt) UiPlacement.SetWorldXY(rt, world);
        else Transform.Position = world;
    }
}
