using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Minigames;
using Tollyhums.Minigames.Washing;

namespace Tollyhums.Dev;

/// <summary>
/// Puts the customization screen's washing game in the middle of a wash, as a child leaves it: the whole car soaped,
/// its rear half rinsed (dirt gone there, foam showing, the bubbles rinsed away) and the hose spraying over the middle
/// of the car. The touches go to the game as the touch grid sends them.
/// </summary>
public sealed class WashingPreviewDriver : Behaviour
{
    /// <summary>Columns of the grid that have been rinsed (from the car's rear).</summary>
    public int rinsedColumns = WashingCollidersGrid.Columns / 2;

    /// <summary>Seconds after the Washing tab opens before the wash is laid out: the bear has been sad about its dirty
    /// car and is over it, so the rinse makes it wash along.</summary>
    public float washAfter = 2.7f;

    private int _frame;
    private float _opened = -1f;

    protected override void Update()
    {
        _frame++;
        if (_frame == 2)
        {
            SceneObject.FindObjectOfType<CustomizationView>()?.WashingGameSelected();
            _opened = Time.ElapsedTime;
        }
        if (_opened < 0f || Time.ElapsedTime - _opened < washAfter) return;
        _opened = float.MaxValue;
        WashingGameView? view = SceneObject.FindObjectOfType<WashingGameView>();
        WashingGameController? game = view?._controller;
        WashingCollidersGrid? grid = game?._colliders;
        if (view == null || game == null || grid == null) return;
        Press("SoapButton");
        Touch(game, grid, WashingCollidersGrid.Columns);
        Press("HoseButton");
        Touch(game, grid, rinsedColumns);
        if (grid.Cell(2, rinsedColumns) is { } middle && view.moveableColliderObject != null)
            UiPlacement.SetWorldXY(view.moveableColliderObject, UiPlacement.WorldPosition(Engine.UI.RectTransform.Of(middle.SceneObject)));
        view.accessory?.DragMode(DragableUI.Begin);
    }

    // As a tap on the button does: its glow and then the tool.
    private static void Press(string button) => SceneObject.Find(button)?.GetComponent<Engine.UI.Button>()?.OnClick.Invoke();

    private static void Touch(WashingGameController game, WashingCollidersGrid grid, int columns)
    {
        for (int r = 0; r < WashingCollidersGrid.Rows; r++)
            for (int c = 0; c < columns; c++)
                if (grid.Cell(r, c) is { } cell) game.ReferenceCollisionEnter(cell);
    }
}
