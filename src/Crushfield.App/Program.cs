using Crushfield.Game.Content;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;

namespace Crushfield.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        int frames = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var n)) frames = n;
            else if (args[i] == "--help") { Console.WriteLine("crushfield [--frames N]"); return 0; }
        }
        using var engine = new Engine(new HeadlessBackend());
        PersistentObjects.EnsureCreated();
        engine.Run(frames > 0 ? frames : 60);
        return 0;
    }
}
