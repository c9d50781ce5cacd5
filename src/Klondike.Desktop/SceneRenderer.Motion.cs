using System.Numerics;
using System.Runtime.CompilerServices;
using Klondike.Platform;
using Raylib_cs;
using Image = Klondike.Platform.Image;

namespace Klondike.Desktop;

/// <summary>The view's motion as drawn: objects where their glide has them, turning cards, a celebration's loose cards.</summary>
public sealed partial class SceneRenderer
{
    private ViewMotion? _motion;

    /// <summary>The object (and what rides on it) drawn where the view's glide has it now, not at its world position.</summary>
    private static Transform Placed(SceneObject obj, Transform tf)
    {
        var drawn = obj.DrawnPosition - obj.WorldPosition;
        return new Transform(tf.K, tf.T + tf.K * new Vector2(drawn.X, drawn.Y));
    }

    /// <summary>A card turning over narrows to its edge about its middle, then opens on its other side; false at the edge itself.</summary>
    private static bool Turned(SceneObject obj, ref Rectangle rect)
    {
        var width = rect.Width * MathF.Max(0f, obj.DrawnTurn);
        rect = new Rectangle(rect.X + (rect.Width - width) / 2, rect.Y, width, rect.Height);
        return width >= 0.5f;
    }

    /// <summary>Children in draw order, those the view glides last of all: a card in the air passes over the still ones.</summary>
    private void DrawChildren(IReadOnlyList<SceneObject> children, float alpha, Transform tf, float dim)
    {
        var lifted = false;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].DrawnLifted) lifted = true;
            else DrawObject(children[i], alpha, tf, dim);
        }
        if (!lifted) return;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].DrawnLifted) DrawObject(children[i], alpha, tf, dim);
        }
    }

    /// <summary>The cards of a won game's celebration, drawn loose where the view has them.</summary>
    private void DrawLoose(ViewMotion motion, float alpha, Transform tf)
    {
        // The cards run out at the table's sides: past them, over the bars round the canvas, they are not drawn.
        var outer = _scissor;
        var clip = new Rectangle(_offset.X, _offset.Y, _canvas.X * _scale, _canvas.Y * _scale);
        if (outer is { } o) clip = Intersect(clip, o);
        if (!_recording) Scissor(clip);
        for (var i = 0; i < motion.LooseCount; i++)
        {
            if (!motion.TryLoose(i, out var obj, out var at)) continue;
            var image = obj.GetComponent<Image>();
            var sprite = image?.ShownSprite;
            if (sprite == null) continue;
            var size = obj.Rect.Size;
            var pivot = obj.Rect.Pivot;
            var topLeft = ToScreen(tf.Apply(new Vector2(at.X - pivot.X * size.X, at.Y + (1 - pivot.Y) * size.Y)));
            var rect = new Rectangle(topLeft.X, topLeft.Y, size.X * _scale * tf.K, size.Y * _scale * tf.K);
            var tint = Tint(image!.Color, alpha);
            if (Skipped()) continue;
            if (_recording)
            {
                Record(obj, 3, Bounds(rect, 0f), HashCode.Combine(RuntimeHelpers.GetHashCode(sprite), Pack(tint)));
                continue;
            }
            var painted = _art.PaintCount;
            _art.Draw(sprite.Name, rect, tint, 0f);
            if (_art.PaintCount != painted) Scissor(clip);
        }
        if (_recording) return;
        if (outer is { } back) Scissor(back);
        else Raylib.EndScissorMode();
    }
}
