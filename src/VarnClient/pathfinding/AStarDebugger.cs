using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tiles;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.PathFinding;

/// <summary>
/// Shows a search as one labelled tile per node on the debug canvas: blue, green on the path found, yellow with
/// "start" at the start, red with "goal" at the goal, each with its G, H, F and cell. Tiles pile up until <see cref="Reset"/>.
/// </summary>
/// <remarks>
/// A tile stands at its cell's world position; as the canvas is drawn over the screen, every frame the tiles are laid
/// over their cells as the main camera shows them, each as large as its cell.
/// </remarks>
public sealed class AStarDebugger : GameBehaviour
{
    public const string TilePath = "Prefabs/AStarDebugItem";

    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    private static readonly Color Red = new(1f, 0f, 0f);

    private readonly List<(UiRect Rect, Cell Cell)> _tiles = [];

#pragma warning disable IDE1006 // the documented names
    /// <summary>The host whose cells the tiles show.</summary>
    public IAStar? mInvoker { get; private set; }

    /// <summary>The template of one tile, from the built-in resources; null when it is missing.</summary>
    public ObjectTemplate? debugTextPrefab { get; private set; }
#pragma warning restore IDE1006

    public void Initialize(IAStar aStar)
    {
        mInvoker = aStar;
        debugTextPrefab = Host.Resources.Load<ObjectTemplate>(TilePath);
    }

    /// <summary>A tile for every node of the map, coloured by where its cell stands in the search.</summary>
    public void CreateTiles(IReadOnlyDictionary<Cell, Node> allNode, IReadOnlyCollection<Cell> finalPath, Cell start, Cell goal)
    {
        ArgumentNullException.ThrowIfNull(allNode);
        ArgumentNullException.ThrowIfNull(finalPath);
        if (debugTextPrefab is null || mInvoker is null)
        {
            return;
        }

        var onPath = finalPath.ToHashSet();
        foreach (var (cell, node) in allNode)
        {
            var tile = debugTextPrefab.Instantiate(Host.Scene, Owner);
            tile.Name = cell.ToString();
            tile.LocalScale = Vector3.One;
            tile.Position = mInvoker.GetCellPos(cell);
            var color = onPath.Contains(cell) ? Green : Blue;
            if (cell == start)
            {
                color = Yellow;
                SetText(tile, "T", "start");
            }
            else if (cell == goal)
            {
                color = Red;
                SetText(tile, "T", "goal");
            }

            if (tile.GetComponent<UiImage>() is { } image)
            {
                image.Color = color;
            }

            SetText(tile, "G", string.Format(CultureInfo.InvariantCulture, "G:{0}", node.G));
            SetText(tile, "H", string.Format(CultureInfo.InvariantCulture, "H:{0}", node.H));
            SetText(tile, "F", string.Format(CultureInfo.InvariantCulture, "F:{0}", node.F));
            SetText(tile, "P", string.Format(CultureInfo.InvariantCulture, "P:{0},{1}", cell.X, cell.Y));
            if (tile.GetComponent<UiRect>() is { } rect)
            {
                _tiles.Add((rect, cell));
            }
        }

        LayOverCells();
    }

    /// <summary>Destroys every tile.</summary>
    public void Reset()
    {
        foreach (var child in Owner.Children)
        {
            child.Destroy();
        }

        _tiles.Clear();
    }

    protected override void OnLateUpdate() => LayOverCells();

    private static void SetText(SceneObject tile, string child, string text)
    {
        if (tile.FindChild(child)?.GetComponent<UiText>() is { } label)
        {
            label.Text = text;
        }
    }

    private void LayOverCells()
    {
        _tiles.RemoveAll(static t => t.Rect.IsDestroyed);
        if (_tiles.Count == 0 || mInvoker is null || Host.Renderer.MainCamera is not { } camera || GetComponent<UiRect>() is not { } own)
        {
            return;
        }

        var screen = Host.Renderer.ScreenSize;
        Vector2 OnCanvas(Cell cell) => own.ScreenToLocal(camera.WorldToScreen(mInvoker.GetCellPos(cell), screen));
        foreach (var (rect, cell) in _tiles)
        {
            var at = OnCanvas(cell);
            var size = new Vector2(
                MathF.Abs(OnCanvas(cell + new Cell(1, 0)).X - at.X),
                MathF.Abs(OnCanvas(cell + new Cell(0, 1)).Y - at.Y));
            rect.Position = at;
            if (size.X > 0f && size.Y > 0f)
            {
                rect.Size = size;
            }
        }
    }
}
