using System.Diagnostics;
using BlockDuo.Engine.Host;
using Microsoft.Data.Sqlite;
using SkiaSharp;

namespace BlockDuo.Desktop.Tests;

/// <summary>
/// The real program on a data folder whose disk is full: a small filesystem of its own, mounted for the
/// test and filled to the last byte before the program starts.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-full-" + Guid.NewGuid().ToString("N"));
    private readonly string _disk;
    private readonly string _data;

    public FullDiskTests()
    {
        Directory.CreateDirectory(_dir);
        _disk = Path.Combine(_dir, "disk");
        _data = Path.Combine(_disk, "data");
        Directory.CreateDirectory(_disk);
        Assert.True(SmallDisk.Mount(_disk), "the small filesystem could not be mounted");
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        SmallDisk.Unmount(_disk);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // A block game with a tray of three under the start's ad card, closed as a player closes it once the
    // first notice would have come and gone under it, then a piece placed.
    private const string Moves = """
        wait 4000
        tap @_CloseBtn
        wait 400
        shot {0}
        drag 104 1070 277 810 300
        wait 1500
        quit
        """;

    private static void StoreGame(string folder)
    {
        using var store = SqliteStore.Open(folder, new Logger());
        store.SetInt("_ONCE_LOAD", 1);
        // A fourth start: the app-open card comes over the splash.
        store.SetInt(BlockDuo.Services.DesktopUtils.OpenScreenNumKey, 3);
        store.SetString(BlockDuo.Services.DesktopUtils.ConsentKey, BlockDuo.Services.Ads.VemoUtilsAds.NonPersonalized);
        KillAndResumeTests.BlockStart(store);
        store.Save();
    }

    private (int Code, string Err, string Shot) Play(string folder, string name)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(script, string.Format(System.Globalization.CultureInfo.InvariantCulture, Moves, shot));
        var (code, _, err) = ProgramTests.Run(["--headless", "--seed", "5", "--start-time", "2026-03-02T10:00", "--data-dir", folder,
            "--open", "block", "--script", script]);
        return (code, err, shot);
    }

    private static Dictionary<string, string> Rows(string folder)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, coalesce(text_value, CAST(int_value AS TEXT), CAST(float_value AS TEXT)) FROM prefs;";
        var rows = new Dictionary<string, string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.IsDBNull(1) ? "" : r.GetString(1);
        return rows;
    }

    /// <summary>
    /// Closed cleanly, the store leaves no journal files, and on a full disk it cannot even be opened for
    /// writing; with its journal's index left beside it (by a reader, or a killed run) it opens and its
    /// first save fails.
    /// </summary>
    [FullDiskTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_shows_the_saved_game_tells_the_player_keeps_the_file_as_it_was_and_ends_with_exit_4(bool indexLeft)
    {
        StoreGame(_data);
        var roomy = Path.Combine(_dir, "roomy");
        Directory.CreateDirectory(roomy);
        foreach (var f in Directory.GetFiles(_data)) File.Copy(f, Path.Combine(roomy, Path.GetFileName(f)));
        var saved = Rows(roomy);
        if (indexLeft) Assert.Equal(saved, Rows(_data));
        SqliteConnection.ClearAllPools();
        Assert.Equal(indexLeft, File.Exists(Path.Combine(_data, SqliteStore.FileName + "-shm")));
        SmallDisk.Fill(_disk);

        var (code, err, full) = Play(_data, "full");
        var (roomyCode, roomyErr, normal) = Play(roomy, "roomy");

        Assert.True(code == ExitCode.CannotWrite, $"exit {code}: {err}");
        Assert.Contains("the disk is full", err, StringComparison.Ordinal);
        Assert.True(roomyCode == 0, roomyErr);
        // The placed piece was played, but nothing of this run replaced what the file held.
        SmallDisk.Free(_disk);
        Assert.Equal(saved, Rows(_data));
        Assert.NotEqual(saved["ElsGroups_0"], Rows(roomy)["ElsGroups_0"]);

        // The same frame as on a roomy disk, the saved game and its score on it, but for the notice over its middle.
        var changed = Differing(full, normal);
        Assert.False(changed.IsEmpty, "no notice was shown");
        var middle = SKRectI.Create(60, 400, 600, 400);
        Assert.True(middle.Contains(changed), $"the full disk's frame differs outside the notice: {changed}");
    }

    /// <summary>The box around the pixels of two pictures that differ by more than blending noise.</summary>
    private static SKRectI Differing(string a, string b)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var j = 0; j < x.Height; j++)
            for (var i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                if (Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Abs(p.Blue - q.Blue)) <= 3) continue;
                (left, top, right, bottom) = (Math.Min(left, i), Math.Min(top, j), Math.Max(right, i + 1), Math.Max(bottom, j + 1));
            }
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right, bottom);
    }

    private sealed class FullDiskTheoryAttribute : TheoryAttribute
    {
        public FullDiskTheoryAttribute()
        {
            if (SmallDisk.WhyNot is { } why) Skip = why;
        }
    }
}

/// <summary>A filesystem of a few hundred KiB of memory, mounted on a folder: root on Linux only.</summary>
internal static class SmallDisk
{
    private const string Size = "640k";

    private static readonly Lazy<string?> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a small filesystem is mounted on Linux only";
        var dir = Directory.CreateTempSubdirectory("blockduo-mount-").FullName;
        try
        {
            return Mount(dir) && Unmount(dir) ? null : "mounting a small filesystem needs root and a system that allows it";
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    });

    /// <summary>Why no small filesystem can be had here; null when it can.</summary>
    public static string? WhyNot => Probe.Value;

    public static bool Mount(string dir) => Run("mount", "-t", "tmpfs", "-o", "size=" + Size, "tmpfs", dir);

    public static bool Unmount(string dir) => Run("umount", dir);

    private static string Filler(string dir) => Path.Combine(dir, "filler");

    /// <summary>Takes every free byte.</summary>
    public static void Fill(string dir)
    {
        // Unbuffered: the last short write fails here, not again when the file is closed.
        using var file = new FileStream(Filler(dir), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // the disk is full
        }
        Assert.True(new DriveInfo(dir).AvailableFreeSpace < block.Length, "the small disk did not fill");
    }

    public static void Free(string dir) => File.Delete(Filler(dir));

    private static bool Run(string command, params string[] args)
    {
        var psi = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
