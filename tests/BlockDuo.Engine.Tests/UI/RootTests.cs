/*
 * Checks how GRoot fits a 720 by 1280 design into a window, and how position, scale, pivot, alpha
 * and order behave in a tree of GObject and GComponent. Three coordinate spaces meet here: an
 * object's local units, global design units, and screen pixels, which add the content scale and
 * the centring offset. The tests build small trees in memory and compare numbers, without drawing
 * anything.
 */
using System.Numerics;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public class RootTests
{
    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and the space left over is split in two.
    /// For 1280 by 800 that is 0.625; the design is then 450 wide, leaving (1280 - 450) / 2 = 415
    /// on each side.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(450, 800, 0.625f, 0f, 0f)]
    [InlineData(1280, 720, 0.5625f, 437.5f, 0f)]
    [InlineData(1280, 800, 0.625f, 415f, 0f)]
    [InlineData(400, 960, 0.5555556f, 0f, 124.4444f)]
    [InlineData(720, 1600, 1f, 0f, 160f)]
    public void The_design_fits_the_window_whole_and_centred(int w, int h, float scale, float offsetX, float offsetY)
    {
        var root = new GRoot(w, h);
        Assert.Equal(scale, root.ContentScale, 4);
        // The root keeps its design size whatever the window, so layouts never see pixel sizes.
        Assert.Equal((720f, 1280f), (root.Width, root.Height));
        Assert.Equal(offsetX, root.Offset.X, 2);
        Assert.Equal(offsetY, root.Offset.Y, 2);
        // The design's corners sit inside the window, with equal margins on either side.
        var topLeft = root.DesignToScreen(Vector2.Zero);
        var bottomRight = root.DesignToScreen(root.Size);
        Assert.Equal(w - bottomRight.X, topLeft.X, 2);
        Assert.Equal(h - bottomRight.Y, topLeft.Y, 2);
        Assert.True(topLeft.X >= -0.01f && topLeft.Y >= -0.01f && bottomRight.X <= w + 0.01f && bottomRight.Y <= h + 0.01f);
        // The visible area is the whole window in design units.
        Assert.Equal(w / scale, root.VisibleArea.Width, 1);
        Assert.Equal(h / scale, root.VisibleArea.Height, 1);
    }

    /// <summary>
    /// A screen point loses the offset first and is then divided by the scale. In the third case
    /// 437.5 is exactly the left margin, so it maps to the design's corner.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 225, 400, 360, 640)]
    [InlineData(1280, 720, 640, 360, 360, 640)]
    [InlineData(1280, 720, 437.5, 0, 0, 0)]
    [InlineData(400, 960, 200, 480, 360, 640)]
    public void Screen_points_map_to_design_units_and_back(int w, int h, float sx, float sy, float dx, float dy)
    {
        var root = new GRoot(w, h);
        var d = root.ScreenToDesign(new Vector2(sx, sy));
        Assert.Equal(dx, d.X, 2);
        Assert.Equal(dy, d.Y, 2);
        var back = root.DesignToScreen(d);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void A_design_point_reaches_the_screen_through_the_world_matrix()
    {
        var root = new GRoot(450, 800);
        var c = new GComponent();
        c.SetXY(100, 200);
        root.AddChild(c);
        // The world matrix includes the window's scale: local (10, 10) is (110, 210) in the design
        // and (68.75, 131.25) on screen.
        var p = c.WorldMatrix.MapPoint(10, 10);
        Assert.Equal(110 * 0.625f, p.X, 3);
        Assert.Equal(210 * 0.625f, p.Y, 3);
    }

    [Fact]
    public void Local_and_global_points_follow_position_scale_rotation_and_pivot()
    {
        var root = new GRoot();
        var outer = new GComponent();
        outer.SetXY(100, 100);
        outer.SetSize(200, 200);
        outer.SetScale(2, 2);
        root.AddChild(outer);
        var inner = new GComponent();
        inner.SetSize(100, 50);
        // As an anchor, the pivot is the point that SetXY places, so (50, 50) below positions the
        // centre and not the top left corner.
        inner.SetPivot(0.5f, 0.5f, asAnchor: true);
        inner.SetXY(50, 50);
        inner.Rotation = 90;
        outer.AddChild(inner);

        // The pivot of inner (its centre, 50,25 local) sits at (50,50) in outer, i.e. (200,200) globally.
        AssertNear(new Vector2(200, 200), inner.LocalToGlobal(new Vector2(50, 25)));
        // Rotated a quarter turn clockwise: local +x points down.
        AssertNear(new Vector2(200, 220), inner.LocalToGlobal(new Vector2(60, 25)));
        AssertNear(new Vector2(60, 25), inner.GlobalToLocal(new Vector2(200, 220)));

        // Global (200, 220) less this object's position of (150, 150) gives (50, 70).
        // TransformPoint has to go up through one branch and down another.
        var other = new GComponent();
        other.SetXY(150, 150);
        root.AddChild(other);
        AssertNear(new Vector2(50, 70), inner.TransformPoint(new Vector2(60, 25), other));
    }

    [Fact]
    public void A_pivot_that_is_not_an_anchor_leaves_the_box_where_it_is()
    {
        var o = new GObject();
        o.SetSize(100, 100);
        o.SetXY(10, 10);
        o.SetPivot(0.5f, 0.5f);
        AssertNear(new Vector2(10, 10), o.LocalToGlobal(Vector2.Zero));
        // Half the width shrinks from 50 to 25 around the fixed centre, so the corner moves from
        // 10 to 60 - 25 = 35.
        o.SetScale(0.5f, 0.5f);
        // Shrinks about its centre (60,60).
        AssertNear(new Vector2(35, 35), o.LocalToGlobal(Vector2.Zero));
    }

    [Fact]
    public void Alpha_gray_and_visibility_pass_down_the_tree()
    {
        var root = new GRoot();
        var a = new GComponent { Alpha = 0.5f, Grayed = true };
        var b = new GComponent { Alpha = 0.5f };
        root.AddChild(a);
        a.AddChild(b);
        var hidden = new GObject { Visible = false };
        b.AddChild(hidden);
        b.AddChild(new GObject());
        // Alpha multiplies down the tree, 0.5 × 0.5 = 0.25. Graying is inherited: b is gray only
        // through its parent.
        Assert.Equal(0.25f, b.WorldAlpha, 4);
        Assert.True(b.WorldGrayed);
        // Two children were added, but the hidden one is left out of the list to draw.
        Assert.Single(b.DrawChildren);
        // Visible in itself, but in no tree, so it does not count as visible in the world.
        Assert.False(new GObject().WorldVisible);
    }

    [Fact]
    public void Children_keep_their_order_through_add_at_set_index_and_front()
    {
        var c = new GComponent();
        var (a, b, d) = (new GObject { Name = "a" }, new GObject { Name = "b" }, new GObject { Name = "d" });
        c.AddChild(a);
        c.AddChild(b);
        c.AddChildAt(d, 0);
        Assert.Equal("dab", string.Concat(c.Children.Select(x => x.Name)));
        c.BringToFront(d);
        Assert.Equal("abd", string.Concat(c.Children.Select(x => x.Name)));
        // The index is the place the child ends up in, with the others closing up around it.
        c.SetChildIndex(d, 1);
        Assert.Equal("adb", string.Concat(c.Children.Select(x => x.Name)));
        var other = new GComponent();
        // Adding a child to a second parent takes it out of the first, so an object has one parent
        // at a time.
        other.AddChild(a);
        Assert.Equal("db", string.Concat(c.Children.Select(x => x.Name)));
        Assert.Same(other, a.Parent);
        // Disposing a child also removes it from its parent. The lookups after it give null for a
        // missing name and do not throw.
        b.Dispose();
        Assert.Null(c.GetChild("b"));
        Assert.Null(c.GetChild("nothing"));
        Assert.Null(c.GetController("nothing"));
        Assert.Null(c.GetTransition("nothing"));
        // Here d exists but is a plain GObject without children, so a path leading through it also
        // ends in null.
        Assert.Null(c.GetChildByPath("d/x"));
    }

    [Fact]
    public void Relations_follow_the_parent_size()
    {
        var p = new GComponent();
        p.SetSize(720, 1280);
        var fill = new GObject { Relations = Relation.Width | Relation.Height };
        fill.SetSize(720, 1280);
        var corner = new GObject { Relations = Relation.Right | Relation.Bottom };
        corner.SetXY(620, 1180);
        var middle = new GObject { Relations = Relation.Center | Relation.Middle };
        middle.SetXY(300, 600);
        p.AddChild(fill);
        p.AddChild(corner);
        p.AddChild(middle);

        // The parent grows by 100 and 200. Width and Height add that to the size, Right and Bottom
        // move by all of it, and Center and Middle move by half, 50 and 100.
        p.SetSize(820, 1480);

        Assert.Equal(new Vector2(820, 1480), fill.Size);
        Assert.Equal(new Vector2(720, 1380), corner.Position);
        Assert.Equal(new Vector2(350, 700), middle.Position);
    }

    /// <summary>
    /// Compares by distance, with room for the rounding that rotation and scaling leave in floats.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
