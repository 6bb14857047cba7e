using System.Diagnostics;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.UI;
using SDL;

namespace BlockDuo.Desktop.Tests;

/// <summary>The real SDL window under the offscreen driver, played with gamepad buttons that SDL's event queue hands over.</summary>
public sealed class GamepadTests : IDisposable
{
    // The running program's slide game; an empty one until its manager is built.
    private static FallGame SlideGame => BlockDuo.Desktop.Play.SlidePlayer.Game ?? new FallGame(PlatformGameHost.Shared);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-pad-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySink _sink = new();

    public GamepadTests()
    {
        Directory.CreateDirectory(_dir);
        WindowTests.ResetGame();
        // The games' own state, as a fresh program has it (earlier runs in this process leave theirs).
        BlockDuo.Engine.UI.UIPackage.RemoveAllPackages();
        BlockDuo.Games.Falling.Views.UIGrid._Root = null;
    }

    public void Dispose()
    {
        WindowTests.EndGame();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // A returning player's stored game: a checkerboard whose holes take single cells only, no line can be
    // completed, and a tray of three dots.
    private static MemoryStore Checkerboard()
    {
        var store = new MemoryStore();
        store.SetInt("_ONCE_LOAD", 1);
        store.SetString("_ConsentStatus", "NON_PERSONALIZED");
        store.SetInt(ElsGuideFlow.GuideKey, 1);
        store.SetInt(MenuWnd.MenuSelectKey, 1);
        var map = new Dictionary<int, int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                map[x * 8 + y] = (x + y) % 2 == 0 ? 4 * 256 + 2 : 1;
        store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        for (var s = 0; s < 3; s++) store.SetInt(ElsGroupGen.SlotKey(s), new ShapeDot { _Color = s + 1 }.Code);
        return store;
    }

    // Real time passes in the window: the limits are generous, for a machine busy with other work.
    private static void Until(SdlWindow window, Func<bool> done, string what, double seconds = 90)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, $"{what} did not happen (top: {Top})");
            window.Frame();
        }
    }

    private static void Press(SdlWindow window, SDL_GamepadButton button)
    {
        window.Pad(button);
        window.Pad(button, down: false);
        window.Frame();
        window.Frame();
    }

    private static void Wait(SdlWindow window, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) window.Frame();
    }

    private static string? Top => WndMgr.Instance?.TopShownWindow()?._WndName;

    [Fact]
    public void A_whole_block_game_is_played_from_the_menu_to_the_result_card_with_gamepad_buttons()
    {
        using var window = WindowTests.OpenWindow(_dir, _sink, Checkerboard(), "NoAdWait=true");
        var mgr = () => BlockDuo.App.MainScript.Instance!._Root.Host!.Find<Els1010Mgr>()!;
        // A on the menu plays the game played last. A card over the menu (a later start's app-open card, which
        // closes by itself) takes the buttons while it is up: A is pressed again, as a player would.
        var watch = Stopwatch.StartNew();
        while (!(Top == "1010AddOneWnd" && mgr().Play?.Pieces.Take(3).All(p => p is { Used: false }) == true))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 90, $"the block game did not open (top: {Top})");
            if (WndMgr.Instance?.TopShownWindow() is MenuWnd { } m && m.TakesTouches() && HouseAdScreen.FrontComponent == null)
                Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
            Wait(window, 0.5);
        }
        var windows = (ElsEndWindows)mgr().EndWindows!;

        watch.Restart();
        while (windows.Continue?.IsOpen() != true)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 180, $"the game did not end (top: {Top})");
            var play = mgr().Play!;
            if (Top != "1010AddOneWnd" || !play.Touchable)
            {
                window.Frame();
                continue;
            }
            // X takes the next piece; A places it where it fits, Y stores one that fits nowhere, B puts it back.
            Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST);
            var held = play.KeyHolding ? play.Pieces[play._SelSlot] : null;
            var boxFree = play.Pieces[ElsGroupGen.StorageSlot] is not { Used: false } && play._SelSlot != ElsGroupGen.StorageSlot;
            Press(window, held is { _TargetCells.Count: > 0 } ? SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH
                : boxFree ? SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH : SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
            Wait(window, 0.6);
        }
        Assert.True(mgr().ScoreData!.Score >= 3);

        // B declines the offer once "No, thanks" is there; the end runs on to the result card.
        Until(window, () => windows.Continue is { } c && c._Skip is { Visible: true } && c.TakesTouches(), "the offer's decline");
        Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
        Until(window, () => windows.Result?.IsOpen() == true && Top == windows.Result._WndName, "the result card");
    }

    // A returning player's slide game nine rows high, one single block alone on top: a few drops end it.
    private static MemoryStore TallSlideStack()
    {
        var store = new MemoryStore();
        store.SetInt("_ONCE_LOAD", 1);
        store.SetString("_ConsentStatus", "NON_PERSONALIZED");
        store.SetInt(MenuWnd.MenuSelectKey, 2);
        var codes = new List<int> { 10014 };
        for (var r = 2; r <= 9; r++)
        {
            codes.Add(r * 10000 + 30 + r % 5 + 1);
            codes.Add(r * 10000 + 330 + (r + 2) % 5 + 1);
        }
        store.SetString(FallSave.KeyData, System.Text.Json.JsonSerializer.Serialize(new { target = codes }));
        store.SetInt(FallSave.KeyLink, 10);
        store.SetInt(FallStats.KeyGuide, 1);
        store.SetInt(FallStats.KeyFreeContinue, 1);
        return store;
    }

    [Fact]
    public void A_whole_slide_game_is_played_from_the_menu_to_the_result_card_with_gamepad_buttons()
    {
        using var window = WindowTests.OpenWindow(_dir, _sink, TallSlideStack(), "NoAdWait=true");
        var watch = Stopwatch.StartNew();
        while (!(Top == "TumblexMain" && SlideGame._InputOn && SlideGame.Board._Blocks.Count > 0))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 90, $"the slide game did not open (top: {Top})");
            if (WndMgr.Instance?.TopShownWindow() is MenuWnd { } m && m.TakesTouches() && HouseAdScreen.FrontComponent == null)
                Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
            Wait(window, 0.5);
        }

        // The pad's arrows walk the board to a block that can slide; a shoulder held slides it; A drops it.
        watch.Restart();
        var drops = 0;
        while (Top == "TumblexMain")
        {
            Assert.True(watch.Elapsed.TotalSeconds < 180, $"the game did not end after {drops} drops");
            if (!SlideGame._InputOn)
            {
                window.Frame();
                continue;
            }
            if (SlideGame.Keys.Chosen is { } b && FallRules.SlideRange(SlideGame.Board._Blocks, b) is var (min, max) && (min < b._X || max > b._X))
            {
                window.Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER);
                Press(window, max > b._X ? SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT : SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT);
                window.Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER, down: false);
                Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
                drops++;
                Wait(window, 0.5);
                continue;
            }
            var before = SlideGame.Keys.Chosen;
            Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT);
            if (SlideGame.Keys.Chosen == before) Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP);
            if (SlideGame.Keys.Chosen == before) Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT);
        }
        Assert.True(drops >= 1);

        // What follows the end (the continue offer, a new best) is closed with B until the result card shows.
        Until(window, () =>
        {
            if (Top == "_ResultWnd") return true;
            if (WndMgr.Instance?.TopShownWindow() is BaseWnd { } top && top.TakesTouches()) Press(window, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
            Wait(window, 0.3);
            return false;
        }, "the result card");
    }

    [Fact]
    public void A_shoulder_held_makes_the_pad_arrows_slide_and_its_release_makes_them_choose_again()
    {
        var input = new SdlInput();
        string? Name(SDL_EventType type, SDL_GamepadButton button)
        {
            var ev = new SDL_Event();
            ev.gbutton.type = type;
            ev.gbutton.button = (byte)button;
            return input.Translate(ev)?.Key;
        }
        const SDL_EventType down = SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN, up = SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP;

        Assert.Equal("left", Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT));
        Assert.Null(Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER));
        Assert.Equal("shift+left", Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT));
        Assert.Equal("up", Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP));
        Assert.Null(Name(up, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER));
        Assert.Equal("right", Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT));
        // A pad unplugged with a shoulder down does not leave it held.
        Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER);
        var removed = new SDL_Event();
        removed.gdevice.type = SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED;
        input.Translate(removed);
        Assert.Equal("right", Name(down, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT));
    }
}
