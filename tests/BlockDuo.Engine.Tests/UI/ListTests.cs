/*
 * Checks a scrolling list in two forms. The virtual form is given a factory, a renderer and an
 * item count, and keeps objects only for the rows in view, binding them to new indices as it
 * scrolls. The plain form stacks real children made from a package item. Both take objects from a
 * pool, so the tests compare positions and indices with row arithmetic and watch how many objects
 * were ever created.
 */
using System.Numerics;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class ListTests : UITestBase
{
    /// <summary>
    /// Holds the index each object was last rendered for. Reused objects overwrite their entry, so
    /// it is right only for current children, which is why Shown starts from those.
    /// </summary>
    private readonly Dictionary<GObject, int> _shownIndex = new();

    // 600 tall, items 100 + 10 gap: indices 0..5 touch the view at the top.
    private GList MakeList(int count)
    {
        var list = Add(Root, new GList { Name = "list", LineGap = 10 }, 60, 200, 600, 600);
        list.ItemFactory = () =>
        {
            var item = new GComponent { Opaque = true };
            item.SetSize(600, 100);
            return item;
        };
        list.ItemRenderer = (i, o) => _shownIndex[o] = i;
        list.SetVirtual();
        list.NumItems = count;
        return list;
    }

    private List<int> Shown(GList list) => list.Children.Select(c => _shownIndex[c]).Order().ToList();

    [Fact]
    public void A_virtual_list_of_1000_makes_only_the_items_in_view()
    {
        var list = MakeList(1000);
        Assert.Equal(6, list.NumChildren);
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(list));
        // Each row takes 110 with its gap, and the last row has no gap after it.
        Assert.Equal(1000 * 110 - 10, list.ContentHeight);
    }

    [Fact]
    public void Scrolling_reuses_the_same_few_items()
    {
        var list = MakeList(1000);
        for (var i = 0; i < 20; i++) Scene.DragAt(new Vector2(360, 700), new Vector2(0, -400), frames: 8);
        Scene.WaitUntil(() => !list.IsGliding, 600, "the list to come to rest");

        Assert.True(list.ScrollY > 20 * 300, $"scrolled only {list.ScrollY}");
        Assert.InRange(list.Pool.CreatedCount, 6, 8);
        // Six rows fill the view at the top, but part way through a row a seventh shows: at offset
        // 70 the view spans 70 to 670 and touches rows 0 to 6.
        Assert.InRange(list.NumChildren, 6, 7);
        var first = (int)(list.ScrollY / 110);
        Assert.Equal(first, Shown(list)[0]);
        // Each shown item sits where its index puts it.
        foreach (var c in list.Children) Assert.Equal(_shownIndex[c] * 110 - list.ScrollY, c.Y, 2);
    }

    [Fact]
    public void A_fling_glides_on_after_release_and_stops_inside_the_content()
    {
        var list = MakeList(50);
        Scene.DragAt(new Vector2(360, 700), new Vector2(0, -300), frames: 5);
        var atRelease = list.ScrollY;
        Assert.True(list.IsGliding);
        Scene.WaitUntil(() => !list.IsGliding, 900, "the glide to end");
        Assert.True(list.ScrollY > atRelease + 50);
        Assert.InRange(list.ScrollY, 0, list.MaxScrollY);
    }

    [Theory]
    [InlineData(999, false, 999 * 110 + 100 - 600)]
    [InlineData(500, true, 500 * 110)]
    [InlineData(2, false, 0)]
    public void Scroll_to_view_brings_an_item_into_the_view(int index, bool toTop, float expectedScroll)
    {
        var list = MakeList(1000);
        // Item 999 lies below the view and is brought just to its bottom edge, at 109390. Item 500
        // goes to the top, at 55000, and item 2 is already visible, so nothing scrolls.
        list.ScrollToView(index, toTop: toTop);
        Assert.Equal(expectedScroll, list.ScrollY, 2);
        Assert.Contains(index, Shown(list));
    }

    [Fact]
    public void Tapping_an_item_reports_it_and_a_scroll_drag_does_not()
    {
        var list = MakeList(1000);
        var clicked = new List<int>();
        list.OnClickItem.Add(ctx => clicked.Add(_shownIndex[(GObject)ctx.Data!]));

        Scene.TapAt(new Vector2(360, 200 + 110 * 2 + 50));
        // The drag starts at 300 inside the list, on the same item 2 (220 to 320), so a click
        // wrongly reported would show as a second 2.
        Scene.DragAt(new Vector2(360, 500), new Vector2(0, -200), frames: 6);

        Assert.Equal([2], clicked);
    }

    [Fact]
    public void Fewer_items_shrinks_the_view_and_returns_objects_to_the_pool()
    {
        var list = MakeList(1000);
        list.ScrollToView(999);
        // Three rows are 320 tall, less than the view of 600, so the scroll from the far end has
        // to fall back to 0.
        list.NumItems = 3;
        Assert.Equal(0, list.ScrollY);
        Assert.Equal([0, 1, 2], Shown(list));
        list.NumItems = 0;
        Assert.Equal(0, list.NumChildren);
        Assert.InRange(list.Pool.CreatedCount, 6, 7);
    }

    [Fact]
    public void A_plain_list_stacks_its_children_and_reuses_removed_ones()
    {
        UIPackage.AddPackage("UI/Sample");
        var list = Add(Root, new GList { Name = "log", DefaultItem = "ui://Sample/Item", LineGap = 5 }, 0, 0, 600, 250);
        var a = list.AddItemFromPool()!;
        var b = list.AddItemFromPool()!;
        var c = list.AddItemFromPool()!;
        Assert.Equal([0f, 105f, 210f], list.Children.Select(x => x.Y));

        list.RemoveChildToPool(a);
        // The removed object comes back as the last child, after b and c have moved up, so three
        // objects in all were created.
        var d = list.AddItemFromPool()!;
        Assert.Same(a, d);
        Assert.Equal(1, list.Pool.CreatedCount - 2);
        list.ScrollToView(list.NumChildren - 1);
        // The content is 310 tall in a view of 250, which gives a scroll of 60 and puts the last
        // item at 150.
        Assert.Equal(3 * 105 - 5 - 250, list.ScrollY, 2);
        Assert.Equal(210 - list.ScrollY, d.Y, 2);
        Assert.Same(b, list.GetChildAt(0));
        Assert.Same(c, list.GetChildAt(1));
    }
}
