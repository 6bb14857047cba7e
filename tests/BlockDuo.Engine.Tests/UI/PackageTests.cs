using System.Numerics;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class PackageTests : UITestBase
{
    [Fact]
    public void Loading_a_package_twice_loads_it_once()
    {
        var first = UIPackage.AddPackage("UI/Sample");
        var second = UIPackage.AddPackage("UI/Sample");
        Assert.NotNull(first);
        Assert.Same(first, second);
        // Broken.xml is reported while the package loads, so a second reading of the folder would
        // log it again and raise this count to two.
        Assert.Equal(1, Sink.Count("Broken.xml"));
    }

    [Fact]
    public void A_malformed_file_is_logged_with_path_and_line_and_the_rest_loads()
    {
        var pkg = UIPackage.AddPackage("UI/Sample")!;
        Assert.True(Sink.Contains("UI/Sample/Broken.xml:4:"), string.Join("\n", Sink.Lines.Select(l => l.Line)));
        Assert.DoesNotContain("Broken", pkg.ComponentNames);
        Assert.Contains("Main", pkg.ComponentNames);
        // Asking for the component of a malformed file gives null, while its neighbour in the same
        // package can still be made.
        Assert.Null(UIPackage.CreateObject("Sample", "Broken"));
        Assert.NotNull(UIPackage.CreateObject("Sample", "Main"));
    }

    [Fact]
    public void Bad_parts_of_a_good_file_are_logged_by_line_and_left_out()
    {
        UIPackage.AddPackage("UI/Sample");
        var odd = (GComponent)UIPackage.CreateObject("Sample", "Odd")!;
        Assert.Equal(["ok"], odd.Children.Select(c => c.Name));
        // An unreadable number costs only the attribute: the child stays in the tree and its alpha
        // is left at 1.
        Assert.Equal(1f, odd.GetChild("ok")!.Alpha);
        Assert.True(Sink.Contains("UI/Sample/Odd.xml:4: unknown element <sprite>"));
        Assert.True(Sink.Contains("UI/Sample/Odd.xml:5: alpha='lots' is not a number"));
        Assert.True(Sink.Contains("UI/Sample/Odd.xml:6: component 'NoSuchComponent' could not be made"));
    }

    /// <summary>
    /// Two different misses: a component absent from a loaded package, and a component whose
    /// package was not loaded.
    /// </summary>
    [Theory]
    [InlineData("Sample", "NoSuch")]
    [InlineData("NotLoaded", "Main")]
    public void A_missing_component_or_package_gives_null(string pkg, string component)
    {
        UIPackage.AddPackage("UI/Sample");
        Assert.Null(UIPackage.CreateObject(pkg, component));
        Assert.Null(UIPackage.AddPackage("UI/NoSuchPackage"));
        Assert.True(Sink.Contains("UI package 'UI/NoSuchPackage' not found"));
    }

    [Theory]
    [InlineData("named", "设置！")]
    [InlineData("plain", "提示")]
    public void A_frame_instance_names_its_title_as_package_text(string child, string title)
    {
        UIPackage.AddPackage("UI/Framed");
        var dialog = (GComponent)UIPackage.CreateObject("Framed", "Dialog")!;
        // The title sits two levels down: the dialog holds the frame instance, and the instance
        // holds a text field called title.
        var text = (GTextField)((GComponent)dialog.GetChild(child)!).GetChild("title")!;

        // Package text, so a change of language translates it again.
        Assert.Equal((title, title), (text.Text, text.SourceText));
        // This frame has only a card and no title field. It must still build without a log line,
        // which the last assert checks for the whole package folder.
        Assert.Equal(["card"], ((GComponent)dialog.GetChild("noTitle")!).Children.Select(c => c.Name));
        Assert.False(Sink.Contains("UI/Framed/"));
    }

    [Fact]
    public void A_component_builds_its_tree_with_parts_from_another_package()
    {
        UIPackage.AddPackage("UI/Sample");
        var main = (GComponent)UIPackage.CreateObject("Sample", "Main")!;

        Assert.Equal("Main", main.Name);
        Assert.Equal(new Vector2(720, 1280), main.Size);
        var ok = main.GetChild<GButton>("okBtn")!;
        Assert.Equal("OK", ok.Title);
        // Title on the button is passed on to its child text field, so both must read the same.
        Assert.Equal("OK", ok.GetChild<GTextField>("title")!.Text);
        Assert.Equal(new Vector2(210, 1100), ok.Position);
        Assert.Equal("ui://Common/Button", ok.ResourceUrl);
        // The test adds only UI/Sample, yet okBtn is built from Common, so Common has to be
        // registered by the time Main is made.
        Assert.NotNull(UIPackage.GetByName("Common"));
        var bar = main.GetChild<GProgressBar>("score")!;
        Assert.Equal(25, bar.Value);
        // The width of the bar child follows from the value, so setting 25 without a layout pass
        // would leave it at another width.
        Assert.Equal(100, bar.GetChild("bar")!.Width, 2);
        var list = main.GetChild<GList>("_List")!;
        Assert.True(list.IsVirtual);
        Assert.Equal("ui://Sample/Item", list.DefaultItem);
        var bg = main.GetChild<GGraph>("bg")!;
        Assert.NotNull(bg.Gradient);
        Assert.False(bg.Touchable);
    }

    [Fact]
    public void Sizing_a_made_component_moves_and_stretches_related_children()
    {
        UIPackage.AddPackage("UI/Sample");
        var main = (GComponent)UIPackage.CreateObject("Sample", "Main")!;
        // The height grows by 200, from 1280 to 1480. The background stretches by 200, the button
        // moves from 1100 to 1300, and the label stays at 40.
        main.SetSize(720, 1480);
        Assert.Equal(1480, main.GetChild("bg")!.Height);
        Assert.Equal(1300, main.GetChild("okBtn")!.Y);
        Assert.Equal(40, main.GetChild("label")!.Y);
    }

    [Fact]
    public void Each_made_object_is_new_and_a_removed_package_makes_no_more()
    {
        UIPackage.AddPackage("UI/Sample");
        var a = UIPackage.CreateObject("Sample", "Item");
        var b = UIPackage.CreateObject("Sample", "Item");
        Assert.NotSame(a, b);
        // Removal takes the path the package was added under, not the name used for CreateObject.
        Assert.True(UIPackage.RemovePackage("UI/Sample"));
        Assert.Null(UIPackage.CreateObject("Sample", "Item"));
    }

    /// <summary>
    /// The package name is replaced by the folder it was loaded from, and the rest is appended. A
    /// package that is not loaded, another scheme or an empty item name gives null.
    /// </summary>
    [Theory]
    [InlineData("ui://Common/coin.png", "UI/Common/coin.png")]
    [InlineData("ui://Unknown/coin.png", null)]
    [InlineData("file:///tmp/a.png", null)]
    [InlineData("ui://Common/", null)]
    public void Package_addresses_resolve_to_resource_paths(string url, string? expected)
    {
        UIPackage.AddPackage("UI/Common");
        Assert.Equal(expected, UIPackage.ResolveUrl(url));
    }

    [Fact]
    public void A_made_scene_answers_taps_through_the_scene_runner()
    {
        UIPackage.AddPackage("UI/Sample");
        var main = (GComponent)UIPackage.CreateObject("Sample", "Main")!;
        // The scene path begins with the name of the made component, so Main has to be a child of
        // the root before the tap.
        Root.AddChild(main);
        var clicks = 0;
        main.GetChild("okBtn")!.OnClick.Add(() => clicks++);
        Scene.Tap("Main/okBtn").Assert(() => clicks == 1, "the OK button was clicked once");
        var ex = Assert.Throws<BlockDuo.Testing.SceneRunnerException>(() => Scene.Tap("Main/nothing"));
        // The error for a path that leads nowhere names children that do exist, such as okBtn.
        Assert.Contains("'okBtn'", ex.Message);
    }

    /// <summary>
    /// The cases are an absolute path, a file address, and two accepted schemes whose path climbs
    /// upwards with dot segments.
    /// </summary>
    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("file:///etc/hostname")]
    [InlineData("res://../../../../../../etc/hostname")]
    [InlineData("ui://Common/../../../../../../etc/hostname")]
    public void An_image_address_outside_the_packages_and_assets_reads_nothing(string url)
    {
        UIPackage.AddPackage("UI/Common");
        var loader = Add(Root, new GLoader(), 0, 0, 100, 100);
        loader.Url = url;

        Assert.Null(loader.Image);
        // The refusal is logged exactly once for the address, so a loader that tried again and
        // logged again would fail here.
        Assert.Equal(1, Sink.Count($"image '{url}' of"));
    }

    [Fact]
    public void A_package_lists_its_images_by_the_paths_its_objects_read_them_by()
    {
        var pkg = UIPackage.AddPackage("UI/Pictured")!;
        var paths = pkg.ImagePaths().ToList();
        // The list is compared in order. The star appears under two spellings, with and without
        // its extension, because objects may ask for it by either.
        Assert.Equal(["UI/Pictured/dot.svg", "UI/Pictured/icons/star", "UI/Pictured/icons/star.svg"], paths);
        Assert.All(paths, p => Assert.NotNull(UIConfig.Images.Get(p)));
        // Taken after the reads above have filled the cache. An object asking for a path missing
        // from the list would add an entry and break the equality at the end.
        var read = UIConfig.Images.Count;

        // Made after the listed images were read, the card's objects find every image already in the cache.
        var card = (GComponent)UIPackage.CreateObject("Pictured", "Card")!;
        var btn = (GComponent)card.GetChild("btn")!;
        Assert.All(new[] { card.GetChild("own"), card.GetChild("inFolder"), card.GetChild("shared"), btn.GetChild("icon") },
            o => Assert.NotNull(((GImageObject)o!).Image));
        Assert.Equal(read, UIConfig.Images.Count);
    }
}
