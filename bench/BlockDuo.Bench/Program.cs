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
        if (args.Length > 0 && args[0] == "fxprobe")
        {
            if (args.Length > 1) FxProbe.Tree(args[1]);
            else FxProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "frame-one")
        {
            FrameLog.RunOne(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
