using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Meta;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Services;

/// <summary>One promoted game, as the server sends it and as it is stored (members in this order).</summary>
public sealed class MoreGame
{
    public int id;
    public string pkg_name = "";
    public string name = "";
    public int game_type;
    public int game_group;
    public int version;
    public int bg_img_1;
    public int bg_img_2;
    public int img;
    public int _ClickNum;

    /// <summary>The icon is stored: the game can be shown.</summary>
    [JsonIgnore]
    public bool _IsDone => img == 1;

    /// <summary>The file of an image: the icon (0) or a background (1, 2). Only the integer id goes in.</summary>
    public string FileName(int index) =>
        id.ToString(CultureInfo.InvariantCulture) + index switch { 1 => "_b1.png", 2 => "_b2.png", _ => "_s.png" };
}

/// <summary>The stored list: one member, target.</summary>
public sealed class MoreGameList
{
    public List<MoreGame> target = new();
}

/// <summary>The server's list, wrapped as the member data.</summary>
public sealed class MoreGameAnswer
{
    public List<MoreGame?>? data;
}

/// <summary>
/// Downloads for the frame loop: texts and images, answered on the frame thread. Everything that comes back is
/// treated as hostile: bodies are size-limited, images must decode and stay within a sane size.
/// </summary>
public sealed class DownloadJson
{
    public const long MaxText = 1L << 20;
    public const long MaxImage = 512L * 1024;
    public const int MaxImageSide = 1024;

    public static DownloadJson? inst { get; internal set; }

    private readonly IHttp _http;

    public DownloadJson(IHttp http)
    {
        _http = http;
        inst = this;
    }

    /// <summary>GET a text; a network error (or an answer over the limit) gives "", an HTTP error status gives its body.</summary>
    public void DownJson(string url, Action<string> callback, string name = "")
    {
        if (name.Length > 0) return;
        _http.Get(url, MaxText, r => callback(r.Status == 0 ? "" : r.Text));
    }

    /// <summary>GET an image (also file:// addresses); null on any error or when it does not decode.</summary>
    public void DownImg(string url, Action<SKBitmap?> callback)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            callback(Decode(ReadFile(url["file://".Length..])));
            return;
        }
        _http.Get(url, MaxImage, r => callback(r.Ok ? Decode(r.Body) : null));
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length <= MaxImage ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Decodes an image after checking its size from the header, so a small file cannot unpack into a huge one.</summary>
    public static SKBitmap? Decode(byte[]? bytes)
    {
        if (bytes is not { Length: > 0 }) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide) return null;
        return SKBitmap.Decode(codec);
    }
}

/// <summary>
/// Promotes the maker's other games: fetches the list and one icon per game from the cross-promotion server,
/// shows the ready ones in its window, counts the taps and reports installs until the report server says "Ok".
/// With no server address set it makes no request and the window cannot be opened.
/// </summary>
public sealed class MoreGameMgr : MsgModule, IMgr, ITick
{
    public const string StoreKey = "MoreGameKey";
    public const string PendingKey = "_Matrix_daily_new_user";
    public const string CountPath = "index.php/api/more_game/GetGameCount";
    public const string ListPath = "index.php/api/more_game";
    public const string IconPath = "icon/";
    public const string ReportPath = "index.php/api/matrix_game/index?log=";
    /// <summary>The most games kept: a server cannot make the app fetch and store icons without end.</summary>
    public const int MaxGames = 50;

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    private List<MoreGame> _AllGames = new();
    private bool _Started;
    private bool _IconPending;
    private int _NextIndex;
    private string _SignKey = "";
    private long _FreeSpace;
    private MoreGameWnd2? _window;
    private string _server = "";
    private string _reportServer = "";
    private bool _installCheckDue;

    /// <summary>Ready games other than this app, in stored order.</summary>
    public static List<MoreGame> _ShowGames { get; } = new();

    public static bool _CanOpen { get; private set; }

    public IReadOnlyList<MoreGame> AllGames => _AllGames;
    public MoreGameWnd2? Window => _window;
    /// <summary>True while an icon download or the icon steps are under way.</summary>
    public bool IconPending => _IconPending;

    public void InitMgr()
    {
        var host = Platform.Host;
        var settings = GameSettings.Of(host);
        _server = BaseAddress(settings.MoreGamesHost);
        _reportServer = BaseAddress(settings.MatrixReportHost);
        _ = new DownloadJson(host.Http);
        _FreeSpace = SDKUtils.inst.GetFreeDiskSpace();
        var sign = SDKUtils.inst.RequestSign();
        var fields = sign.Split('|');
        _SignKey = sign.Length > 0 && fields.Length > 1 ? fields[1] : "";
        _AllGames = Load(host.Store.GetString(StoreKey));
        if (_server.Length == 0) Platform.Log.Info("more games: no MoreGamesHost is set; no requests");
        else if (_FreeSpace <= 50) Platform.Log.Info($"more games: low disk space ({_FreeSpace}); no requests this run");
        else Platform.Log.Info("more games: asking " + _server);
        ReShowList();
        Register(MsgID.MoreGameOpen, OnOpen);
        Register(MsgID.MoreGameCanOpen, _ => BoolResult.Create(_CanOpen));
        Register(MsgID.RefashMoreGame, _ =>
        {
            if (_window?.IsOpen() == true) _window.Rebuild();
            return null;
        });
        Register(MsgID.SaveMoreGame, _ =>
        {
            Save();
            return null;
        });
        Register(MsgID.UpdateMatrixGame, a =>
        {
            UpdateMatrixGame((a as IntArgs)?._Value ?? 0);
            return null;
        });
        _installCheckDue = true;
    }

    // Run on the first tick, not at start: this module starts first, before the tasks that count installs.
    private void InstallCheck()
    {
        _installCheckDue = false;
        var installed = 0;
        foreach (var g in _AllGames)
        {
            if (g._ClickNum <= 0 || !SDKUtils.inst.CheckAppInstalled(g.pkg_name)) continue;
            g._ClickNum = 0;
            installed++;
            MsgCenter.Send(MsgID.CompleteTask, TaskType.Download, 1, true);
        }
        MsgCenter.Send(MsgID.UpdateMatrixGame, installed);
    }

    /// <summary>"host", "http://host:8080" or "https://host/base/" become an address that ends in "/"; "" stays "".</summary>
    public static string BaseAddress(string? setting)
    {
        var s = setting?.Trim() ?? "";
        if (s.Length == 0) return "";
        if (!s.Contains("://", StringComparison.Ordinal)) s = "https://" + s;
        return s.EndsWith('/') ? s : s + "/";
    }

    private static List<MoreGame> Load(string text)
    {
        if (text.Length == 0) return new List<MoreGame>();
        try
        {
            var list = JsonSerializer.Deserialize<MoreGameList>(text, Json)?.target;
            return list?.Where(g => g != null).Select(Clean).ToList() ?? new List<MoreGame>();
        }
        catch (JsonException e)
        {
            Platform.Log.Error($"more games: the stored list under {StoreKey} does not parse ({e.Message}); starting with none");
            return new List<MoreGame>();
        }
    }

    private static MoreGame Clean(MoreGame g)
    {
        g.pkg_name ??= "";
        g.name ??= "";
        return g;
    }

    public void Save() => Platform.Host.Store.SetString(StoreKey, JsonSerializer.Serialize(new MoreGameList { target = _AllGames }, Json));

    public void ReShowList()
    {
        _ShowGames.Clear();
        var own = SDKUtils.inst.GetPkgName();
        foreach (var g in _AllGames)
            if (g._IsDone && g.pkg_name != own) _ShowGames.Add(g);
        // Without a server the window stays shut, whatever was stored before.
        _CanOpen = _ShowGames.Count > 0 && _server.Length > 0;
    }

    public void Tick(int ms)
    {
        if (_installCheckDue) InstallCheck();
        if (_FreeSpace <= 50 || _server.Length == 0) return;
        if (!_Started)
        {
            _Started = true;
            DownloadJson.inst?.DownJson(_server + CountPath, OnCount);
        }
        if (_IconPending && !GameMgr.IsPlaying) IconStep();
    }

    private void OnCount(string answer)
    {
        if (answer.Length > 0 && int.TryParse(answer.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n != 0)
            DownloadJson.inst?.DownJson(_server + ListPath, OnList);
        else ReShowList();
    }

    private void OnList(string answer)
    {
        if (answer.Length == 0)
        {
            ReShowList();
            return;
        }
        List<MoreGame?>? received;
        try
        {
            received = JsonSerializer.Deserialize<MoreGameAnswer>("{\"data\":" + answer + "}", Json)?.data;
        }
        catch (JsonException e)
        {
            Platform.Log.Warn($"more games: the server's list does not parse ({e.Message}); the stored list is kept");
            ReShowList();
            return;
        }
        if (received == null)
        {
            Platform.Log.Warn("more games: the server's list is not a list; the stored list is kept");
            ReShowList();
            return;
        }
        var dropped = 0;
        foreach (var r in received)
        {
            if (r == null) continue;
            Clean(r);
            if (SDKUtils.inst.CheckAppInstalled(r.pkg_name)) continue;
            var known = _AllGames.Find(g => g.id == r.id);
            if (known == null)
            {
                if (_AllGames.Count < MaxGames) _AllGames.Add(r);
                else dropped++;
                continue;
            }
            if (known.version != r.version) known.img = known.bg_img_1 = known.bg_img_2 = 0;
            known.pkg_name = r.pkg_name;
            known.game_type = r.game_type;
            known.game_group = r.game_group;
            known.version = r.version;
        }
        if (dropped > 0) Platform.Log.Warn($"more games: the server sent more than {MaxGames} games; {dropped} left out");
        _IconPending = true;
        _NextIndex = 0;
    }

    private void IconStep()
    {
        _IconPending = false;
        if (_NextIndex >= _AllGames.Count)
        {
            Save();
            ReShowList();
            return;
        }
        var g = _AllGames[_NextIndex];
        if (g.img == 1)
        {
            _IconPending = true;
            _NextIndex++;
            return;
        }
        var file = g.FileName(0);
        DownloadJson.inst?.DownImg(_server + IconPath + file, bitmap =>
        {
            using (bitmap)
            {
                if (bitmap != null && WriteIcon(bitmap, file))
                {
                    g.img = 1;
                    Save();
                    _IconPending = true;
                    _NextIndex++;
                    return;
                }
            }
            Platform.Log.Warn($"more games: the icon of game {g.id} could not be fetched or kept; the rest waits for the next start");
            Save();
            ReShowList();
        });
    }

    private static bool WriteIcon(SKBitmap bitmap, string file)
    {
        var path = Path.Combine(Platform.Host.DataDir, file);
        var temp = path + ".part";
        try
        {
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            if (png == null) return false;
            Directory.CreateDirectory(Platform.Host.DataDir);
            using (var f = File.Create(temp)) png.SaveTo(f);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warn($"more games: {path} cannot be written ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Reports the installs not yet acknowledged plus <paramref name="n"/> new ones. The sum is stored first,
    /// so a report lost on the way is sent again next time; an "Ok" takes off what it acknowledged.
    /// </summary>
    public void UpdateMatrixGame(int n)
    {
        var store = Platform.Host.Store;
        var b = store.GetInt(PendingKey) + n;
        if (b <= 0) return;
        MsgCenter.Send(MsgID.SaveMoreGame);
        store.SetInt(PendingKey, b);
        if (_reportServer.Length == 0) return;
        var url = _reportServer + ReportPath + Uri.EscapeDataString(b.ToString(CultureInfo.InvariantCulture)) + "|" + Uri.EscapeDataString(_SignKey);
        DownloadJson.inst?.DownJson(url, answer =>
        {
            if (answer != "Ok") return;
            store.SetInt(PendingKey, Math.Max(0, store.GetInt(PendingKey) - b));
        });
    }

    private IMsgResult? OnOpen(IMsgArgs args)
    {
        if (!_CanOpen)
        {
            (args as CallbackArgs)?._Callback?.Invoke(true);
            return null;
        }
        (_window ??= new MoreGameWnd2(this)).OpenWith((args as CallbackArgs)?._Callback);
        return null;
    }

    public void Dispose()
    {
        ClearHandlers();
        _ShowGames.Clear();
        _CanOpen = false;
    }

    internal static void ResetForTests()
    {
        _ShowGames.Clear();
        _CanOpen = false;
        DownloadJson.inst = null;
    }
}

/// <summary>The window of promoted games: one icon per game group, in a random order, each a link to its store page.</summary>
public sealed class MoreGameWnd2 : BaseWnd
{
    public const string Package = "UtilsPkg";
    public const string WndName = "MoreGameWnd2";
    public const string TitleKey = "我们的其他游戏!";
    public const string CountKey = "已经下载了{0}个App";

    private readonly MoreGameMgr _mgr;
    private Action<bool>? _callback;
    private string _referrer = "";
    private readonly List<MoreGame> _list = new();
    private int[] _order = [];
    private GList? _view;
    private GRichTextField? _desc;
    private string _count = "";

    public MoreGameWnd2(MoreGameMgr mgr) => _mgr = mgr;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 0;

    /// <summary>The games in the window, in display order.</summary>
    public IEnumerable<MoreGame> Shown => _order.Select(i => _list[i]);
    public GList? View => _view;
    public string Referrer => _referrer;

    public void OpenWith(Action<bool>? callback)
    {
        _callback = callback;
        Open();
    }

    public override bool OnOpen()
    {
        var c = Component!;
        var own = SDKUtils.inst.GetPkgName().Replace('.', '_');
        _referrer = "&referrer=utm_source={0}&utm_medium={0}&utm_term={0}&utm_content={0}&utm_campaign={0}".Replace("{0}", own, StringComparison.Ordinal);
        _view = c.GetChild("_List2") as GList;
        if (_view == null) Platform.Log.Error($"more games window: no list '_List2' in {Package}/{WndName}");
        else _view.ItemRenderer = RenderItem;
        if (c.GetChild("_StartBtn") is GButton start)
        {
            start.Title = Lang.Get("关注我们[大]");
            start.OnClick.Add(() => MsgCenter.Send(MsgID.OnYoutube));
        }
        if (c.GetChild("_MoreBtn") is GButton more) more.OnClick.Add(() => SDKUtils.inst.JumpAppStore());
        _desc = _BtmPanel?.GetChild("_DescLab") as GRichTextField ?? c.GetChild("_DescLab") as GRichTextField;
        Rebuild();
        SetTitle(TitleKey);
        return base.OnOpen();
    }

    public void Rebuild()
    {
        var installed = 0;
        var fresh = 0;
        _list.Clear();
        var random = Platform.Host.Random;
        foreach (var g in MoreGameMgr._ShowGames)
        {
            if (SDKUtils.inst.CheckAppInstalled(g.pkg_name))
            {
                installed++;
                if (g._ClickNum > 0)
                {
                    g._ClickNum = 0;
                    MsgCenter.Send(MsgID.CompleteTask, TaskType.Download, 1, true);
                    fresh++;
                }
                continue;
            }
            // One game per group: each one already there is tossed for; the new one may take its place.
            var replaced = false;
            var added = true;
            for (var i = 0; i < _list.Count; i++)
            {
                if (_list[i].game_group != g.game_group) continue;
                if (random.Range(0, 2) == 1)
                {
                    added = replaced;
                    break;
                }
                _list[i] = g;
                replaced = true;
            }
            if (added && !replaced) _list.Add(g);
        }
        _count = "[color=#ff0000]" + installed.ToString(CultureInfo.InvariantCulture) + "/" +
                 MoreGameMgr._ShowGames.Count.ToString(CultureInfo.InvariantCulture) + "[/color]";
        ShowCount();
        MsgCenter.Send(MsgID.UpdateMatrixGame, fresh);
        _order = Enumerable.Range(0, _list.Count).ToArray();
        for (var i = _order.Length - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
        if (_view != null) _view.NumItems = _order.Length;
    }

    private void ShowCount()
    {
        if (_desc != null) _desc.Text = Lang.Format(CountKey, _count);
    }

    private void RenderItem(int i, GObject item)
    {
        if (item is not GComponent row || i >= _order.Length) return;
        var g = _list[_order[i]];
        if (row.GetChild("icon") is GLoader icon)
        {
            icon.Url = null;
            icon.Url = "file://" + Path.Combine(Platform.Host.DataDir, g.FileName(0));
        }
        if (row is GButton b)
        {
            b.OnClick.Clear();
            b.OnClick.Add(() => Tap(g));
        }
    }

    private void Tap(MoreGame g)
    {
        g._ClickNum++;
        SDKUtils.inst.JumpAppStoreUrl(Uri.EscapeDataString(g.pkg_name) + _referrer);
        MsgCenter.LogEvent("JumMoreGame", g.pkg_name);
        MsgCenter.Send(MsgID.SaveMoreGame);
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        ShowCount();
    }

    public override bool OnClose()
    {
        _view = null;
        _desc = null;
        base.OnClose();
        var callback = _callback;
        _callback = null;
        callback?.Invoke(true);
        return true;
    }
}
