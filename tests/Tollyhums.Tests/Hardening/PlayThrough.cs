using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Minigames.Washing;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;

// Free of the test framework: the soak benchmark compiles this file too.
namespace Tollyhums.Tests.Hardening;

/// <summary>
/// The whole play-through as a child plays it, by taps and drags on the real screens: main screen → the bear's
/// dressing screen → wash → food → race → race end (everything sorted) → main screen. Each step says what went wrong
/// by throwing, with the scene it was in.
/// </summary>
internal static class PlayThrough
{
    /// <summary>From the main screen round to it again with <paramref name="bear"/>.</summary>
    public static void Cycle(HeadlessHost host, string bear)
    {
        Expect(host, SceneNames.MainScreen, 1f);
        ClosePromotion(host);
        Tap(host, "Cell_" + bear);
        Expect(host, SceneNames.Customization, 4f);
        host.Step(2);
        Wash(host);
        Food(host);
        Tap(host, "RaceButton");
        Expect(host, SceneNames.RaceScene, 4f);
        // The cars drive the course on their own; the finish and the 10 s wait follow.
        Expect(host, SceneNames.RaceEndScene, 120f);
        host.Step(2);
        SortEverything(host);
        Expect(host, SceneNames.MainScreen, GameEndController.SecondsBeforeMainScreen + 2f);
        host.Step(2);
    }

    /// <summary>The washing game: soap, hose and dryer over the whole car until its celebration; throws when the car
    /// does not come clean.</summary>
    public static void Wash(HeadlessHost host)
    {
        Tap(host, "WashingTab");
        host.Step(2);
        WashingGameModel game = SceneObject.FindObjectOfType<WashingGameModel>()
            ?? throw new InvalidOperationException("the washing tab shows no washing game");
        bool Clean() => game.currentWashingState is WashingGameModel.WashingGameState.Sparkle or WashingGameModel.WashingGameState.GameEnd;
        MinigameFingers.WashInTheRightOrder(host, untilDried: Clean);
        if (!Clean()) throw new InvalidOperationException($"the car did not come clean: the washing game is at {game.currentWashingState}");
        host.RunSeconds(1f); // the bear's celebration
    }

    /// <summary>The food-and-fuel game: the first food eaten to the end, then the first fuel pumped full; throws when
    /// the food earned no super jump.</summary>
    public static void Food(HeadlessHost host)
    {
        Tap(host, "FoodAndFuelTab");
        host.Step(2);
        int jumps = SuperJumpController.instance?.superJumpCount ?? throw new InvalidOperationException("no super jump counter");
        FoodnFuelItem food = MinigameFingers.Cells().Select(c => c.FoodItemObject!).FirstOrDefault(i => i.IsFood)
            ?? throw new InvalidOperationException("the food list shows no food");
        MinigameFingers.Eat(host, food.itemName);
        host.RunSeconds(1f);
        if (SuperJumpController.instance.superJumpCount <= jumps)
            throw new InvalidOperationException($"eating {food.itemName} earned no super jump");
        FoodnFuelItem fuel = MinigameFingers.Cells().Select(c => c.FoodItemObject!).FirstOrDefault(i => !i.IsFood)
            ?? throw new InvalidOperationException("the food list shows no fuel");
        MinigameFingers.Choose(host, fuel.itemName);
        for (int tap = 0; tap < FoodFuelGameController.PumpTaps; tap++) MinigameFingers.TapPump(host);
        if (MinigameFingers.FoodGame.currentPumpTap != FoodFuelGameController.PumpTaps)
            throw new InvalidOperationException($"{fuel.itemName} was pumped {MinigameFingers.FoodGame.currentPumpTap} times, not full");
        host.RunSeconds(2.5f); // the nitro comes two seconds after the last tap
        if (SettingsBehaviour.sharedInstance?.currentFuelUsed != fuel.nitroEffect)
            throw new InvalidOperationException($"{fuel.itemName} pumped full did not fuel the race");
    }

    /// <summary>Every object of the race end into its jar, then the special object onto its silhouette, by finger drags.</summary>
    public static void SortEverything(HeadlessHost host)
    {
        var jars = SceneObject.FindObjectsOfType<DragingObjectCollector>().Where(j => !j.collectsSpecialObj).ToDictionary(j => j.typeCollected);
        // The special object first: lying on top of others it would hide them from the finger.
        DragingObjectController? special = SceneObject.FindObjectsOfType<DragingObjectController>().FirstOrDefault(o => o.isSpecialObject);
        DragingObjectCollector? silhouette = SceneObject.FindObjectsOfType<DragingObjectCollector>().FirstOrDefault(j => j.collectsSpecialObj);
        if (special != null && silhouette != null) DragAndDrop(host, Centre(special.SceneObject), Centre(silhouette.SceneObject));
        for (int guard = 0; guard < 400; guard++)
        {
            // Objects lie on top of each other: a press takes the topmost one under the finger, which goes to its own jar.
            (Vector2 at, DragingObjectController? top) = SceneObject.FindObjectsOfType<DragingObjectController>()
                .Where(o => !o.isSpecialObject && o.dragableUI!.Enabled)
                .Select(o => Centre(o.SceneObject))
                .Select(p => (p, Engine.UI.UiSystem.Current.RaycastTopmost(p).SceneObject?.GetComponentInParent<DragingObjectController>()))
                .FirstOrDefault(h => h.Item2 is { isSpecialObject: false });
            if (top == null) break;
            DragAndDrop(host, at, Centre(jars[top.type].SceneObject));
        }
    }

    /// <summary>Runs until <paramref name="scene"/> is active; throws after <paramref name="maxSeconds"/> of game time.</summary>
    public static void Expect(HeadlessHost host, string scene, float maxSeconds)
    {
        if (!host.RunUntil(() => SceneManager.ActiveSceneName == scene, maxSeconds))
            throw new InvalidOperationException($"expected {scene} within {maxSeconds} s; still in {SceneManager.ActiveSceneName}");
    }

    /// <summary>The partner promotion opens by itself on every fourth visit to the main screen, over the bears: a child
    /// closes it first.</summary>
    public static void ClosePromotion(HeadlessHost host)
    {
        SceneObject? popup = SceneObject.FindObjectOfType<global::Tollyhums.Menus.Settings.LexipupPopup>()?.popup;
        if (popup is not { ActiveInHierarchy: true }) return;
        Tap(host, Descendant(popup, "CloseButton") ?? throw new InvalidOperationException("the promotion has no close button"));
        host.Step();
        if (popup.ActiveInHierarchy) throw new InvalidOperationException("the promotion did not close");
    }

    private static SceneObject? Descendant(SceneObject o, string name)
    {
        foreach (Engine.Core.Transform c in o.Transform.Children)
            if ((c.SceneObject.Name == name ? c.SceneObject : Descendant(c.SceneObject, name)) is { } found) return found;
        return null;
    }

    /// <summary>Taps a button by object name, a stand-in's or a canvas button.</summary>
    public static void Tap(HeadlessHost host, string name) =>
        Tap(host, SceneObject.Find(name) ?? throw new InvalidOperationException($"button {name} not found in {SceneManager.ActiveSceneName}"));

    public static void Tap(HeadlessHost host, SceneObject o) =>
        host.Click(o.GetComponent<PlaceholderButton>() is { } b ? b.ScreenPoint() : Centre(o));

    /// <summary>The centre of a rectangle on an overlay canvas, in screen pixels.</summary>
    public static Vector2 Centre(SceneObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Engine.UI.RectTransform.Of(o).GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>A finger drag that rests on its target for a few frames before it lets go, as a child's does.</summary>
    public static void DragAndDrop(HeadlessHost host, Vector2 from, Vector2 to, int frames = 8)
    {
        host.PointerMove(from);
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        host.Step(3);
        host.PointerUp(to);
        host.Step();
    }
}
