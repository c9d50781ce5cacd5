using System.Numerics;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>
/// A scene that shows every picture of the catalogue once, in a grid of cells in catalogue order, so that a
/// window test can see that each one is painted.
/// </summary>
public static class PictureSheet
{
    public const int Columns = 12;
    public const float CellWidth = 1280f / Columns;
    public const float CellHeight = 112f;

    /// <summary>The centre of the cell of the picture at the given place of the catalogue (canvas units, y upward).</summary>
    public static Vector2 CellCentre(int index) =>
        new(CellWidth * (index % Columns + 0.5f), 800 - CellHeight * (index / Columns + 0.5f));

    public static Platform.Scene Build(SceneServices services)
    {
        PictureCatalogue.RegisterAll(services.Resources);
        var scene = new Platform.Scene(services) { CanvasSize = new Vector2(1280, 800) };
        var index = 0;
        foreach (var (path, _) in PictureCatalogue.Pictures())
        {
            var obj = scene.Create(path);
            var centre = CellCentre(index++);
            obj.LocalPosition = new Vector3(centre, 0);
            obj.Rect.Size = new Vector2(CellWidth - 14, CellHeight - 12);
            scene.Add<Image>(obj).Sprite = services.Resources.LoadSprite(path);
        }
        return scene;
    }
}
