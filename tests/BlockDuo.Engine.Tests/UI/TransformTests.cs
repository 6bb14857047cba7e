/*
 * Checks an object's LocalMatrix against a reference built step by step from SkiaSharp matrices.
 * Each case sets size, pivot, position, scale, rotation and press look on a plain object, then
 * maps the same points through both matrices and compares the results to three decimals.
 */
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

public sealed class TransformTests
{
    // The transform as the sum of its parts, composed with the library's own matrices.
    private static SKMatrix Reference(GObject o)
    {
        var pw = o.PivotX * o.Width;
        var ph = o.PivotY * o.Height;
        // X and Y place the pivot itself when it is the anchor, otherwise the unscaled top-left
        // corner. In the second case the pivot is half of 100 x 50, so it lands at (10 + 50, 20 +
        // 25) = (60, 45) whatever the scale and rotation.
        var ox = o.PivotAsAnchor ? o.X : o.X + pw;
        var oy = o.PivotAsAnchor ? o.Y : o.Y + ph;
        // PostConcat applies its argument after what is already there. The pivot has to move to
        // the origin first, so that scale and rotation turn about it.
        var m = SKMatrix.CreateTranslation(-pw, -ph)
            .PostConcat(SKMatrix.CreateScale(o.ScaleX, o.ScaleY))
            .PostConcat(SKMatrix.CreateRotationDegrees(o.Rotation))
            .PostConcat(SKMatrix.CreateTranslation(ox, oy));
        // The press look scales about the centre of the box, not the pivot, and acts before the
        // rest. Its offset is therefore in local units, and is scaled and rotated with the object.
        var press = SKMatrix.CreateScale(o.VisualScale, o.VisualScale, o.Width / 2, o.Height / 2)
            .PostConcat(SKMatrix.CreateTranslation(0, o.VisualOffsetY));
        return press.PostConcat(m);
    }

    [Theory]
    [InlineData(10, 20, 100, 50, 0, 0, false, 1, 1, 0, 1, 0)]
    [InlineData(10, 20, 100, 50, 0.5f, 0.5f, false, 2, 0.5f, 30, 1, 0)]
    [InlineData(-40, 300, 83, 83, 0.5f, 0.5f, true, 1.2f, 1.2f, -75, 0.96f, 6)]
    [InlineData(360, 640, 600, 800, 0.25f, 1, false, 0.85f, 0.85f, 180, 0.96f, 6)]
    public void The_local_transform_is_pivot_scale_rotation_position_and_the_press_look(
        float x, float y, float w, float h, float px, float py, bool anchor, float sx, float sy, float rot, float press, float sink)
    {
        var o = new GObject();
        o.SetSize(w, h);
        o.SetPivot(px, py, anchor);
        o.SetXY(x, y);
        o.SetScale(sx, sy);
        o.Rotation = rot;
        o.VisualScale = press;
        o.VisualOffsetY = sink;

        var expected = Reference(o);
        var actual = o.LocalMatrix;
        // Three corners that are not on one line settle an affine matrix; the inner point is a
        // further check.
        foreach (var p in new[] { new SKPoint(0, 0), new SKPoint(w, 0), new SKPoint(0, h), new SKPoint(w * 0.3f, h * 0.7f) })
        {
            var e = expected.MapPoint(p);
            var a = actual.MapPoint(p);
            Assert.Equal(e.X, a.X, 3);
            Assert.Equal(e.Y, a.Y, 3);
        }
    }
}
