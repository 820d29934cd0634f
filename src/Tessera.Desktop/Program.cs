using Tessera.Engine.Hosting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        string dataDir = DataFolder.Ensure(DataFolder.Resolve(options.DataDir));
        DLog.OpenFile(Path.Combine(dataDir, "tessera.log"));
        SaveManager.Open(dataDir);
        if (options.Age is int age) EM.SetAge(age);
        try
        {
            var app = new DesktopApp(options);
            using var window = new MonoGameHost(new MonoGameHostOptions
            {
                width = options.Width,
                height = options.Height,
                title = GameDefaults.Title,
                assetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
                screenshotDir = Environment.GetEnvironmentVariable("TESSERA_SCREENSHOT_DIR"),
            }, host => app.Build(host));
            app.Window = window;
            window.Run();
        }
        finally
        {
            SaveManager.Shutdown();
            DLog.CloseFile();
        }
        return 0;
    }
}
