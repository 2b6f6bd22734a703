using Tollyhums.Engine.Core;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// The washing game's touch grid: 5 rows of 8 invisible trigger cells, spawned under this object (whose layout lays them
/// over the car) and given the file's first 40 cell records row by row.
/// </summary>
public sealed class WashingCollidersGrid : Behaviour
{
    public const int Rows = 5, Columns = 8;
    public const string CellNamePrefix = "RefCollider";

    /// <summary>One cell: a scene object with a <see cref="ReferenceGridCollider"/> and a 2D trigger.</summary>
    public SceneObject? referenceColliderPrefab;
    public WashingGameModel? _model;
    public WashingGameController? _controller;
    /// <summary>The cells by row and column, or null while no grid is built.</summary>
    public ReferenceGridCollider?[,]? grid;

    public void CreateGrid()
    {
        if (grid != null) return;
        grid = new ReferenceGridCollider?[Rows, Columns];
        List<ReferenceColliderModel>? records = _model?.AllColliders;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (referenceColliderPrefab == null) continue;
                SceneObject copy = SceneObject.Instantiate(referenceColliderPrefab, SceneObject, false);
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                ReferenceGridCollider? cell = copy.GetComponent<ReferenceGridCollider>();
                int index = r * Columns + c;
                if (records != null && index < records.Count) cell?.SetModelObject(records[index], _model!, _controller);
                else Log.Info("index out of range");
                grid[r, c] = cell;
                copy.Name = CellNamePrefix + (cell?.refModel?.Id ?? 0);
            }
        }
    }

    /// <summary>Destroys every cell below this object; the records keep their bubble flags for the next grid.</summary>
    public void DestroyGrid()
    {
        if (grid == null) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(Transform.GetChild(i).SceneObject);
        grid = null;
    }

    /// <summary>False without a grid; otherwise true when no cell of the grid holds a bubble.</summary>
    public bool AllBubblesRemoved()
    {
        if (grid == null) return false;
        foreach (ReferenceGridCollider? cell in grid)
            if (cell?.refModel is { isBubbleAttached: true }) return false;
        return true;
    }

    /// <summary>The cell at a row and column, or null.</summary>
    public ReferenceGridCollider? Cell(int row, int column) =>
        grid != null && row is >= 0 and < Rows && column is >= 0 and < Columns ? grid[row, column] : null;
}
