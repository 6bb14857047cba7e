using System.Numerics;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Shell;
using BlockDuo.Testing;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Games.Els1010;

/// <summary>
/// The real app, headless, opened on the block game as with --open block; pieces are dragged through the
/// toolkit's touches exactly as the mouse would.
/// </summary>
public sealed class ElsGameTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private TestHost _host = null!;
    private HeadlessDriver _driver = null!;
    private SceneRunner _scene = null!;
    private MsgProbe _sounds = null!;

    public ElsGameTests()
    {
        // Past the first-game guide, so the tray is dealt from the store or at random.
        _store.SetInt(ElsGuideFlow.GuideKey, 1);
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
    }

    public void Dispose() => Stop();

    private void Stop()
    {
        SplashMgr.Choice = StartGame.Auto;
        UIPackage.RemoveAllPackages();
        _host.Dispose();
    }

    private Els1010Mgr Mgr => MainScript.Instance!._Root.Host!.Find<Els1010Mgr>()!;
    private Els1010Play Play => Mgr.Play!;
    private ElsBoard Board => Play.Board!;

    private void Start(int screenWidth = 720, int screenHeight = 1280)
    {
        UIPackage.RemoveAllPackages();
        _host = new TestHost(_store, TestHost.ShippedAssets());
        _host.Host.Screen.Width = screenWidth;
        _host.Host.Screen.Height = screenHeight;
        SplashMgr.Choice = StartGame.Block;
        _driver = new HeadlessDriver(_host.Host, new MainScript());
        _driver.Start();
        _scene = new SceneRunner(MainScript.Instance!.UI, _host.Host.Log, _host.Host.PostInput, () => _driver.Step());
        _scene.WaitUntil(() => Els1010Wnd.Current?.IsOpen() == true && Mgr.Play?.Pieces.Any(p => p != null) == true, 600, "the block screen with a dealt tray");
        // Let the slide-in of the tray end.
        _scene.WaitSeconds(0.5f);
        _sounds = new MsgProbe(MsgID.PlayClipSound);
    }

    private IEnumerable<string?> Sounds => _sounds.Seen.Select(s => s.Text);

    /// <summary>A board where the given cells are filled (colour 3) and the tray holds the given shape codes.</summary>
    private void Seed(IEnumerable<(int X, int Y)> filled, params int[] slotCodes)
    {
        var map = new Dictionary<int, int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                map[x * 8 + y] = 1;
        foreach (var (x, y) in filled) map[x * 8 + y] = 3 * 256 + 2;
        _store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        for (var s = 0; s < slotCodes.Length; s++) _store.SetInt(ElsGroupGen.SlotKey(s), slotCodes[s]);
    }

    private static int Code<T>(int colour) where T : ElsShape, new() => new T { _Color = colour }.Code;

    private Vector2 Screen(Vector2 panel) => _scene.Root.DesignToScreen(Els1010Wnd.Current!.GamePanel!.LocalToGlobal(panel));

    /// <summary>Picks the piece of a slot at its anchor and drags it until its anchor cell is over (x, y); releases there.</summary>
    private void DragTo(int slot, int x, int y, bool release = true)
    {
        var piece = Play.Pieces[slot]!;
        var finger = Screen(ElsFixture.FingerFor(piece, Board.CellPosition(x, y)));
        Hold(Screen(Play.Layout.Anchors[slot]), finger);
        if (!release) return;
        _scene.Up(finger);
        // The fly and the settle take 0.4 s; the bursts follow within half a second.
        _scene.WaitSeconds(1f);
    }

    /// <summary>Drags the piece of a slot onto the storage box and lets go.</summary>
    private void DropOnBox(int slot)
    {
        var box = Screen(Play.Layout.Anchors[ElsGroupGen.StorageSlot]);
        // The held piece sits above the finger; the box tests the piece's place, so the finger goes below it.
        var finger = box - (ElsPiece.LiftOffset * _scene.Root.ContentScale);
        Hold(Screen(Play.Layout.Anchors[slot]), finger);
        _scene.Up(finger);
        _scene.WaitSeconds(0.5f);
    }

    /// <summary>Presses at one screen point and moves to another in even moves, one a frame; the finger stays down.</summary>
    private void Hold(Vector2 from, Vector2 finger, int moves = 12)
    {
        _scene.Down(from);
        for (var i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, finger, i / (float)moves);
            _host.Host.PostInput(InputEvent.Move(p.X, p.Y));
            _scene.Step();
        }
    }

    [Fact]
    public void A_dragged_piece_lands_on_the_board_scores_and_is_saved()
    {
        Seed([], Code<ShapeSquare2>(4), Code<ShapeDot>(1), Code<ShapeLine3>(3));
        Start();

        DragTo(0, 2, 3);

        foreach (var (x, y) in new[] { (2, 3), (3, 3), (2, 4), (3, 4) })
            Assert.Equal((ElsUnitState.Filled, 4), (Board._Grid[x, y].State, Board._Grid[x, y].Color));
        Assert.Equal(60, Board._Grid.Cast<ElsUnit>().Count(c => c.State == ElsUnitState.Empty));
        Assert.Equal(4, PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey));
        Assert.Equal(4, (int)Els1010Wnd.Current!.Hud!.Score!.DisplayValue);
        Assert.Contains("\"keys\"", PlayerPrefsMgr.GetString(ElsBoard.SaveKey), StringComparison.Ordinal);
        Assert.Equal(0, PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(0)));
        Assert.Contains("1010-方块落下", Sounds);
    }

    [Fact]
    public void A_release_right_after_a_long_last_move_places_the_piece_where_its_preview_moved_to()
    {
        Seed([], Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        var piece = Play.Pieces[0]!;
        DragTo(0, 2, 3, release: false);
        Assert.Equal(ElsUnitState.Ghost, Board._Grid[2, 3].State);

        // One move, as a script or a fast flick gives it, then the release at the same point.
        var finger = Screen(ElsFixture.FingerFor(piece, Board.CellPosition(5, 6)));
        _host.Host.PostInput(InputEvent.Move(finger.X, finger.Y));
        _scene.Step();
        Assert.Equal(ElsUnitState.Ghost, Board._Grid[5, 6].State);
        Assert.Equal(ElsUnitState.Empty, Board._Grid[2, 3].State);
        _scene.Up(finger);
        _scene.WaitSeconds(1f);

        Assert.True(piece.Used);
        Assert.Equal((ElsUnitState.Filled, 5), (Board._Grid[5, 6].State, Board._Grid[5, 6].Color));
        Assert.Equal(63, Board._Grid.Cast<ElsUnit>().Count(c => c.State == ElsUnitState.Empty));
    }

    /// <summary>
    /// A script drag from a one-cell piece to the centre of cell (4, 5): a mouse holds the piece on the pointer,
    /// so it lands in that cell; a finger holds it the lift above, so it lands rows higher.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mouse_places_a_piece_under_the_pointer_and_a_finger_places_it_the_lift_above(bool mouse)
    {
        Seed([], Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        var panel = Els1010Wnd.Current!.GamePanel!;
        var from = panel.LocalToGlobal(Play.Layout.Anchors[1]);
        var centre = panel.LocalToGlobal(Board.CellPosition(4, 5) + new Vector2(ElsBoard.Pitch / 2f));
        var flag = mouse ? " mouse" : "";
        _driver.RunScript(Script.Parse(FormattableString.Invariant($"drag {from.X} {from.Y} {centre.X} {centre.Y} 300{flag}\nwait 1000")));

        var filled = Board._Grid.Cast<ElsUnit>().Where(c => c.State == ElsUnitState.Filled).ToList();
        var cell = Assert.Single(filled);
        Assert.True(Play.Pieces[1] is null or { Used: true });
        if (mouse) Assert.Equal((4, 5, 1), (cell._X, cell._Y, cell.Color));
        else
        {
            // 220 units is between two and three cells: the piece lands in the same column, above.
            var rows = ElsPiece.LiftOffset.Y / ElsBoard.Pitch;
            Assert.Equal(4, cell._X);
            Assert.InRange(cell._Y, 5 + (int)Math.Floor(rows), 5 + (int)Math.Ceiling(rows));
        }
    }

    /// <summary>
    /// Nine filled cells, one of each colour, drawn by the real window and turned to grey: with the marks on, every
    /// two cells still differ in shape once their brightness is taken out; without them some pair does not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_grey_the_nine_block_colours_are_told_apart_by_their_marks_only_in_colour_blind_mode(bool marks)
    {
        var cells = Enumerable.Range(0, BlockPatterns.Count).Select(i => (X: i % 8, Y: 2 * (i / 8) + 1)).ToArray();
        Seed([], Code<ShapeDot>(1), Code<ShapeDot>(1), Code<ShapeDot>(1));
        var map = Enumerable.Range(0, 64).ToDictionary(i => i, _ => 1);
        for (var i = 0; i < cells.Length; i++) map[cells[i].X * 8 + cells[i].Y] = i * 256 + 2;
        _store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        _store.SetInt(BlockPatterns.StoreKey, marks ? 1 : 0);
        Start();
        _scene.WaitSeconds(1f);

        using var frame = _driver.RenderFrame();
        var shapes = cells.Select(c => GreyShape(frame, Screen(Board._Grid[c.X, c.Y].Position))).ToArray();
        var closest = double.MaxValue;
        for (var a = 0; a < shapes.Length; a++)
            for (var b = a + 1; b < shapes.Length; b++)
                closest = Math.Min(closest, shapes[a].Zip(shapes[b], (p, q) => Math.Abs(p - q)).Average());
        if (marks) Assert.True(closest > 0.1, $"two colours look alike in grey: {closest:0.000}");
        else Assert.True(closest < 0.05, $"plain blocks already differ in grey: {closest:0.000}");
    }

    /// <summary>
    /// Tray pieces are drawn at a third of a board cell, 13 pixels a cell in the smallest usual window. With the
    /// marks on, the nine colours dealt three at a time into the tray (drawn by the real window, at the design
    /// size and at that small one) each show a mark that stands out of its face, and every two still differ
    /// in shape once their brightness is taken out.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(367, 653)]
    public void At_tray_size_each_colour_s_mark_stands_out_and_the_nine_stay_apart_in_grey(int width, int height)
    {
        _store.SetInt(BlockPatterns.StoreKey, 1);
        var shapes = new List<double[]>();
        for (var first = 0; first < BlockPatterns.Count; first += 3)
        {
            Seed([], Code<ShapeDot>(first), Code<ShapeDot>(first + 1), Code<ShapeDot>(first + 2));
            if (first > 0) Stop();
            Start(width, height);
            using var frame = _driver.RenderFrame();
            for (var slot = 0; slot < 3; slot++)
            {
                var block = ((ElsUnitView)Play.Pieces[slot]!._Units[0].View!).View!.GetChild("block")!;
                var b = block.GlobalBounds;
                var topLeft = _scene.Root.DesignToScreen(new Vector2(b.Left, b.Top));
                var size = b.Width * _scene.Root.ContentScale;
                Assert.InRange(size, 10, 30);
                var grey = CellGrey(frame, topLeft, size);
                // The ink: pixels far from the face's own tone, a fair share of the face's middle.
                var median = grey.Order().ElementAt(grey.Length / 2);
                var inked = grey.Count(g => Math.Abs(g - median) > 0.2) / (double)grey.Length;
                Assert.True(inked > 0.12, $"colour {first + slot}: the mark covers {inked:P0} of the face at {size:0.0} pixels a cell");
                shapes.Add(Normalised(grey));
            }
        }
        for (var a = 0; a < shapes.Count; a++)
            for (var b = a + 1; b < shapes.Count; b++)
            {
                var apart = shapes[a].Zip(shapes[b], (p, q) => Math.Abs(p - q)).Average();
                Assert.True(apart > 0.3, $"colours {a} and {b} look alike in grey at tray size: {apart:0.000}");
            }
    }

    // The grey levels of the middle of a cell drawn size pixels wide at topLeft, one a pixel on a 10 x 10 grid.
    private static double[] CellGrey(SkiaSharp.SKBitmap frame, Vector2 topLeft, float size)
    {
        var values = new double[100];
        for (var j = 0; j < 10; j++)
            for (var i = 0; i < 10; i++)
            {
                var c = frame.GetPixel((int)(topLeft.X + size * (0.15f + 0.07f * i)), (int)(topLeft.Y + size * (0.15f + 0.07f * j)));
                values[j * 10 + i] = (0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue) / 255;
            }
        return values;
    }

    private static double[] Normalised(double[] values)
    {
        var mean = values.Average();
        var spread = Math.Max(0.02, Math.Sqrt(values.Average(v => (v - mean) * (v - mean))));
        return values.Select(v => (v - mean) / spread).ToArray();
    }

    // The grey levels of a cell's middle, each less the cell's mean and over its spread: the shape of its face.
    private static double[] GreyShape(SkiaSharp.SKBitmap frame, Vector2 topLeft)
    {
        var values = new List<double>();
        for (var y = 18; y < 66; y += 2)
            for (var x = 18; x < 66; x += 2)
            {
                var c = frame.GetPixel((int)topLeft.X + x, (int)topLeft.Y + y);
                values.Add((0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue) / 255);
            }
        var mean = values.Average();
        var spread = Math.Max(0.02, Math.Sqrt(values.Average(v => (v - mean) * (v - mean))));
        return values.Select(v => (v - mean) / spread).ToArray();
    }

    [Fact]
    public void The_guide_s_hand_keeps_away_while_a_piece_is_held_and_comes_back_when_it_goes_home()
    {
        _store.DeleteKey(ElsGuideFlow.GuideKey);
        Start();
        _scene.WaitUntil(() => GuideFinger.IsShown && GuideFinger.Finger!.Alpha > 0.99f, 120, "the guide's hand");

        // Held away from the board: the hand is drawn nowhere for as long as the finger stays down.
        var away = Screen(Play.Layout.Anchors[1]) - new Vector2(0, 120 * _scene.Root.ContentScale);
        Hold(Screen(Play.Layout.Anchors[1]), away, moves: 6);
        for (var i = 0; i < 120; i++, _scene.Step())
            Assert.Equal(0f, GuideFinger.Finger!.WorldAlpha);

        // Let go off the board: the piece goes home and the hand shows the way again.
        _scene.Up(away);
        _scene.WaitSeconds(0.5f);
        Assert.True(GuideFinger.IsShown);
        Assert.Equal(1f, GuideFinger.Finger!.Alpha);
    }

    [Fact]
    public void A_fresh_install_plays_the_guide_through_with_real_drags()
    {
        _store.DeleteKey(ElsGuideFlow.GuideKey);
        Start();
        Assert.True(Mgr.Game.GuideRunning);
        var guide = Mgr.Game.Guide!;
        Assert.Equal(1, guide._Step);

        // Step 1: the square goes where the finger points, its middle on the finger's spot, in three long
        // moves as a script gives them, released on the spot.
        var square = Play.Pieces[1]!;
        Assert.IsType<ShapeSquare2>(Mgr.Generator!.Slots[1]);
        var spot = Screen(Board.GuideCell.Position - ElsPiece.LiftOffset);
        Hold(Screen(Play.Layout.Anchors[1]), spot, moves: 3);
        Assert.All(new[] { (4, 3), (5, 3), (4, 4), (5, 4) }, c => Assert.Equal(ElsUnitState.Marked, Board._Grid[c.Item1, c.Item2].State));
        _scene.Up(spot);
        _scene.WaitSeconds(1f);
        Assert.True(square.Used);
        Assert.Equal(4 + 30, PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey));
        Assert.Equal(2, guide._Step);

        // Steps 2 and 3 follow each after a pause; each board has one place for the piece the finger starts
        // from, and filling it completes three columns, then three columns and three rows.
        foreach (var (step, score) in new[] { (3, 34 + 5 + 10 * (1 + 2 + 3)), (5, 99 + 9 + 10 * (1 + 2 + 3 + 4 + 5 + 6)) })
        {
            _scene.WaitUntil(() => guide._Step == step, 240, $"guide step {step}");
            _scene.WaitSeconds(0.5f);
            var (x, y) = OnlyPlace(Play.Pieces[1]!);
            DragTo(1, x, y);
            Assert.Equal(score, PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey));
            Assert.Equal(step + 1, guide._Step);
        }

        // The box: the piece dropped on it stays there, and the guide ends on an ordinary game.
        _scene.WaitUntil(() => guide._Step == 7, 240, "the storage step");
        _scene.WaitSeconds(0.5f);
        var stored = Play.Pieces[1]!;
        DropOnBox(1);
        Assert.Same(stored, Play.Pieces[ElsGroupGen.StorageSlot]);
        _scene.WaitUntil(() => !Mgr.Game.GuideRunning, 240, "the end of the guide");
        Assert.False(Play._GuideMode);
        Assert.All(Board._Grid.Cast<ElsUnit>(), c => Assert.Equal(ElsUnitState.Empty, c.State));
        Assert.All(Play.Pieces.Take(ElsGroupGen.TraySlots), p => Assert.False(p!.Used));
        Assert.Same(stored, Play.Pieces[ElsGroupGen.StorageSlot]);
        Assert.Equal(1, PlayerPrefsMgr.GetInt(ElsGuideFlow.GuideKey));
    }

    private (int X, int Y) OnlyPlace(ElsPiece piece)
    {
        var places = new List<(int, int)>();
        for (var x = 0; x < ElsBoard.Size; x++)
            for (var y = 0; y < ElsBoard.Size; y++)
                if (Board.Fits(piece.Steps, x, y)) places.Add((x, y));
        return Assert.Single(places);
    }

    [Fact]
    public void Holding_a_piece_over_the_board_previews_it_and_marks_the_lines_it_would_clear()
    {
        // Row 0 full but for column 0, column 7 full but for row 7.
        var filled = Enumerable.Range(1, 7).Select(x => (x, 0)).Concat(Enumerable.Range(0, 7).Select(y => (7, y))).Distinct();
        Seed(filled, Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();

        DragTo(0, 0, 0, release: false);

        // The landing cell lies on the completed row, so it shows as part of the line.
        Assert.Equal(ElsUnitState.Marked, Board._Grid[0, 0].State);
        Assert.Equal(ElsUnitState.Marked, Board._Grid[4, 0].State);
        Assert.Equal(5, Board._Grid[4, 0].Color);
        Assert.Equal(ElsUnitState.Empty, Board._Grid[0, 1].State);
        Assert.Equal(ElsUnitState.Filled, Board._Grid[7, 3].State);
        var held = (ElsPieceView)Play.Pieces[0]!.View!;
        Assert.Equal(1f, held.Container.ScaleX);
    }

    [Fact]
    public void Completing_a_row_and_a_column_bursts_both_praises_and_rolls_the_score_up()
    {
        var filled = Enumerable.Range(1, 7).Select(x => (x, 0)).Concat(Enumerable.Range(1, 7).Select(y => (0, y)));
        Seed(filled, Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        var rolled = new List<double>();

        DragTo(0, 0, 0, release: false);
        _scene.Up(Screen(ElsFixture.FingerFor(Play.Pieces[0]!, Board.CellPosition(0, 0))));
        for (var i = 0; i < 90; i++)
        {
            _scene.Step();
            rolled.Add(Els1010Wnd.Current!.Hud!.Score!.DisplayValue);
        }

        Assert.All(Board._Grid.Cast<ElsUnit>(), c => Assert.Equal(ElsUnitState.Empty, c.State));
        // One cell and two lines: 1 + 30, shown by rolling up through the values between.
        Assert.Equal(31, PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey));
        Assert.Equal(31, rolled[^1]);
        Assert.Contains(rolled, v => v > 0 && v < 31);
        Assert.Equal(rolled.OrderBy(v => v), rolled);
        Assert.Contains("1010-方块消除", Sounds);
        Assert.Contains("通用-good", Sounds);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(718f, 2f)]
    [InlineData(2f, 1278f)]
    [InlineData(718f, 1278f)]
    public void A_held_piece_stays_whole_on_the_screen_wherever_the_finger_goes(float x, float y)
    {
        Seed([], Code<ShapeSquare3>(3), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        var piece = Play.Pieces[0]!;
        var corner = _scene.Root.DesignToScreen(new Vector2(x, y));
        Hold(Screen(Play.Layout.Anchors[0]), corner, moves: 20);

        var half = ElsBoard.Pitch / 2 * _scene.Root.ContentScale;
        // A unit's position is its cell's top-left corner.
        foreach (var u in piece._Units)
        {
            var c = Screen(piece.Position + (u.Position + new Vector2(ElsBoard.Pitch / 2)) * piece.Scale);
            Assert.InRange(c.X - half, -1, _scene.Root.ScreenWidth + 1 - 2 * half);
            Assert.InRange(c.Y - half, -1, _scene.Root.ScreenHeight + 1 - 2 * half);
        }
        _scene.Up(corner);
    }

    [Fact]
    public void The_sparks_of_a_clear_stop_at_the_board_s_frame()
    {
        var filled = Enumerable.Range(1, 7).Select(x => (x, 0));
        Seed(filled, Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        DragTo(0, 0, 0, release: false);
        _scene.Up(Screen(ElsFixture.FingerFor(Play.Pieces[0]!, Board.CellPosition(0, 0))));
        _scene.WaitSeconds(0.5f);

        var frame = FxLayer.FrameOf(Els1010Wnd.Current!.Component!.GetChild("_PanelImg")!);
        Assert.NotNull(frame);
        var bursts = FxLayer.Instances.Where(i => i.IsAlive).ToList();
        Assert.NotEmpty(bursts);
        Assert.All(bursts, b => Assert.Equal(frame, b.Clip));
    }

    [Theory]
    [InlineData("en", "Good!")]
    [InlineData("zh-CHS", "不错！")]
    [InlineData("ar", "جيد!")]
    public void The_praise_word_is_the_chosen_language_s_table_text(string lang, string word)
    {
        var filled = Enumerable.Range(1, 7).Select(x => (x, 0)).Concat(Enumerable.Range(1, 7).Select(y => (0, y)));
        Seed(filled, Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        _store.SetString(Lang.StoreKey, lang);
        Start();

        DragTo(0, 0, 0, release: false);
        _scene.Up(Screen(ElsFixture.FingerFor(Play.Pieces[0]!, Board.CellPosition(0, 0))));
        var shown = Els1010Wnd.Current!.Component!.GetChildByPath("good/good") as GTextField;
        _scene.WaitUntil(() => shown is { Visible: true, Alpha: > 0.9f }, 90, "the praise word");

        Assert.Equal(word, shown!.Text);
    }

    /// <summary>The praise word's drawn box on screen, while it shows; null when it does not.</summary>
    private static SkiaSharp.SKRect? WordBox()
    {
        var good = Els1010Wnd.Current!.Component!.GetChild<GComponent>("good")!;
        foreach (var word in good.Children.OfType<GTextField>())
        {
            if (!word.Visible || word.Alpha < 0.1f) continue;
            var (w, h) = (Math.Min(word.TextWidth, word.Width), Math.Min(word.TextHeight, word.Height));
            var a = word.LocalToGlobal(new Vector2((word.Width - w) / 2, (word.Height - h) / 2));
            var b = word.LocalToGlobal(new Vector2((word.Width + w) / 2, (word.Height + h) / 2));
            return new SkiaSharp.SKRect(a.X, a.Y, b.X, b.Y);
        }
        return null;
    }

    // A row and a column meet at the dot's cell; the dot completes both and the praise pops. The cells lie
    // about the praise word's place, so the score would float through it where the dot lands: above it,
    // beside it and below it.
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    public void A_two_line_score_floats_clear_of_the_praise_word(int x, int y)
    {
        var filled = Enumerable.Range(0, 8).Where(i => i != x).Select(i => (i, y)).Concat(Enumerable.Range(0, 8).Where(i => i != y).Select(i => (x, i)));
        Seed(filled, Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();

        Fling(0, x, y);
        var seen = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            _scene.Step();
            var score = Els1010Wnd.Current!.Scores.SingleOrDefault();
            if (WordBox() is not { } word || score is not { Label.Alpha: > 0.1f }) continue;
            seen++;
            Assert.False(word.IntersectsWith(score.Ink), $"frame {frame}: the score at {score.Ink} crosses the word at {word}");
        }
        Assert.True(seen > 30, "the word and its score showed together");
        Assert.Equal(31, Mgr.ScoreData!.Score);
    }

    [Fact]
    public void Earlier_scores_in_the_praise_word_s_way_make_way_for_it_and_the_others_float_on()
    {
        // Slot 0 completes the top row (its score floats far above the word), slot 1 a row through the word's
        // place, slot 2 the two bottom rows, which praise.
        var far = Enumerable.Range(1, 7).Select(i => (i, 0));
        var near = Enumerable.Range(0, 8).Where(i => i != 3).Select(i => (i, 4));
        var bottom = Enumerable.Range(0, 8).Where(i => i is not (5 or 6)).SelectMany(i => new[] { (i, 6), (i, 7) });
        Seed(far.Concat(near).Concat(bottom), Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeSquare2>(2));
        Start();

        Fling(0, 0, 0);
        _scene.WaitSeconds(0.1f);
        Fling(1, 3, 4);
        _scene.WaitUntil(() => Els1010Wnd.Current!.Scores.Count == 2, 60, "two scores floating");
        var (top, middle) = (Els1010Wnd.Current!.Scores[0], Els1010Wnd.Current.Scores[1]);
        Assert.True(Els1010Wnd.Current.PraiseView!.WordArea(2)!.Value.IntersectsWith(middle.InkPath), "the second score floats through the word's place");
        Fling(2, 5, 6);
        _scene.WaitUntil(() => WordBox() != null, 60, "the praise word");

        Assert.False(middle.Showing);
        Assert.True(top.Showing);
        Assert.Equal(2, Els1010Wnd.Current.Scores.Count);
        Assert.All(Els1010Wnd.Current.Scores, s => Assert.True(s.Label.Alpha > 0.5f));
    }

    [Fact]
    public void A_tap_or_a_drop_where_nothing_fits_sends_the_piece_home()
    {
        Seed([], Code<ShapeLine5>(3), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        var piece = Play.Pieces[0]!;
        var view = (ElsPieceView)piece.View!;
        var home = view.Container.Position;

        // Horizontal five from column 5 would leave the board.
        var variant = piece._Variant;
        DragTo(0, variant == 1 ? 5 : 0, variant == 1 ? 0 : 5);
        _scene.WaitSeconds(0.3f);

        Assert.False(piece.Used);
        Assert.Equal(home, view.Container.Position);
        Assert.Equal(ElsPiece.SlotScale, view.Container.ScaleX, 3);
        Assert.All(Board._Grid.Cast<ElsUnit>(), c => Assert.Equal(ElsUnitState.Empty, c.State));
    }

    [Fact]
    public void A_piece_dropped_on_the_box_is_stored_and_comes_back_after_a_restart()
    {
        Seed([(0, 0)], Code<ShapeSquare2>(4), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        var piece = Play.Pieces[0]!;

        DropOnBox(0);

        Assert.Same(piece, Play.Pieces[ElsGroupGen.StorageSlot]);
        Assert.Equal(Code<ShapeSquare2>(4), PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(ElsGroupGen.StorageSlot)));

        DragTo(1, 5, 5);
        var score = PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey);
        PlayerPrefsMgr.Flush();
        _host.Dispose();

        // A new run on the same store: the same board, tray, box and score.
        Start();
        Assert.Equal(ElsUnitState.Filled, Board._Grid[0, 0].State);
        Assert.Equal(ElsUnitState.Filled, Board._Grid[5, 5].State);
        Assert.Equal(62, Board._Grid.Cast<ElsUnit>().Count(c => c.State == ElsUnitState.Empty));
        Assert.Equal(score, Mgr.ScoreData!.Score);
        Assert.Equal(Code<ShapeSquare2>(4), Mgr.Generator!.Slots[ElsGroupGen.StorageSlot]!.Code);
        Assert.NotNull(Play.Pieces[ElsGroupGen.StorageSlot]);
        Assert.Null(Play.Pieces[1]);
        Assert.Equal(Code<ShapeDot>(2), Mgr.Generator.Slots[2]!.Code);
    }

    [Fact]
    public void When_nothing_fits_the_board_turns_grey()
    {
        // Every cell filled but a checkerboard of holes: only single cells fit, and the tray holds none.
        var filled = new List<(int, int)>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + y) % 2 == 0) filled.Add((x, y));
        Seed(filled, Code<ShapeSquare2>(4), Code<ShapeLine3>(1), Code<ShapeDomino>(2), Code<ShapeLine4>(3));
        Start();

        _scene.WaitUntil(() => Board._Grid.Cast<ElsUnit>().All(c => c.Grayed), 240, "the grey board");
        Assert.True(Play._OverStarted);
        Assert.All(Play.Pieces, p => Assert.True(p!.Grayed));
        Assert.Contains("1010-方块变灰", Sounds);
    }

    /// <summary>Drags a slot's piece onto (x, y) in a few frames and lets go at once, without waiting for its flight.</summary>
    private void Fling(int slot, int x, int y)
    {
        var piece = Play.Pieces[slot]!;
        var finger = Screen(ElsFixture.FingerFor(piece, Board.CellPosition(x, y)));
        Hold(Screen(Play.Layout.Anchors[slot]), finger, moves: 3);
        _scene.Up(finger);
    }

    private static string Cells(ElsBoard board) =>
        string.Concat(board._Grid.Cast<ElsUnit>().Select(c => c.State == ElsUnitState.Filled ? '#' : c._Locked ? 'L' : '.'));

    /// <summary>Closes the run, keeps its store, and starts the program again on it.</summary>
    private void Restart()
    {
        PlayerPrefsMgr.Flush();
        _host.Dispose();
        Start();
    }

    [Theory]
    [InlineData(true, 15, 4)]
    [InlineData(false, 5, 11)]
    public void Two_pieces_released_a_tenth_of_a_second_apart_both_land_score_and_survive_a_restart(bool clears, int score, int filled)
    {
        // With the left column nearly full, slot 1 completes it: its clear lands while slot 2 is still flying.
        var column = Enumerable.Range(clears ? 0 : 1, clears ? 7 : 6).Select(y => (0, y));
        Seed(column, Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeSquare2>(2));
        Start();

        Fling(1, 0, 7);
        _scene.WaitSeconds(0.05f);
        Fling(2, 4, 4);
        _scene.WaitSeconds(1.5f);

        var board = Cells(Board);
        Assert.DoesNotContain('L', board);
        foreach (var (x, y) in new[] { (4, 4), (5, 4), (4, 5), (5, 5) }) Assert.Equal(ElsUnitState.Filled, Board._Grid[x, y].State);
        Assert.Equal(filled, board.Count(c => c == '#'));
        // 1 + 4 for the cells, and 10 for a line of 8.
        Assert.Equal(score, Mgr.ScoreData!.Score);
        Assert.Equal(Code<ShapeDot>(5), PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(0)));
        Assert.Equal(0, PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(1)));
        Assert.Equal(0, PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(2)));
        Assert.Null(Play.Pieces[1] is { Used: false } ? Play.Pieces[1] : null);
        Assert.Null(Play.Pieces[2] is { Used: false } ? Play.Pieces[2] : null);

        Restart();
        Assert.Equal(board, Cells(Board));
        Assert.Equal(score, Mgr.ScoreData!.Score);
        Assert.Equal(Code<ShapeDot>(5), Mgr.Generator!.Slots[0]!.Code);
        Assert.Null(Mgr.Generator.Slots[1]);
        Assert.Null(Mgr.Generator.Slots[2]);
    }

    [Fact]
    public void A_piece_stored_while_the_box_piece_flies_stays_in_the_box_after_a_restart()
    {
        Seed([], Code<ShapeDot>(5), Code<ShapeDot>(1), Code<ShapeDot>(2), Code<ShapeSquare2>(4));
        Start();
        var stored = Play.Pieces[1]!;

        Fling(ElsGroupGen.StorageSlot, 2, 2);
        _scene.WaitSeconds(0.05f);
        DropOnBox(1);
        _scene.WaitSeconds(1f);

        Assert.Same(stored, Play.Pieces[ElsGroupGen.StorageSlot]);
        Assert.False(stored.Used);
        Assert.Equal(ElsUnitState.Filled, Board._Grid[3, 3].State);
        Assert.Equal(Code<ShapeDot>(1), PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(ElsGroupGen.StorageSlot)));
        Assert.Equal(0, PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(1)));

        Restart();
        Assert.Equal(Code<ShapeDot>(1), Mgr.Generator!.Slots[ElsGroupGen.StorageSlot]!.Code);
        Assert.NotNull(Play.Pieces[ElsGroupGen.StorageSlot]);
        Assert.Equal(4, Board._Grid.Cast<ElsUnit>().Count(c => c.State == ElsUnitState.Filled));
    }

    [Fact]
    public void A_tray_left_alone_shows_where_its_first_piece_fits()
    {
        Seed([], Code<ShapeSquare2>(4), Code<ShapeDot>(1), Code<ShapeDot>(2));
        Start();
        // The countdown of 15000 runs down by 16 on each of the window's two ticks a frame.
        _scene.WaitSeconds(6.5f);
        Assert.Null(Board.Hint);

        _scene.WaitSeconds(1.5f);
        Assert.NotNull(Board.Hint);
        Assert.Equal(4, Board.Hint!.Count);
        Assert.All(Board.Hint, c => Assert.NotEqual(Tips.Off, c._Tip));
    }

    // The guide finger is made once, the first time a game shows it, and kept hidden; its layer is not counted.
    private int OutsideThePanel() =>
        DisplayObjects(_scene.Root) - DisplayObjects(Els1010Wnd.Current!.GamePanel!) -
        (GuideFinger.Finger?.Parent is { } layer ? DisplayObjects(layer) : 0);

    private static int DisplayObjects(GObject o) => 1 + (o is GComponent c ? c.Children.Sum(DisplayObjects) : 0);

    private static int Created() =>
        new[] { typeof(ElsUnit), typeof(ElsPiece), typeof(BurstFxRed), typeof(BurstFxBlue), typeof(BurstFxYellow) }
            .Sum(t => ObjectPool.PoolOf(t)?._Created ?? 0);

    /// <summary>The first piece of the tray and a place where it fits, or null when none fits anywhere.</summary>
    private (int Slot, int X, int Y)? AnyMove()
    {
        for (var slot = 0; slot < 3; slot++)
        {
            if (Play.Pieces[slot] is not { Used: false } piece) continue;
            var cells = piece._Variants[piece._Variant];
            for (var y = 0; y < ElsBoard.Size; y++)
                for (var x = 0; x < ElsBoard.Size; x++)
                    if (Board.Fits(cells, x, y)) return (slot, x, y);
        }
        return null;
    }

    [Fact]
    public void A_long_game_keeps_its_display_objects_pools_and_heap_bounded()
    {
        Seed([]);
        Start();
        var early = 0;
        var pooled = 0;
        var heap = 0L;
        for (var move = 1; move <= 300; move++)
        {
            _scene.WaitUntil(() => !Play._OverStarted && Play.Pieces.Any(p => p is { Used: false }) || Play._OverStarted, 600, "a dealt tray");
            if (AnyMove() is not { } m || Play._OverStarted)
            {
                // The game is over: a new one, through the message the end windows send.
                _scene.WaitSeconds(3);
                while (WndMgr.Instance!.TopWindow() is BaseWnd top && top is not Els1010Wnd) top.Close();
                MsgCenter.Send(MsgID.Restart1010);
                _scene.WaitSeconds(1.5f);
                continue;
            }
            DragTo(m.Slot, m.X, m.Y);
            // Drawn as the window draws it, so what drawing keeps counts too.
            using (_driver.RenderFrame()) { }
            if (move == 50)
            {
                early = OutsideThePanel();
                pooled = Created();
                heap = Heap.Settled();
            }
        }
        _scene.WaitSeconds(1.5f);
        using (_driver.RenderFrame()) { }
        // The heap after a full collection is where it was after the first 50 moves.
        Assert.InRange(Heap.Settled(), 0, heap * 1.05);
        // The board's cells and the tray's pieces come and go with the game; everything else stays as it was.
        var panel = Els1010Wnd.Current!.GamePanel!;
        Assert.InRange(OutsideThePanel(), 0, early * 1.05);
        Assert.InRange(panel.NumChildren, 0, ElsBoard.Size * ElsBoard.Size + 4 * 9);
        // Cells, pieces and bursts come from their pools: seven games make no more than a board's worth more.
        Assert.InRange(Created(), 0, pooled + ElsBoard.Size * ElsBoard.Size);
    }
}
