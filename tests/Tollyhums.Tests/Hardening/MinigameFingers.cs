using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Minigames.Washing;

// Free of the test framework: the soak benchmark compiles this file too.
namespace Tollyhums.Tests.Hardening;

/// <summary>
/// A child's fingers on the two mini-games of the customization screen, shared by the games' own tests and the
/// play-through: tool buttons and food cells tapped, the washing tool dragged over the car. Throws with what it
/// could not find.
/// </summary>
internal static class MinigameFingers
{
    // ---------------- washing ----------------

    private static WashingCollidersGrid Grid =>
        SceneObject.FindObjectOfType<WashingCollidersGrid>(true) ?? throw new InvalidOperationException("no washing grid");

    /// <summary>Taps a tool button and lets a frame pass.</summary>
    public static void WashButton(HeadlessHost host, string name)
    {
        PlayThrough.Tap(host, name);
        host.Step();
    }

    /// <summary>Soap, water and dryer over the whole car, in that order.</summary>
    public static void WashInTheRightOrder(HeadlessHost host, Func<bool>? untilDried = null)
    {
        WashButton(host, "SoapButton");
        ScrubEverything(host);
        WashButton(host, "HoseButton");
        ScrubEverything(host);
        WashButton(host, "DryerButton");
        ScrubEverything(host, untilDried);
    }

    /// <summary>Takes the tool by the finger and sweeps it over every row of the grid, then lets go.</summary>
    public static void ScrubEverything(HeadlessHost host, Func<bool>? until = null)
    {
        WashingCollidersGrid grid = Grid;
        var path = new List<Vector2>();
        for (int r = 0; r < WashingCollidersGrid.Rows; r++)
        {
            Vector2 a = PlayThrough.Centre(grid.Cell(r, 0)!.SceneObject), b = PlayThrough.Centre(grid.Cell(r, WashingCollidersGrid.Columns - 1)!.SceneObject);
            if (r % 2 == 1) (a, b) = (b, a);
            path.Add(a + (a - b) * 0.08f);
            path.Add(b + (b - a) * 0.08f);
        }
        Sweep(host, path, until);
    }

    /// <summary>Presses on the tool and moves the finger along the points in small steps, one frame each.</summary>
    public static void Sweep(HeadlessHost host, IReadOnlyList<Vector2> points, Func<bool>? until = null)
    {
        WashingGameView view = SceneObject.FindObjectOfType<WashingGameView>(true) ?? throw new InvalidOperationException("no washing game");
        Vector2 at = PlayThrough.Centre(view.moveableColliderObject!.SceneObject);
        host.PointerMove(at);
        host.PointerDown(at);
        host.Step();
        foreach (Vector2 p in points)
        {
            int steps = Math.Max(1, (int)(Vector2.Distance(at, p) / 8f));
            for (int i = 1; i <= steps; i++)
            {
                host.PointerMove(Vector2.Lerp(at, p, i / (float)steps));
                host.Step();
                if (until?.Invoke() == true) break;
            }
            at = p;
            if (until?.Invoke() == true) break;
        }
        host.PointerUp(at);
        host.Step();
    }

    // ---------------- food and fuel ----------------

    public static FoodFuelGameController FoodGame =>
        SceneObject.FindObjectOfType<FoodFuelGameController>() ?? throw new InvalidOperationException("no food-and-fuel game");

    /// <summary>Taps a screen object where it is drawn; throws when it is not shown.</summary>
    public static void Touch(HeadlessHost host, SceneObject target)
    {
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"{target.Name} is not on the screen");
        host.Click(PlayThrough.Centre(target));
    }

    public static void Touch(HeadlessHost host, string name) =>
        Touch(host, SceneObject.Find(name) ?? throw new InvalidOperationException($"{name} not found in {SceneManager.ActiveSceneName}"));

    /// <summary>The cells of the food-and-fuel scroll view, in their order.</summary>
    public static IEnumerable<FoodnFuelScrollItem> Cells() => SceneObject.FindObjectsOfType<FoodnFuelScrollItem>();

    public static FoodnFuelScrollItem Cell(string item) =>
        Cells().SingleOrDefault(c => c.FoodItemObject!.itemName == item) ?? throw new InvalidOperationException($"no cell for {item}");

    public static void Choose(HeadlessHost host, string item) => Touch(host, Cell(item).SceneObject);

    public static void TapFood(HeadlessHost host) => Touch(host, FoodGame.SlicedItemHolder!.SceneObject);

    public static void TapBiteArea(HeadlessHost host, int area) => Touch(host, $"Mask{area}");

    public static void TapPump(HeadlessHost host) => Touch(host, "PumpButton");

    /// <summary>Eats a food to the end the way a child does: the sliced one tap per frame, the bitable one area by area.</summary>
    public static void Eat(HeadlessHost host, string item)
    {
        Choose(host, item);
        FoodnFuelItem food = Cell(item).FoodItemObject!;
        if (food.itemType == FoodnFuelItem.FnFItemType.sliced_food)
            for (int i = 0; i < food.frames.Count; i++) TapFood(host);
        else
            for (int area = 1; area <= BiteableFoodItemController.AreaCount; area++) TapBiteArea(host, area);
    }
}
