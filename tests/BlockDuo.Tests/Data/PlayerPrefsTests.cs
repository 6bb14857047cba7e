/*
 * Checks the write buffer that PlayerPrefsMgr keeps in front of the store. The host is built over
 * _store, so a test can compare what the game reads through PlayerPrefsMgr with what has really
 * been committed. Writes wait in the buffer until enough frame time has passed, which Frames
 * supplies without a running app.
 */
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Data;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private readonly TestHost _host;

    public PlayerPrefsTests() => _host = new TestHost(_store);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 1/60 second a frame, 61 frames make about 1.017 seconds, just past one second even with
    /// float rounding.
    /// </summary>
    private static void Frames(int n, float dt = 1 / 60f)
    {
        for (var i = 0; i < n; i++) PlayerPrefsMgr.OnFrame(dt);
    }

    [Fact]
    public void A_write_is_read_back_at_once_but_reaches_the_store_only_at_the_flush()
    {
        PlayerPrefsMgr.SetInt("Els1010Score", 5);
        Assert.Equal(5, PlayerPrefsMgr.GetInt("Els1010Score", 0));
        Assert.False(_store.HasKey("Els1010Score"));

        Frames(61);

        Assert.Equal(5, _store.GetInt("Els1010Score"));
        Assert.Equal(1, _store.Commits);
    }

    [Fact]
    public void The_default_counts_only_on_the_first_read()
    {
        Assert.Equal(7, PlayerPrefsMgr.GetInt("_HnitCount", 7));
        // The first read settled the key at 7, so the new default 9 has no effect.
        Assert.Equal(7, PlayerPrefsMgr.GetInt("_HnitCount", 9));
        Assert.Equal("", PlayerPrefsMgr.GetString("ZfxDic"));
    }

    [Fact]
    public void Many_writes_in_a_second_cost_one_store_write_of_the_last_value()
    {
        for (var i = 1; i <= 10; i++) PlayerPrefsMgr.SetInt("VemoCoin", i);
        PlayerPrefsMgr.SetString("lge", "fr");
        PlayerPrefsMgr.SetString("lge", "en");
        Frames(61);
        // Twelve writes went in, but two keys changed, so two values are committed.
        Assert.Equal(2, _store.WritesCommitted);
        Assert.Equal(10, _store.GetInt("VemoCoin"));
        Assert.Equal("en", _store.GetString("lge"));
    }

    [Fact]
    public void A_delete_right_after_a_write_leaves_the_key_absent()
    {
        PlayerPrefsMgr.SetString("Falling_Data", "{\"target\":[]}");
        // The delete must also cancel the waiting write, or the flush would bring the key back.
        PlayerPrefsMgr.DeleteKey("Falling_Data");
        Frames(61);
        Assert.False(_store.HasKey("Falling_Data"));
        Assert.Equal("", PlayerPrefsMgr.GetString("Falling_Data"));
    }

    [Fact]
    public void Values_from_an_earlier_run_are_read_from_the_store()
    {
        // Written straight to the store before the first read, as PlayerPrefsMgr may answer later
        // reads from memory.
        _store.SetInt("MaxEls1010Score", 1234);
        _store.SetString("lge", "ja");
        Assert.Equal(1234, PlayerPrefsMgr.GetInt("MaxEls1010Score", 0));
        Assert.Equal("ja", PlayerPrefsMgr.GetString("lge"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_with_one_warning()
    {
        _store.SetString("VemoCoin", "lots");
        // A text is not parsed as a number; the caller's default 3 is returned.
        Assert.Equal(3, PlayerPrefsMgr.GetInt("VemoCoin", 3));
        Assert.Equal(1, _host.Sink.Count("VemoCoin"));
    }
}
