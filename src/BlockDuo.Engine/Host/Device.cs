namespace BlockDuo.Engine.Host;

/// <summary>
/// What the window's platform layer can do for the game beyond drawing: the clipboard, opening an address
/// in the system's handler, gamepad rumble and the window title's badge.
/// </summary>
public interface IDeviceServices
{
    void SetClipboard(string text);
    string GetClipboard();
    /// <summary>Hands an address to the system's handler (browser, mail program); false when it refused.</summary>
    bool OpenUrl(Uri address);
    /// <summary>Rumbles every connected gamepad; strength 0 to 1. False when none is connected.</summary>
    bool Rumble(int ms, float strength);
    /// <summary>Shows a count beside the window's title; 0 clears it.</summary>
    void SetBadge(int count);
}

/// <summary>The headless stand-in: the clipboard lives in memory, addresses are logged and never opened.</summary>
public sealed class HeadlessDevice(Logger log) : IDeviceServices
{
    private string _clipboard = "";

    public int Badge { get; private set; }
    public List<string> Opened { get; } = new();

    public void SetClipboard(string text) => _clipboard = text ?? "";
    public string GetClipboard() => _clipboard;

    public bool OpenUrl(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        log.Info("headless: would open " + address.AbsoluteUri);
        return true;
    }

    public bool Rumble(int ms, float strength) => false;

    public void SetBadge(int count) => Badge = count;
}
