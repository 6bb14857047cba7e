using System.Globalization;
using System.Net;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Desktop.Play;

/// <summary>
/// tour --out DIR [--lang CODE]: from an empty data folder, every screen and window of the app in a fixed
/// order, reached with touches as a player would, one PNG each ("01-splash.png", ...) and an index.html.
/// </summary>
public static class TourCommand
{
    public const string Usage = "usage: BlockDuo tour --out DIR [--lang CODE]";

    /// <summary>The tour's fixed start: its day, and the seed of its deals and rows.</summary>
    public const int Seed = 7;

    public sealed record Options(string Out, string? Language);

    /// <summary>The starts the tour makes: the eighth is the first to ask for a rating by itself.</summary>
    public const int LastStart = AutoOpenMgr.QuietStarts + 3;

    public static Options Parse(IReadOnlyList<string> args)
    {
        string? output = null, lang = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--out": output = Value(); break;
                case "--lang": lang = CommandLine.LanguageCode(Value()); break;
                default: throw new ArgumentException($"unexpected '{a}'; {Usage}");
            }
        }
        if (output == null) throw new ArgumentException(Usage);
        return new Options(output, lang);
    }

    /// <summary>0 every screen written and each unlike the others; 1 some were not; 2 a bad argument; 4 a file not written.</summary>
    public static int RunForExit(IReadOnlyList<string> args)
    {
        Options o;
        try
        {
            o = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return ExitCode.BadUsage;
        }
        try
        {
            var result = Run(o);
            Console.WriteLine($"tour: {result.Screens.Count} screens in {o.Out}, {result.Errors} errors");
            return result.Errors == 0 ? ExitCode.Ok : ExitCode.ScriptFailed;
        }
        catch (OutputFileException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return ExitCode.CannotWrite;
        }
    }

    public sealed record Result(IReadOnlyList<string> Screens, int Errors);

    public static Result Run(Options o)
    {
        var tour = new Tour(o.Out);
        var store = new MemoryStore();
        // One program start for the block game (the first start opens it), a second for the slide game.
        tour.Session(store, o.Language, StartGame.Auto, () =>
        {
            tour.BlockScreens();
            tour.OpenSlideGame();
            tour.SlideScreens();
        });
        // Later starts on the same store: the colour-blind mode on the second, and the windows the app opens by
        // itself from the seventh (the share window, then the rating window).
        for (var start = 2; start <= LastStart; start++)
        {
            var n = start;
            tour.Session(store, o.Language, StartGame.Auto, () => tour.LaterStart(n));
        }
        tour.WriteIndex();
        return new Result(tour.Files, tour.Errors);
    }

    private sealed class Tour(string output)
    {
        private readonly List<string> _files = new();
        private readonly Dictionary<string, string> _seen = new();
        private Finger _finger = null!;
        private HeadlessDriver _driver = null!;
        private EngineHost _host = null!;

        public List<string> Files => _files;
        public int Errors { get; private set; }

        public void Session(IKeyValueStore store, string? language, StartGame open, Action screens)
        {
            var options = new HostOptions
            {
                Headless = true,
                Seed = Seed,
                Store = store,
                LogToFile = false,
                StartDate = SelfPlayCommand.FreshStart,
                Language = language,
            };
            SplashMgr.Choice = open;
            using var host = new EngineHost(options);
            using var app = new MainScript();
            _host = host;
            _driver = new HeadlessDriver(host, app);
            _finger = new Finger(host, _driver, () => app.UI);
            host.Log.AddSink(new ErrorSink(this));
            try
            {
                _driver.Start();
                screens();
            }
            finally
            {
                _driver.Finish();
                SplashMgr.Choice = StartGame.Auto;
            }
        }

        private sealed class ErrorSink(Tour tour) : ILogSink
        {
            public void Write(LogLevel level, string line)
            {
                if (level == LogLevel.Error) tour.Errors++;
            }
        }

        /// <summary>One screen: reached by its steps, then drawn. A screen not reached is logged and skipped.</summary>
        private void Screen(string name, Action reach)
        {
            try
            {
                reach();
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: {name} not reached: {e.Message}");
                return;
            }
            Shot(name);
        }

        private void Shot(string name)
        {
            var file = $"{(_files.Count + 1).ToString("00", CultureInfo.InvariantCulture)}-{name}.png";
            using var bitmap = _driver.RenderFrame();
            var hash = Convert.ToHexString(SHA256.HashData(bitmap.Bytes));
            if (_seen.TryGetValue(hash, out var same)) _host.Log.Error($"tour: {file} is the same picture as {same}");
            else _seen[hash] = file;
            HeadlessDriver.SavePng(bitmap, Path.Combine(output, file));
            _files.Add(file);
        }

        public void WriteIndex()
        {
            var b = new StringBuilder();
            b.AppendLine("<!DOCTYPE html>");
            b.AppendLine("<html><head><meta charset=\"utf-8\"><title>BlockDuo: every screen</title><style>");
            b.AppendLine("body{background:#1d2340;color:#eef;font-family:sans-serif;margin:24px}");
            b.AppendLine("figure{display:inline-block;margin:0 16px 24px 0;vertical-align:top}");
            b.AppendLine("img{width:240px;height:427px;border-radius:8px;box-shadow:0 4px 12px #0008}");
            b.AppendLine("figcaption{text-align:center;margin-top:6px;font-size:14px}");
            b.AppendLine("</style></head><body><h1>BlockDuo: every screen</h1>");
            foreach (var f in _files)
            {
                var name = WebUtility.HtmlEncode(f);
                b.AppendLine($"<figure><a href=\"{name}\"><img src=\"{name}\" alt=\"{name}\"></a><figcaption>{WebUtility.HtmlEncode(Path.GetFileNameWithoutExtension(f))}</figcaption></figure>");
            }
            b.AppendLine("</body></html>");
            try
            {
                Directory.CreateDirectory(output);
                File.WriteAllText(Path.Combine(output, "index.html"), b.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new OutputFileException($"{Path.Combine(output, "index.html")} cannot be written: {e.Message}");
            }
        }

        private GObject? FrontAd => HouseAdScreen.FrontComponent;

        /// <summary>Waits for an ad, closing any other put in front of it (the app-open card before a clip).</summary>
        private void WaitAd(string component, string what) =>
            _finger.WaitUntil(() => FrontAd?.Name == component || (FrontAd != null && CloseAdAndGo()), what, 900);

        private bool _interstitialShot, _openAdShot;

        /// <summary>
        /// Closes the ad in front with its cross once the cross shows (a clip once its reward is earned);
        /// the first interstitial of the tour is drawn before it goes.
        /// </summary>
        private void CloseAd()
        {
            if (!_interstitialShot && FrontAd?.Name == "HouseInterAd")
            {
                _interstitialShot = true;
                Screen("interstitial", () => _finger.WaitSeconds(0.5f));
            }
            if (!_openAdShot && FrontAd?.Name == "HouseOpenAd")
            {
                _openAdShot = true;
                Screen("app-open-ad", () => _finger.WaitSeconds(0.5f));
            }
            _finger.WaitUntil(() => FrontAd is not GComponent ad
                                    || (ad.GetChild("done") is not { Visible: false } && ad.GetChild("_CloseBtn") is { Visible: true }),
                "the ad's cross", 900);
            if (FrontAd is not GComponent front) return;
            if (front.GetChild("_CloseBtn") is { } close) _finger.Tap(close);
            // Another ad may follow at once (the clip the app-open card stood before).
            _finger.WaitUntil(() => FrontAd != front, "the ad to close", 120);
        }

        private void TapShown(Func<GObject?> button, string what)
        {
            var last = new Vector2(float.NaN);
            _finger.WaitUntil(() =>
            {
                // An ad that came up meanwhile (an interstitial's pacing, the app-open card) is closed first.
                if (FrontAd != null) return CloseAdAndGo();
                if (button() is not { Visible: true, IsDisposed: false } b) return false;
                var at = Finger.Centre(b);
                var still = at == last;
                last = at;
                return still;
            }, what, 900);
            _finger.Tap(button()!);
        }

        /// <summary>Taps a button once and waits for what it does: a tap that does nothing is a dead button, and a fault.</summary>
        private void TapAndWait(Func<GObject?> button, Func<bool> done, string what)
        {
            TapShown(button, what);
            _finger.WaitUntil(done, $"what one tap on {what} does", 60);
        }

        private static GObject? TopChild(string path) => WndMgr.Instance?.TopWindow()?.Component?.GetChildByPath(path);

        // ---- the block game, on the very first start ----

        public void BlockScreens()
        {
            var block = new BlockPlayer(_finger, takeContinue: false);
            Screen("splash", () => _finger.WaitSeconds(0.5f));
            Screen("consent", () =>
            {
                _finger.WaitUntil(() => FrontAd is GComponent c && c.GetChild("_NonPersonalized") != null, "the consent question", 600);
                _finger.WaitSeconds(0.5f);
            });
            if (FrontAd is GComponent consent && consent.GetChild("_NonPersonalized") is { } answer) _finger.Tap(answer);
            BlockGuide(block);
            BlockPlay(block);
            LeaveBlockGame(block);
        }

        /// <summary>Plays the block game on to its result card and leaves it with Home, as a player goes to the other game.</summary>
        private void LeaveBlockGame(BlockPlayer block)
        {
            try
            {
                PlayUntil(block, _ => false, limit: 20000, worst: true);
                var ends = block.Ends;
                if (ends?.Continue?.IsOpen() == true) TapShown(() => ends.Continue._Skip, "No, thanks");
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || ends?.Result?.IsOpen() == true, "the result card", 900);
                TapCardButton(() => ends?.Result?.IsOpen() == true, () => ends?.Result?._Home, "Home");
                _finger.WaitUntil(() => Els1010Wnd.Current?.IsOpen() != true, "the block screen to close", 300);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: the block game was not left: {e.Message}");
            }
        }

        private void BlockGuide(BlockPlayer block)
        {
            var game = block.Mgr.Game;
            for (var n = 1; n <= 6 && game.GuideRunning; n++)
            {
                var step = game.Guide!._Step;
                Screen($"block-guide-{n}", () =>
                {
                    _finger.WaitUntil(block.Ready, "the guide's board", 600);
                    // The guide's finger glides from the tray to the place it shows.
                    _finger.WaitSeconds(1.2f);
                });
                try
                {
                    if (block.Play.StorageMode == 2 && BlockPlayer.FirstInTray(block.Play) is { } slot) block.Store(slot);
                    else if (BlockPlayer.Choose(block.Play) is { } move) block.Place(move);
                    else throw new StuckException("no guided move fits");
                    // Each step pauses the board for a moment (an even step), then lays out the next (an odd one).
                    _finger.WaitUntil(() => !game.GuideRunning || (game.Guide!._Step > step && game.Guide._Step % 2 == 1 && block.Ready()),
                        "the guide's next step", 600);
                }
                catch (StuckException e)
                {
                    _host.Log.Error($"tour: the block guide stopped at step {n}: {e.Message}");
                    return;
                }
            }
        }

        private void BlockPlay(BlockPlayer block)
        {
            var ends = () => block.Ends;
            Screen("block-held", () =>
            {
                _finger.WaitUntil(block.Ready, "the first game after the guide", 900);
                PlayUntil(block, _ => false, limit: 3);
                _finger.WaitUntil(block.Ready, "a move", 900);
                // The tray's new pieces finish sliding in.
                _finger.WaitSeconds(1f);
                var move = BlockPlayer.Choose(block.Play) ?? throw new StuckException("no move to hold");
                HoldOver(block, move);
            });
            ReleaseHeld(block);
            BlockPlayer.Move? praised = null;
            Screen("block-praise", () =>
            {
                if (!PlayUntil(block, m => m.Lines >= 2 && (praised = m) != null)) throw new StuckException("no move cleared two lines");
                block.Place(praised!.Value);
                _finger.WaitSeconds(0.4f);
            });
            Screen("block-storage", () =>
            {
                _finger.WaitSeconds(1.5f);
                PlayUntil(block, _ => BlockPlayer.BoxFree(block.Play) && BlockPlayer.FirstInTray(block.Play) != null, limit: 50);
                block.Store(BlockPlayer.FirstInTray(block.Play) ?? throw new StuckException("an empty tray"));
                _finger.WaitSeconds(0.5f);
            });
            Pause("block-pause", "_PauseBtn", block.Ready);
            // To the end: the offer is declined, then the notice, the interstitial and the result.
            Screen("block-continue", () =>
            {
                // Poor moves end the first game soon, with a best the next game passes.
                PlayUntil(block, _ => false, limit: 5000, worst: true);
                _finger.WaitUntil(() => ends()?.Continue?.IsOpen() == true, "the continue offer", 600);
                _finger.WaitSeconds(ElsContinueWnd.ButtonShowDelay + 1f);
            });
            Screen("block-no-move", () =>
            {
                TapShown(() => ends()?.Continue?._Skip, "No, thanks");
                _finger.WaitUntil(() => ends()?.NoMove?.IsOpen() == true, "the no-move notice", 300);
                _finger.WaitSeconds(0.5f);
            });
            Screen("block-result", () =>
            {
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || ends()?.Result?.IsOpen() == true, "the result card", 900);
                _finger.WaitSeconds(2.5f);
            });
            NextBlockGame(block);
            // The next game: its first offer is taken with a video; its best passed opens the new record.
            var videoShot = false;
            var recordShot = false;
            for (var game = 0; game < 6 && !(videoShot && recordShot); game++)
            {
                try
                {
                    NextScreenOfGame(block, ref videoShot, ref recordShot);
                }
                catch (StuckException e)
                {
                    _host.Log.Error($"tour: a later block game went wrong: {e.Message}");
                    break;
                }
            }
            if (!recordShot) _host.Log.Error("tour: block-new-record not reached in six games");
            if (!videoShot) _host.Log.Error("tour: rewarded-video not reached in six games");
        }

        private void NextScreenOfGame(BlockPlayer block, ref bool videoShot, ref bool recordShot)
        {
            var ends = () => block.Ends;
            {
                var waitRecord = !recordShot;
                PlayUntil(block, _ => false, () => waitRecord && ends()?.NewScore?.IsOpen() == true, limit: 5000);
                if (!recordShot && ends()?.NewScore?.IsOpen() == true)
                {
                    Screen("block-new-record", () => _finger.WaitSeconds(0.6f));
                    recordShot = true;
                    return;
                }
                if (ends()?.Continue?.IsOpen() == true && !videoShot)
                {
                    Screen("rewarded-video", () =>
                    {
                        TapShown(() => ends()?.Continue?._ContinueAdsBtn, "the video button");
                        WaitAd("HouseVideoAd", "the rewarded clip");
                        _finger.WaitSeconds(1.5f);
                    });
                    videoShot = true;
                    CloseAd();
                    _finger.WaitUntil(() => ends()?.Continue?.IsOpen() != true && block.Ready(), "the game to go on after the video", 600);
                    return;
                }
                if (ends()?.Continue?.IsOpen() == true) TapShown(() => ends()?.Continue?._Skip, "No, thanks");
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || ends()?.Result?.IsOpen() == true, "the result card", 900);
                NextBlockGame(block);
            }
        }

        /// <summary>Plays greedy moves until a condition holds; false when the game ended first.</summary>
        private bool PlayUntil(BlockPlayer block, Func<BlockPlayer.Move, bool> stopBefore, Func<bool>? stopAfter = null, int limit = 400, bool worst = false)
        {
            var ends = () => block.Ends;
            for (var i = 0; i < limit; i++)
            {
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || block.Ready() || ends()?.Continue?.IsOpen() == true || ends()?.Result?.IsOpen() == true,
                    "a move or the end", 900);
                if (!block.Ready()) return false;
                if (BlockPlayer.Choose(block.Play, worst) is not { } move)
                {
                    if (BlockPlayer.BoxFree(block.Play) && BlockPlayer.FirstInTray(block.Play) is { } s) block.Store(s);
                    else _finger.Step(30);
                    continue;
                }
                if (stopBefore(move)) return true;
                block.Place(move);
                if (stopAfter?.Invoke() == true) return true;
            }
            return false;
        }

        /// <summary>
        /// Taps a result card's button until the card goes: an interstitial that comes up as the finger
        /// lands takes the tap, and is closed before the next.
        /// </summary>
        private void TapCardButton(Func<bool> cardOpen, Func<GObject?> button, string what)
        {
            for (var i = 0; i < 3 && cardOpen(); i++)
            {
                TapShown(button, what);
                _finger.WaitSeconds(0.2f);
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || FrontAd == null, "the interstitial to close", 900);
                _finger.WaitSeconds(0.5f);
            }
        }

        private bool CloseAdAndGo()
        {
            CloseAd();
            return false;
        }

        private void NextBlockGame(BlockPlayer block)
        {
            try
            {
                TapCardButton(() => block.Ends?.Result?.IsOpen() == true, () => block.Ends?.Result?._Replay, "replay");
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || (block.Ready() && block.Mgr.ScoreData?.Score == 0), "a new block game", 900);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: no new block game: {e.Message}");
            }
        }

        /// <summary>Presses the move's piece and drags it over its place, the finger still down.</summary>
        private void HoldOver(BlockPlayer block, BlockPlayer.Move move)
        {
            var play = block.Play;
            var piece = play.Pieces[move.Slot]!;
            var panel = Els1010Wnd.Current!.GamePanel!;
            var first = piece.Steps[0];
            var anchor = play.Board!.CellPosition(move.X + first.Dx, move.Y + first.Dy);
            // A little off its place, inside the snap distance: the piece floats over the preview it casts.
            _heldAt = panel.LocalToGlobal(anchor - ElsPiece.LiftOffset - piece._Units[0].Position + new Vector2(22, -26));
            _finger.Hold(panel.LocalToGlobal(play.Layout.Anchors[move.Slot]), _heldAt);
            _finger.WaitSeconds(0.3f);
        }

        private Vector2 _heldAt;

        private void ReleaseHeld(BlockPlayer block)
        {
            _finger.Release(_heldAt);
            _finger.WaitSeconds(1f);
        }

        // ---- settings and language, from the menu ----

        private void Windows()
        {
            Screen("settings", () =>
            {
                TapShown(() => (WndMgr.Instance?.TopWindow() as MenuWnd)?.Component?.GetChild("_Setting"), "the menu's settings button");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == SettingWnd.WndName, "the settings window", 120);
                _finger.WaitSeconds(0.8f);
            });
            Screen("language", () =>
            {
                TapShown(() => TopChild("_Language") ?? FindIn(WndMgr.Instance?.TopWindow()?.Component, "_Language"), "the language button");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == LanguageWnd.WndName, "the language window", 120);
                _finger.WaitSeconds(0.8f);
            });
        }

        /// <summary>Closes the settings and language windows with their crosses.</summary>
        private void CloseWindows()
        {
            try
            {
                for (var i = 0; i < 4 && WndMgr.Instance?.TopWindow() is BaseWnd { } top && top._WndName is SettingWnd.WndName or LanguageWnd.WndName; i++)
                {
                    TapShown(() => top.Component?.GetChildByPath("_BtmPanel/_CloseBtn"), "the window's cross");
                    _finger.WaitUntil(() => !top.IsOpen(), "the window to close", 120);
                }
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: a window did not close: {e.Message}");
            }
        }

        /// <summary>The menu the block game's Home leads to, and its slide game button.</summary>
        public void OpenSlideGame()
        {
            Screen("menu", () =>
            {
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || WndMgr.Instance?.TopWindow() is MenuWnd { } m && m.IsOpen(), "the menu", 900);
                _finger.WaitSeconds(1f);
            });
            // The menu's windows, each from its button and closed again.
            foreach (var (name, button) in new[] { ("tasks", "_TaskBtn"), ("free-gift", "_FreeGiftBtn"), ("online-gift", "_Gift"), ("stats", "_Stats"), ("exit", "_Exit") })
                MenuWindow(name, button);
            Windows();
            CloseWindows();
            try
            {
                TapAndWait(() => (WndMgr.Instance?.TopWindow() as MenuWnd)?.GameA, () => WndMgr.Instance?.TopWindow() is not MenuWnd, "the slide game's button");
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: the slide game did not open: {e.Message}");
            }
        }

        /// <summary>A window the menu opens: its button tapped, the window drawn, then closed back to the menu.</summary>
        private void MenuWindow(string name, string button)
        {
            if (WndMgr.Instance?.TopWindow() is not MenuWnd menu) return;
            Screen(name, () =>
            {
                TapShown(() => menu.Component?.GetChild(button), $"the menu's {button}");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow() is BaseWnd w && w != menu && w.IsOpen(), $"the window of {button}", 120);
                _finger.WaitSeconds(0.8f);
            });
            // A window's coin counter opens the shop.
            if (name == "online-gift" && WndMgr.Instance?.TopWindow() is BaseWnd over && FindIn(over.Component, "_CoinBtn") is { } coins)
            {
                Screen("shop", () =>
                {
                    _finger.Tap(coins);
                    _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == ShopWnd.WndName, "the shop", 120);
                    _finger.WaitSeconds(0.8f);
                });
            }
            try
            {
                for (var i = 0; i < 4 && WndMgr.Instance?.TopWindow() is BaseWnd top && top != menu; i++)
                {
                    // The shop closed with its free coins untaken offers them once more.
                    if (top._WndName == FreeCoinsWnd.WndName && !_freeCoinsShot)
                    {
                        _freeCoinsShot = true;
                        Shot("free-coins");
                    }
                    if (top.Component?.GetChildByPath("_BtmPanel/_CloseBtn") is { Visible: true } || FindIn(top.Component, "_CloseBtn") != null)
                        TapShown(() => top.Component?.GetChildByPath("_BtmPanel/_CloseBtn") ?? FindIn(top.Component, "_CloseBtn"), "the window's cross");
                    else if (top.Component?.GetChildByPath("_GiftGroup/1") is { Visible: true } gift)
                    {
                        // The free gift is chosen, not closed: its cross comes once a box is opened.
                        _finger.Tap(gift);
                        _finger.WaitSeconds(2.5f);
                        continue;
                    }
                    else _finger.Key("escape");
                    _finger.WaitUntil(() => !top.IsOpen(), "the window to close", 120);
                    _finger.WaitSeconds(0.3f);
                }
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: {name} did not close: {e.Message}");
            }
        }

        private bool _freeCoinsShot;

        /// <summary>Closes the top window with its cross when it is the named one.</summary>
        private void CloseTop(string name)
        {
            try
            {
                if (WndMgr.Instance?.TopWindow() is not BaseWnd { } top || top._WndName != name) return;
                TapShown(() => top.Component?.GetChildByPath("_BtmPanel/_CloseBtn") ?? FindIn(top.Component, "_CloseBtn"), "the window's cross");
                _finger.WaitUntil(() => !top.IsOpen(), "the window to close", 120);
                _finger.WaitSeconds(0.3f);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: {name} did not close: {e.Message}");
            }
        }

        /// <summary>A game's pause window from its pause button once the board is ready, then closed with its cross.</summary>
        private void Pause(string name, string button, Func<bool> ready)
        {
            Screen(name, () =>
            {
                _finger.WaitUntil(ready, "the board", 900);
                TapShown(() => FindIn(MainScript.Instance?.UI, button), "the pause button");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == PauseWnd.WndName, "the pause window", 120);
                _finger.WaitSeconds(0.8f);
            });
            CloseTop(PauseWnd.WndName);
        }

        private static GObject? FindIn(GComponent? c, string name) => c == null ? null : Finger.FindShown(c, name);

        // ---- the slide game, on a second start ----

        public void SlideScreens()
        {
            var slide = new SlidePlayer(_finger, takeContinue: false);
            SlideGuide(slide);
            var dialogs = () => SlidePlayer.Dialogs;
            Screen("slide-ghost", () =>
            {
                _finger.WaitUntil(SlidePlayer.Ready, "the slide board", 900);
                for (var i = 0; i < 3; i++)
                {
                    slide.Slide(SlidePlayer.Choose() ?? throw new StuckException("no slide"));
                    _finger.WaitUntil(SlidePlayer.Ready, "the board after a slide", 900);
                }
                var move = SlidePlayer.Choose() ?? throw new StuckException("no slide");
                var block = SlidePlayer.Game!.Board.TryGet(move.Key)!;
                var view = ((UIGrid)block._View!)._Grid!;
                var from = Finger.Centre(view);
                _slideHeld = from + new Vector2((move.Column - block._X) * FallStats.CellSize, 0);
                _finger.Hold(from, _slideHeld, 20);
                _finger.WaitSeconds(0.2f);
            });
            _finger.Release(_slideHeld);
            Pause("pause", "_Pause", SlidePlayer.Ready);
            // Worst moves let the stack climb to the warning, then past the top.
            Screen("slide-warning", () =>
            {
                _finger.WaitSeconds(2f);
                // Good moves first: a best of 800 unlocks the hint for the next game.
                for (var i = 0; i < 600 && SlidePlayer.Game!.Stats.Score < FallTopBar.HintUnlockBest + 100; i++)
                {
                    _finger.WaitUntil(SlidePlayer.Ready, "the board", 900);
                    slide.Slide(SlidePlayer.Choose() ?? throw new StuckException("no slide"));
                }
                for (var i = 0; i < 300; i++)
                {
                    _finger.WaitUntil(() => SlidePlayer.Ready() || dialogs()?.NoMove.IsOpen() == true, "the board", 900);
                    if (WarningShown()) return;
                    if (!SlidePlayer.Ready()) break;
                    slide.Slide(SlidePlayer.Choose(worst: true) ?? throw new StuckException("no slide"));
                }
                throw new StuckException("the warning never showed");
            });
            Screen("slide-no-move", () =>
            {
                for (var i = 0; i < 300 && dialogs()?.NoMove.IsOpen() != true; i++)
                {
                    _finger.WaitUntil(() => SlidePlayer.Ready() || dialogs()?.NoMove.IsOpen() == true, "the board", 900);
                    if (SlidePlayer.Ready()) slide.Slide(SlidePlayer.Choose(worst: true) ?? throw new StuckException("no slide"));
                }
                _finger.WaitUntil(() => dialogs()?.NoMove.IsOpen() == true, "the no-move notice", 300);
                _finger.WaitSeconds(0.5f);
            });
            Screen("slide-continue", () =>
            {
                _finger.WaitUntil(() => dialogs()?.Continue.IsOpen() == true, "the continue offer", 600);
                _finger.WaitSeconds(1f);
            });
            Screen("slide-result", () =>
            {
                TapShown(() => dialogs()?.Continue.Component?.GetChildByPath("_BtmPanel/_CloseBtn"), "the offer's cross");
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || dialogs()?.Result.IsOpen() == true, "the result card", 900);
                _finger.WaitSeconds(2.5f);
            });
            try
            {
                TapCardButton(() => dialogs()?.Result.IsOpen() == true, () => dialogs()?.Result._Replay, "replay");
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || SlidePlayer.Ready(), "a new slide game", 900);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: no new slide game: {e.Message}");
            }
            // The hint button shows the hint frame, or, with no hints left, offers the online gift that holds some.
            try
            {
                _finger.WaitUntil(SlidePlayer.Ready, "the board", 900);
                TapShown(() => FindIn(MainScript.Instance?.UI, "_Hnit"), "the hint button");
                _finger.WaitUntil(() => GiftOpen() || HintShown(), "the hint frame or the online gift", 120);
                _finger.WaitSeconds(0.8f);
                Shot(GiftOpen() ? "online-gift" : "slide-hint");
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: slide-hint not reached: {e.Message}");
            }
            CloseTop(OnlineGiftWnd.WndName);
            Away();
            Leaderboard();
        }

        /// <summary>The game left untouched: the screen dims and the away window waits for the player.</summary>
        private void Away()
        {
            try
            {
                _finger.WaitSeconds((float)AutoBrightness.IdleSeconds + 1f);
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == AwayWnd.WndName, "the away window", 120);
                // The first touch only wakes the dimmed screen; the window waits for the next.
                _finger.TapAt(new Vector2(360, 60));
                _finger.WaitSeconds(0.8f);
                Shot("away");
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: away not reached: {e.Message}");
            }
            CloseTop(AwayWnd.WndName);
            // Coming back from away brings the app-open card.
            try
            {
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || (FrontAd == null && WndMgr.Instance?.TopWindow()?._WndName != AwayWnd.WndName), "the game after away", 600);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: the game did not come back after away: {e.Message}");
            }
        }

        /// <summary>Home through the pause window, then the settings' rank row: the sign-in card first, then the boards.</summary>
        private void Leaderboard()
        {
            try
            {
                TapShown(() => FindIn(MainScript.Instance?.UI, "_Pause"), "the pause button");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == PauseWnd.WndName, "the pause window", 120);
                TapShown(() => FindIn(WndMgr.Instance?.TopWindow()?.Component, "_Menu"), "the pause window's home");
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || (FrontAd == null && WndMgr.Instance?.TopWindow() is MenuWnd), "the menu", 900);
                TapShown(() => (WndMgr.Instance?.TopWindow() as MenuWnd)?.Component?.GetChild("_Setting"), "the menu's settings button");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == SettingWnd.WndName, "the settings window", 120);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: the settings did not open from the game: {e.Message}");
                return;
            }
            Screen("sign-in", () =>
            {
                TapShown(() => FindIn(WndMgr.Instance?.TopWindow()?.Component, "_Rank"), "the settings' rank row");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == SignInCard.WndName, "the sign-in card", 120);
                _finger.WaitSeconds(0.8f);
            });
            Screen("leaderboard", () =>
            {
                TapShown(() => FindIn(WndMgr.Instance?.TopWindow()?.Component, "_OkBtn"), "the sign-in card's OK");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == LeaderboardWnd.WndName, "the leaderboard", 120);
                _finger.WaitSeconds(0.8f);
            });
            CloseTop(LeaderboardWnd.WndName);
        }

        private Vector2 _slideHeld;

        // ---- later starts ----

        /// <summary>
        /// One later start: the menu, and on the second start the slide game in the colour-blind mode; from the
        /// seventh, the window the app opens by itself a second after the splash.
        /// </summary>
        public void LaterStart(int n)
        {
            try
            {
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || (FrontAd == null && WndMgr.Instance?.TopWindow() is MenuWnd { } m && m.IsOpen()),
                    $"the menu of start {n}", 900);
            }
            catch (StuckException e)
            {
                _host.Log.Error($"tour: start {n} did not reach the menu: {e.Message}");
                return;
            }
            if (n == 2) ColourBlind();
            // The earlier starts counted: past the quiet ones, an odd count asks for a rating, an even one to share.
            var earlier = n - 1;
            var auto = earlier <= AutoOpenMgr.QuietStarts ? null : earlier % 2 == 1 ? GoodWnd.WndName : ShareFriendWnd.WndName;
            if (auto == null) return;
            var name = auto == ShareFriendWnd.WndName ? "share" : "rating";
            Screen(name, () =>
            {
                _finger.WaitUntil(() => (FrontAd != null && CloseAdAndGo()) || (FrontAd == null && WndMgr.Instance?.TopWindow()?._WndName == auto),
                    $"the {name} window of start {n}", 600);
                _finger.WaitSeconds(0.8f);
            });
            CloseTop(auto);
        }

        /// <summary>The settings' colour-blind switch turned on, then the slide game's saved board in that mode.</summary>
        private void ColourBlind()
        {
            Screen("colour-blind", () =>
            {
                TapShown(() => (WndMgr.Instance?.TopWindow() as MenuWnd)?.Component?.GetChild("_Setting"), "the menu's settings button");
                _finger.WaitUntil(() => WndMgr.Instance?.TopWindow()?._WndName == SettingWnd.WndName, "the settings window", 120);
                TapShown(() => FindIn(WndMgr.Instance?.TopWindow()?.Component, "_ColorBlind"), "the colour-blind switch");
                _finger.WaitUntil(() => BlockPatterns.On, "the colour-blind mode", 60);
                CloseTop(SettingWnd.WndName);
                TapAndWait(() => (WndMgr.Instance?.TopWindow() as MenuWnd)?.GameA, () => WndMgr.Instance?.TopWindow() is not MenuWnd, "the slide game's button");
                _finger.WaitUntil(SlidePlayer.Ready, "the slide board", 900);
                _finger.WaitSeconds(1f);
            });
        }

        private static bool GiftOpen() => WndMgr.Instance?.TopWindow()?._WndName == OnlineGiftWnd.WndName;

        private static bool HintShown() => MainScript.Instance?.UI is { } root && Finger.FindShown(root, "_GridGuideKuang") != null;

        private static bool WarningShown() =>
            MainScript.Instance?.UI is { } root && Finger.FindShown(root, "_Warning") != null;

        private void SlideGuide(SlidePlayer slide)
        {
            // The guide's three moves, each the one block it lets move, to the column its frame shows.
            (int Key, int Column)[] steps = [(5, 4), (10000, 3), (40004, 6)];
            for (var n = 0; n < steps.Length; n++)
            {
                var (key, column) = steps[n];
                Screen($"slide-guide-{n + 1}", () =>
                {
                    _finger.WaitUntil(() => SlidePlayer.Game!.Board.TryGet(key) is not null && SlidePlayer.Game!._InputOn && UIGrid._TweenStatus == 0, "the guide's block", 900);
                    _finger.WaitSeconds(1.2f);
                });
                try
                {
                    var block = SlidePlayer.Game!.Board.TryGet(key) ?? throw new StuckException($"no guide block {key}");
                    slide.Slide(new SlidePlayer.Move(key, column, 0, 0, 0));
                    _finger.WaitUntil(() => SlidePlayer.Game!._InputOn && UIGrid._TweenStatus == 0, "the guide's next step", 900);
                }
                catch (StuckException e)
                {
                    _host.Log.Error($"tour: the slide guide stopped at step {n + 1}: {e.Message}");
                    return;
                }
            }
        }
    }
}
