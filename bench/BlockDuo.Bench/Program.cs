/*
 * Chooses what to run by the first argument, matched exactly: a known mode word calls its log or
 * probe class and returns, and anything else goes to BenchmarkDotNet with the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace BlockDuo.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            FrameLog.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            StartupLog.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "firsts")
        {
            FirstUseLog.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "idle")
        {
            LaunchLog.Idle(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "launch")
        {
            LaunchLog.Run(args[1..]);
            return;
        }
        // Wants three values after the word, the second a whole number. With fewer, as in "shot a
        // 5" (length 3), no branch matches and the arguments fall through to BenchmarkSwitcher.
        if (args.Length > 3 && args[0] == "shot")
        {
            FrameProbe.Shot(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3]);
            return;
        }
        if (args.Length > 1 && args[0] == "moving")
        {
            FrameProbe.Moving(args[1]);
            return;
        }
        if (args.Length > 0 && args[0] == "phases")
        {
            FrameProbe.Phases(args.Length > 1 && args[1] == "whole");
            return;
        }
        if (args.Length > 0 && args[0] == "probe")
        {
            if (args.Length > 1) FrameProbe.Tree(args[1]);
            else FrameProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "frame-one")
        {
            FrameLog.RunOne(args[1..]);
            return;
        }
        // Reached with no arguments too; the switcher reads its own options, such as --filter,
        // from args.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
