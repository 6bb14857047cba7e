/*
 * Puts a fault into a temporary data folder or the command line, runs the program headless on it,
 * and checks the exit code, the messages on stderr and the printed dump. Tests that need a saved
 * game write it through SqliteStore in this process and close it before the program starts. The
 * read-only test also changes file modes, and under root it goes through RunAsNobody, because
 * permission bits do not hold root back.
 */
using System.Diagnostics;
using System.Text.Json;
using BlockDuo.Engine.Host;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Desktop.Tests;

/// <summary>Start-up faults of the command line and the data folder, met by the real program.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StartupFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-ro-" + Guid.NewGuid().ToString("N"));

    public StartupFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        // Removing entries takes write and search rights on the folder, not on the files in it, so
        // with these rights the read-only database can be deleted too.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_store_file_that_cannot_be_written_shows_the_saved_game_keeps_the_file_and_ends_with_the_unsaved_code()
    {
        using (var store = SqliteStore.Open(_dir, new Logger()))
        {
            store.SetInt("MaxEls1010Score", 4321);
            store.Save();
        }
        SqliteConnection.ClearAllPools();
        var db = Path.Combine(_dir, SqliteStore.FileName);
        // Taken after the store is closed and its pool cleared, so that a later difference can
        // only come from the program's run.
        var before = File.ReadAllBytes(db);
        // The folder takes the lock, the log and the journal; only the store's own file is read-only.
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // 0x1FF is octal 777, for which C# has no literal: everyone may create files here,
        // including the other user the program may run as, who does not own the folder.
        File.SetUnixFileMode(_dir, (UnixFileMode)0x1FF);

        // root writes anywhere: the program then runs as an ordinary user, as a player would.
        List<string> args = ["--headless", "--frames", "300", "--data-dir", _dir, "--dump-store"];
        var (code, stdout, stderr) = Environment.UserName == "root" && File.Exists("/usr/bin/setpriv")
            ? RunAsNobody(args)
            : ProgramTests.Run(args);

        Assert.True(code == ExitCode.CannotWrite, $"exit {code}: {stderr}");
        Assert.Contains("readonly database", stderr, StringComparison.Ordinal);
        Assert.Contains("changes could not be written", stderr, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(stdout);
        // The score comes from the file, which shows that a store that cannot be written is still
        // read.
        Assert.Equal(4321, json.RootElement.GetProperty("MaxEls1010Score").GetInt32());
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    /// <summary>
    /// Has setpriv switch to user and group 65534 and then run dotnet on the built program,
    /// returning the same triple as ProgramTests.Run. Both streams are read while waiting, so a
    /// full pipe cannot stall the program.
    /// </summary>
    private static (int Code, string Out, string Err) RunAsNobody(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Path.GetFullPath("/usr/bin/dotnet"), Path.Combine(AppContext.BaseDirectory, "BlockDuo.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // setpriv changes the ids but not the environment, so the home folders would still be
        // those of root, where the new user may not write. A null value leaves the variable out of
        // the child's environment.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        psi.Environment["XDG_DATA_HOME"] = null;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_stored_value_past_the_size_cap_is_left_in_the_file_and_the_dump_holds_the_rest()
    {
        using (var store = SqliteStore.Open(_dir, new Logger()))
        {
            store.SetInt("MaxEls1010Score", 4321);
            store.Save();
        }
        // With pooling off, disposing the connection really closes the file before the program
        // opens it.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The row is inserted by plain SQL rather than through the store. printf pads 'x' with
            // spaces to the given width, so a cap of 100 would give a value of 800 characters.
            cmd.CommandText = $"INSERT INTO prefs VALUES('ZfxDic', NULL, NULL, printf('%{8 * BufferedStore.MaxValueLength}s', 'x'));";
            cmd.ExecuteNonQuery();
        }

        var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--frames", "60", "--data-dir", _dir, "--dump-store"]);

        Assert.True(code == 0, stderr);
        Assert.Single(stderr.Split('\n'), l => l.Contains("\"ZfxDic\" holds", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(4321, json.RootElement.GetProperty("MaxEls1010Score").GetInt32());
        // The oversized key must be absent altogether, not present with an empty or shortened
        // value.
        Assert.False(json.RootElement.TryGetProperty("ZfxDic", out _));
    }

    [Fact]
    public void An_empty_data_folder_name_is_a_bad_command_line_not_a_crash()
    {
        var (code, _, stderr) = ProgramTests.Run(["--headless", "--frames", "5", "--data-dir", ""]);
        Assert.Equal(2, code);
        Assert.Contains("--data-dir wants a folder", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1e30")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("-1")]
    public void An_absurd_bridge_delay_in_the_settings_file_is_refused_with_one_warning_and_the_game_still_opens(string value)
    {
        // The value is pasted in as raw JSON: 1e30 and -1 arrive as numbers, while "NaN" and
        // "Infinity" keep their quotes and arrive as strings.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"BridgeInsetDelay\": " + value + " }");
        var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--frames", "200", "--data-dir", _dir, "--dump-windows"]);
        Assert.True(code == 0, stderr);
        Assert.Single(stderr.Split('\n'), l => l.Contains("BridgeInsetDelay", StringComparison.Ordinal));
        Assert.Contains("\"state\": \"shown\"", stdout, StringComparison.Ordinal);
        // A splash still listed after 200 frames would mean that the delay was holding the game
        // back.
        Assert.DoesNotContain("SplashWnd", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_starts_with_a_byte_order_mark_runs()
    {
        var script = Path.Combine(_dir, "bom.txt");
        // WriteAllText writes no mark by default, so the encoding asks for one; the mark then
        // stands directly before the first command, "wait". The run has no frame limit and ends at
        // the script's own quit.
        File.WriteAllText(script, "wait 100\nquit\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var (code, _, stderr) = ProgramTests.Run(["--headless", "--data-dir", _dir, "--script", script]);
        Assert.True(code == 0, stderr);
    }
}
