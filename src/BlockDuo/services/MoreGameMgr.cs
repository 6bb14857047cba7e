using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Meta;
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
/// Promotes the maker's other games: fetches the list and one icon per game from the cross-promotion server,
/// shows the ready ones in its window, counts the taps and reports installs until the report server says "Ok".
/// With no server address set it makes no request and the window cannot be opened.
/// </summary>
public sealed class MoreGameMgr : MsgModule, IMgr, ITick
{
    public const string StoreKey = "MoreGameKey";
    public const string PendingKey = "_Matrix_daily_new_user";
    /// <summary>More installs than anyone reports from one device: a larger count is not one the game wrote.</summary>
    public const int MaxPending = 1_000_000;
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
    private static int Pending(IKeyValueStore store) => PlayerPrefsMgr.GetStoredInt(store, PendingKey, 0, 0, MaxPending);

    public void UpdateMatrixGame(int n)
    {
        var store = Platform.Host.Store;
        var b = Pending(store) + n;
        if (b <= 0) return;
        MsgCenter.Send(MsgID.SaveMoreGame);
        store.SetInt(PendingKey, b);
        if (_reportServer.Length == 0) return;
        var url = _reportServer + ReportPath + Uri.EscapeDataString(b.ToString(CultureInfo.InvariantCulture)) + "|" + Uri.EscapeDataString(_SignKey);
        DownloadJson.inst?.DownJson(url, answer =>
        {
            if (answer != "Ok") return;
            store.SetInt(PendingKey, Math.Max(0, Pending(store) - b));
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
